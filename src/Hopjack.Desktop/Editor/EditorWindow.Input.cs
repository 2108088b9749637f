/*
 * Turns each frame's key presses, held keys, wheel and pointer state into edits, selection changes
 * and camera movement. A pointer press picks one gesture, Drag updates a preview or the camera
 * while the button is held, and the release turns the preview into a single edit. The fields
 * _gesture, _pressAt, _moved, _preview, _previewYaw and _grabOffset carry that gesture from frame
 * to frame. Picking and dropping go through PointerRay and the handle test through ToScreen, so
 * both depend on the camera as it stands at that moment.
 */
using Hopjack.Desktop.Input;
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

internal sealed partial class EditorWindow
{
    private void HandleKeys()
    {
        foreach (KeyPress press in _input.Keys)
        {
            // Super counts as Ctrl here, so Command on a Mac keyboard triggers the same shortcuts.
            bool ctrl = (press.Modifiers & (KeyModifiers.Control | KeyModifiers.Super)) != 0;
            bool shift = (press.Modifiers & KeyModifiers.Shift) != 0;
            switch (press.Key)
            {
                // The first matching case wins, so the Shift form has to stand before plain
                // Ctrl+Z; the other way round Ctrl+Shift+Z would undo.
                case KeyboardKey.Z when ctrl && shift:
                case KeyboardKey.Y when ctrl:
                    Redo();
                    break;
                case KeyboardKey.Z when ctrl:
                    Undo();
                    break;
                case KeyboardKey.S when ctrl:
                    Save();
                    break;
                case KeyboardKey.D when ctrl:
                    Duplicate();
                    break;
                case KeyboardKey.P when ctrl:
                    StartProof();
                    break;
                case KeyboardKey.Q when ctrl:
                    AskToQuit();
                    break;
                case KeyboardKey.Delete or KeyboardKey.Backspace:
                    Remove();
                    break;
                case KeyboardKey.R:
                    Turn(shift ? -TurnStep : TurnStep);
                    break;
                case KeyboardKey.F5:
                    StartPlaytest();
                    break;
                case KeyboardKey.F:
                    FrameLevel();
                    break;
                case KeyboardKey.Tab:
                    SelectNext(shift ? -1 : 1);
                    break;
                case KeyboardKey.Left or KeyboardKey.Right or KeyboardKey.Up or KeyboardKey.Down:
                    Nudge(press.Key);
                    break;
                case KeyboardKey.Escape:
                    // Escape backs out one thing at a time: the template being placed goes first,
                    // and the selection is cleared only by a press with nothing being placed.
                    if (_placing is not null)
                    {
                        _placing = null;
                        Say("Placing cancelled.");
                    }
                    else
                    {
                        _session.Selected = null;
                    }
                    break;
            }
        }
    }

    private void SelectNext(int step)
    {
        var editable = _session.Document.Objects.Where(o => o.Editable && o.Kind != PieceKind.Ground).ToList();
        if (editable.Count == 0)
        {
            return;
        }
        // Paths are compared element by element, and the index is −1 when nothing is selected or
        // the selection is a piece of ground, which this list leaves out. A forward step from −1
        // lands on 0, the first object.
        int at = _session.SelectedObject is { } s ? editable.FindIndex(o => o.Path.SequenceEqual(s.Path)) : -1;
        // C#'s remainder keeps the sign, so the count is added before a second remainder. With 5
        // objects, a step of −1 from index 0 gives −1, then 4, the last one.
        at = ((at + step) % editable.Count + editable.Count) % editable.Count;
        _session.Selected = [.. editable[at].Path];
        Say($"Selected {editable[at].Label}.");
    }

    // The arrows move the selection one grid step in the view's own directions.
    private void Nudge(KeyboardKey key)
    {
        if (_session.SelectedObject is not { Editable: true } obj)
        {
            return;
        }
        (Vec3 forward, Vec3 right) = _camera.GroundAxes();
        // The step along whichever world axis the view's direction is nearest to.
        Vec3 dir = key switch { KeyboardKey.Left => -right, KeyboardKey.Right => right, KeyboardKey.Up => forward, _ => -forward };
        // Only the larger component survives, as a unit step, so a slanted view still moves the
        // object along one axis. A direction of (0.6, 0, −0.8) becomes (0, 0, −1); a tie goes to
        // X.
        dir = MathF.Abs(dir.X) >= MathF.Abs(dir.Z) ? new Vec3(MathF.Sign(dir.X), 0, 0) : new Vec3(0, 0, MathF.Sign(dir.Z));
        Apply($"Moved {obj.Label}.", LevelEdits.Move(_session.Document, obj, obj.Position + dir * Snapping.Grid), [.. obj.Path]);
    }

    /// <summary>
    /// Reads keys that are held, not presses, and scales them by dt so the speed doesn't depend on
    /// the frame rate: at 60 frames a second, pan is 0.9 / 60 = 0.015 a frame.
    /// </summary>
    private void MoveView(float dt)
    {
        float pan = 0.9f * dt;
        Vec2 by = Vector2.Zero;
        if (_input.IsDown(KeyboardKey.W))
        {
            by.Y += pan;
        }
        // S and D are also the Ctrl shortcuts for saving and duplicating, so they don't pan while
        // a Ctrl key is held.
        if (_input.IsDown(KeyboardKey.S) && !_input.IsDown(KeyboardKey.LeftControl) && !_input.IsDown(KeyboardKey.RightControl))
        {
            by.Y -= pan;
        }
        if (_input.IsDown(KeyboardKey.A))
        {
            by.X -= pan;
        }
        if (_input.IsDown(KeyboardKey.D) && !_input.IsDown(KeyboardKey.LeftControl) && !_input.IsDown(KeyboardKey.RightControl))
        {
            by.X += pan;
        }
        _camera.Pan(by);
        if (_input.IsDown(KeyboardKey.Q))
        {
            _camera.Orbit(-90f * dt);
        }
        if (_input.IsDown(KeyboardKey.E))
        {
            _camera.Orbit(90f * dt);
        }
        if (_input.IsDown(KeyboardKey.Equal) || _input.IsDown(KeyboardKey.KpAdd))
        {
            _camera.Zoom(4f * dt);
        }
        if (_input.IsDown(KeyboardKey.Minus) || _input.IsDown(KeyboardKey.KpSubtract))
        {
            _camera.Zoom(-4f * dt);
        }
        // The wheel isn't multiplied by dt because it is already an amount for this frame. Where
        // the pointer is decides whether it zooms the view or scrolls the palette.
        if (InView(_input.Pointer) && _input.Wheel != 0)
        {
            _camera.Zoom(_input.Wheel);
        }
        if (_input.Wheel != 0 && _input.Pointer.X < PaletteWidth)
        {
            // A positive wheel value lowers the offset by three rows a notch and stops at 0, the
            // top of the list.
            _paletteScroll = MathF.Max(0f, _paletteScroll - _input.Wheel * Row * 3);
        }
        _camera.Drag(_input.PanDrag, Raylib.GetRenderHeight());
        // A drag of 225 along X orbits as far as holding E for one second, since 225 × 0.4 = 90.
        _camera.Orbit(_input.OrbitDrag.X * 0.4f);
        // Combined with |=, so a frame without input leaves an earlier true in place.
        _viewMoved |= by != Vector2.Zero || _input.Wheel != 0 || _input.PanDrag != Vector2.Zero || _input.OrbitDrag != Vector2.Zero
            || _input.IsDown(KeyboardKey.Q) || _input.IsDown(KeyboardKey.E);
    }

    /// <summary>The ray under the pointer, in the game's space.</summary>
    private Ray PointerRay()
    {
        // Raylib's ray comes back in render space, and ToRaylib is used to bring it into the
        // game's space as well. That relies on the mapping being its own inverse; if it ever stops
        // being so, this method needs a separate way back.
        Ray r = Raylib.GetScreenToWorldRay(_input.Pointer, _camera.ToCamera3D());
        return new Ray(Rendering.RenderSpace.ToRaylib(r.Position), Rendering.RenderSpace.ToRaylib(r.Direction));
    }

    /// <summary>
    /// The reverse of PointerRay: a point in the game's space to its place on the screen, where
    /// distances can be measured in pixels.
    /// </summary>
    private Vec2 ToScreen(Vec3 world) => Raylib.GetWorldToScreen(Rendering.RenderSpace.ToRaylib(world), _camera.ToCamera3D());

    private void HandlePointer()
    {
        Vec2 p = _input.Pointer;
        if (_input.Pressed)
        {
            _pressAt = p;
            _moved = false;
            // The first match wins, and the order matters because the later tests have side
            // effects: OnTurnHandle sets _previewYaw, and BeginMove changes the selection. The
            // handle is tested before the objects so that it can still be grabbed with another
            // object behind it.
            _gesture = !InView(p) ? Gesture.Panel
                : _placing is not null ? Gesture.Place
                : OnTurnHandle(p) ? Gesture.Turn
                : BeginMove() ? Gesture.Move
                : Gesture.View;
            // A press on nothing clears the selection, and the same gesture then drags the camera.
            if (_gesture == Gesture.View)
            {
                _session.Selected = null;
            }
        }
        else if (_input.Down)
        {
            Drag(p);
        }
        // Updated after Drag, which needs the previous position for its difference. The press
        // frame sets it too, so the first drag step is measured from the press point.
        _lastPointer = p;
        if (!_input.Released)
        {
            return;
        }
        LevelObject? obj = _session.SelectedObject;
        switch (_gesture)
        {
            // Without _moved, a click meant only to select would also write an edit to the
            // document.
            case Gesture.Move when _moved && obj is not null:
                Apply($"Moved {obj.Label}.", LevelEdits.Move(_session.Document, obj, _preview), [.. obj.Path]);
                break;
            case Gesture.Turn when obj is not null && MathF.Abs(_previewYaw - obj.Yaw) > 0.01f:
                Apply($"Turned {obj.Label} to {_previewYaw:0}°.", LevelEdits.Turn(_session.Document, obj, _previewYaw), [.. obj.Path]);
                break;
            // The template is looked up where the press began and dropped where the pointer is
            // now. When the ray doesn't meet the ground plane, OnPlane gives null and nothing is
            // placed.
            case Gesture.Panel when InView(p) && PaletteAt(_pressAt) is { } dragged && EditorCamera.OnPlane(PointerRay(), 0f) is { } dropped:
                // A template dragged from the palette and let go in the yard.
                _placing = null;
                Place(dragged.Template, SnapPoint(dropped));
                break;
            case Gesture.Place when _placing is not null && InView(p) && EditorCamera.OnPlane(PointerRay(), 0f) is { } ground:
                // Copied first, because _placing may be cleared before Place is called.
                string template = _placing;
                Vec3 at = SnapPoint(ground);
                // Shift keeps the template for more of the same.
                if (!_input.IsDown(KeyboardKey.LeftShift) && !_input.IsDown(KeyboardKey.RightShift))
                {
                    _placing = null;
                }
                Place(template, at);
                break;
        }
        // The gesture ends after the frame is drawn: the panels' buttons read a release on them while drawing.
    }

    /// <summary>
    /// The pointer position at the end of the last HandlePointer call, for the camera's drag
    /// distance.
    /// </summary>
    private Vec2 _lastPointer;

    /// <summary>
    /// Snapping works in two dimensions, so the Vec2's Y carries the world's Z both in and out; the
    /// height of the result is 0.
    /// </summary>
    private static Vec3 SnapPoint(Vec3 ground)
    {
        Vec2 g = Snapping.Snap(new Vec2(ground.X, ground.Z), Vector2.Zero, []);
        return new Vec3(g.X, 0f, g.Y);
    }

    /// <summary>
    /// Changes only the preview or the camera. The document stays as it is until HandlePointer sees
    /// the release.
    /// </summary>
    private void Drag(Vec2 p)
    {
        LevelObject? obj = _session.SelectedObject;
        switch (_gesture)
        {
            // The ray is cut at the object's own height, the same plane BeginMove used for the
            // grab offset, so the grabbed point stays under the pointer before snapping.
            case Gesture.Move when obj is not null && EditorCamera.OnPlane(PointerRay(), obj.Position.Y) is { } at:
                Vec3 wanted = at + _grabOffset;
                _preview = SnapFor(obj, wanted, null);
                // Up to 3 pixels of jitter still counts as a click. Once passed, the flag stays
                // set, even if the pointer comes back to where it started.
                _moved |= Vector2.Distance(p, _pressAt) > 3f;
                break;
            case Gesture.Turn when obj is not null && EditorCamera.OnPlane(PointerRay(), obj.Position.Y) is { } at:
                Vec3 d = at - obj.Position;
                // The arguments are X then Z, so 0° faces +Z and 90° faces +X, which matches the
                // sine and cosine in HandleOf.
                float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
                // Shift turns freely, with the angle wrapped into 0 to 360 (−90 becomes 270);
                // otherwise it snaps to TurnStep.
                _previewYaw = _input.IsDown(KeyboardKey.LeftShift) || _input.IsDown(KeyboardKey.RightShift)
                    ? (yaw % 360f + 360f) % 360f
                    : Snapping.SnapYaw(yaw, TurnStep);
                break;
            case Gesture.View:
                _camera.Drag(p - _lastPointer, Raylib.GetRenderHeight());
                break;
        }
    }

    // Picks what is under the pointer; Ctrl picks the ground under it too.
    private bool BeginMove()
    {
        Ray ray = PointerRay();
        if (Under(ray) is not { } best)
        {
            return false;
        }
        // Selecting happens on the press itself. The previews start from the object's present
        // values, so there is something valid to show before the first drag step.
        _session.Selected = [.. best.Path];
        _preview = best.Position;
        _previewYaw = best.Yaw;
        Vec3? at = EditorCamera.OnPlane(ray, best.Position.Y);
        // Keeps the object from jumping to centre on the pointer: one at x 4 grabbed at x 4.3 gets
        // an offset of −0.3. Its Y is zeroed so that a drag never changes the height.
        _grabOffset = at is { } a ? best.Position - a : Vector3.Zero;
        _grabOffset.Y = 0;
        return true;
    }

    /// <summary>The object the ray meets first: a guard, a prop or the start (with Ctrl, a piece of ground).</summary>
    private LevelObject? Under(Ray ray)
    {
        bool ground = _input.IsDown(KeyboardKey.LeftControl) || _input.IsDown(KeyboardKey.RightControl);
        LevelObject? best = null;
        float nearest = float.PositiveInfinity;
        foreach (LevelObject o in _session.Document.Objects)
        {
            // Ctrl swaps the candidates instead of adding to them: without it ground is skipped,
            // with it everything but ground is. Invisible solids and ground can't be picked, while
            // the other kinds are tested whether visible or not.
            if (!o.Editable || (o.Kind == PieceKind.Ground) != ground || (o.Kind is PieceKind.Solid or PieceKind.Ground && !o.Look.Visible))
            {
                continue;
            }
            RayCollision hit = Raylib.GetRayCollisionBox(ray, PickBox(o));
            // Strictly nearer, so of two hits at the same distance the one earlier in the document
            // is kept.
            if (hit.Hit && hit.Distance < nearest)
            {
                nearest = hit.Distance;
                best = o;
            }
        }
        return best;
    }

    /// <summary>What the pointer is over while nothing is pressed (outlined faintly), or null.</summary>
    private LevelObject? Hovered => !_input.Down && _placing is null && InView(_input.Pointer) ? Under(PointerRay()) : null;

    /// <summary>
    /// Guards and the start get a fixed box, 1 wide and standing on their position, 2.1 and 1.1
    /// high. The other kinds must have both a Footprint and a Box, since the values are taken
    /// without a check.
    /// </summary>
    private static BoundingBox PickBox(LevelObject o)
    {
        switch (o.Kind)
        {
            case PieceKind.Npc:
                return new BoundingBox(o.Position - new Vec3(0.5f, 0, 0.5f), o.Position + new Vec3(0.5f, 2.1f, 0.5f));
            case PieceKind.Start:
                return new BoundingBox(o.Position - new Vec3(0.5f, 0, 0.5f), o.Position + new Vec3(0.5f, 1.1f, 0.5f));
            default:
                (Vec2 min, Vec2 max) = o.Footprint!.Value;
                (Vec3 c, Vec3 size) = o.Box!.Value;
                // The footprint gives the extent in X and Z (its Y is the world's Z), and the box
                // gives the height around its centre: centre 1 and size 2 span 0 to 2.
                return new BoundingBox(new Vec3(min.X, c.Y - size.Y / 2f, min.Y), new Vec3(max.X, c.Y + size.Y / 2f, max.Y));
        }
    }

    /// <summary>The turn handle of the selection: a knob on the ground ahead of it, along its facing.</summary>
    private Vec3? HandleOf(LevelObject o)
    {
        if (!o.Editable || o.Kind == PieceKind.Ground)
        {
            return null;
        }
        // Half the longer side plus 0.6, so the knob clears the object: a 2 by 3 footprint gives
        // 2.1.
        float reach = o.Footprint is { } f ? MathF.Max(f.Max.X - f.Min.X, f.Max.Y - f.Min.Y) / 2f + 0.6f : HandleReach;
        // During a turn the knob follows the preview, since the object's own yaw changes only on
        // release.
        float yaw = (_gesture == Gesture.Turn ? _previewYaw : o.Yaw) * MathF.PI / 180f;
        return o.Position with { Y = o.Position.Y + 0.05f } + new Vec3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * reach;
    }

    private bool OnTurnHandle(Vec2 p)
    {
        if (_session.SelectedObject is not { } o || HandleOf(o) is not { } h)
        {
            return false;
        }
        Vec2 onScreen = ToScreen(h);
        // Measured in pixels, so the knob is as easy to grab at any zoom.
        if (Vector2.Distance(onScreen, p) > 12f)
        {
            return false;
        }
        // Starts the preview at the present yaw, so that a click on the knob without a drag shows
        // no difference on release and makes no edit.
        _previewYaw = o.Yaw;
        return true;
    }
}
