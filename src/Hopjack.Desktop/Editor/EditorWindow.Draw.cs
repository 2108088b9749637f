/*
 * Draws one frame of the level editor and reacts to clicks on its panels in the same pass. Draw
 * paints the level in 3D, then the labels in screen pixels, then the panels over both, so later
 * steps cover earlier ones. Objects come from the session's document, but the selected one goes
 * through Shown, which swaps in the position or turn of a drag in progress without changing the
 * document. Buttons keep no state of their own: Button draws, tests the pointer and reports a
 * click from the shared gesture, press position and input, so those must still describe the
 * current frame while drawing runs.
 */
using System.Globalization;
using Hopjack.Desktop.Hosting;
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

internal sealed partial class EditorWindow
{
    /// <summary>
    /// An alpha of 235 lets a little of the level show through the panels; the other colours here
    /// are opaque.
    /// </summary>
    private static readonly Color Panel = new(30, 34, 42, 235);
    private static readonly Color PanelLine = new(70, 78, 92, 255);
    private static readonly Color Text = new(230, 234, 240, 255);
    private static readonly Color Dim = new(150, 158, 172, 255);
    private static readonly Color Accent = new(255, 207, 61, 255);
    private static readonly Color Warning = new(255, 110, 90, 255);
    private static readonly Color Good = new(120, 220, 130, 255);
    private static readonly Color Sky = new(191, 227, 247, 255);

    private void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Sky);
        var camera = _camera.ToCamera3D();
        // Paths are joined into strings because a set would compare the path arrays by reference;
        // DrawLevel must build its key in the same way to find a match.
        var flagged = new HashSet<string>(_session.Problems.Where(p => p.Path is not null).Select(p => string.Join('/', p.Path!)));
        Raylib.BeginMode3D(camera);
        // The level is drawn in the game's left-handed space, mirrored into Raylib's in z; the mirror
        // turns the triangles' winding, so both faces are drawn.
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, 1, -1);
        Rlgl.DisableBackfaceCulling();
        DrawLevel(flagged);
        // Culling goes back on and the matrix is popped before 3D mode ends, so the mirror does
        // not leak into later drawing.
        Rlgl.EnableBackfaceCulling();
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
        DrawLabels();
        DrawTopBar();
        DrawPalette();
        DrawInspector();
        DrawStatus();
        // Taken after the last panel so that the picture holds the whole window, and only in the
        // frame whose number equals Frames. A failed save is reported and remembered, and the
        // frame still finishes.
        if (_options.ScreenshotPath is { } path && _options.Frames == _frame && !WindowLoop.SaveScreen(path))
        {
            _error.WriteLine($"hopjack: could not save the screenshot to '{path}'");
            _screenshotFailed = true;
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Gives the object as it should look now: a changed copy for the selected object during a move
    /// or turn, otherwise the object itself. Code that draws or labels an object has to use this,
    /// or that part stays behind during a drag.
    /// </summary>
    private LevelObject Shown(LevelObject o)
    {
        if (_session.Selected is { } s && o.Path.SequenceEqual(s))
        {
            // A press that has not moved yet leaves the object at its stored position, since the
            // preview counts only once _moved is set.
            if (_gesture == Gesture.Move && _moved)
            {
                // The preview includes the object's Offset, while LocalPosition does not: a
                // preview x of 5 with an offset of 2 gives a local x of 3.
                return o with { LocalPosition = _preview - o.Offset };
            }
            if (_gesture == Gesture.Turn)
            {
                return o with { Yaw = _previewYaw };
            }
        }
        return o;
    }

    private void DrawLevel(HashSet<string> flagged)
    {
        IReadOnlyList<LevelObject> objects = _session.Document.Objects;
        // Ground first, then the grid on it, then what stands on it.
        foreach (LevelObject o in objects)
        {
            // Ground is drawn whatever its Visible flag says; a piece of kind Other needs to be
            // visible and have a box size. Those are drawn slightly darker and without edges.
            if (o.Kind == PieceKind.Ground || (o.Kind == PieceKind.Other && o.Look.Visible && o.Look.BoxSize is not null))
            {
                DrawBox(Shown(o), Shade(o.Look.Colour, o.Kind == PieceKind.Other ? 0.85f : 1f), o.Kind == PieceKind.Ground);
            }
        }
        DrawGrid(objects);
        foreach (LevelObject raw in objects)
        {
            LevelObject o = Shown(raw);
            // Ground and Other have no case because the first loop has already drawn them.
            switch (o.Kind)
            {
                case PieceKind.Solid:
                    if (o.Look.Visible)
                    {
                        DrawBox(o, Shade(o.Look.Colour, 1f), true);
                    }
                    break;
                case PieceKind.Npc:
                    DrawGuard(o);
                    break;
                case PieceKind.Start:
                    DrawStart(o);
                    break;
            }
            string key = string.Join('/', o.Path);
            if (flagged.Contains(key))
            {
                DrawOutline(o, Warning, 0.06f);
            }
        }
        // The selected object gets its own outline below, so hovering adds none to it. With
        // nothing selected, the comparison is with an empty path.
        if (Hovered is { } hovered && !hovered.Path.SequenceEqual(_session.Selected ?? []))
        {
            DrawOutline(hovered, new Color(255, 255, 255, 160), 0.05f);
        }
        if (_session.SelectedObject is { } selected)
        {
            LevelObject s = Shown(selected);
            // Each call draws a box at two sizes, so the pair adds 0.2, 0.3, 0.32 and 0.48 to the
            // box's size; the nested lines read as one thick outline.
            DrawOutline(s, Accent, 0.1f);
            DrawOutline(s, Accent, 0.16f);
            if (s.Kind is PieceKind.Npc or PieceKind.Start)
            {
                // DrawCircle3D makes an upright circle, and 90 degrees about x lays it flat on the
                // ground.
                Raylib.DrawCircle3D(s.Position + new Vec3(0, 0.05f, 0), 0.75f, Vector3.UnitX, 90f, Accent);
                Raylib.DrawCircle3D(s.Position + new Vec3(0, 0.05f, 0), 0.8f, Vector3.UnitX, 90f, Accent);
            }
            // Asked of the shown copy, so the knob follows the object while it is moved or turned.
            if (HandleOf(s) is { } h)
            {
                Raylib.DrawLine3D(s.Position + new Vec3(0, 0.05f, 0), h, Accent);
                Raylib.DrawSphere(h, 0.22f, _gesture == Gesture.Turn ? Color.White : Accent);
            }
        }
        // The marker stands where the pointer's ray meets height 0, after snapping. It is left out
        // when the pointer is outside the view or the ray misses the plane.
        if (_placing is not null && InView(_input.Pointer) && EditorCamera.OnPlane(PointerRay(), 0f) is { } ground)
        {
            Vec3 at = SnapPoint(ground);
            Raylib.DrawCircle3D(at + new Vec3(0, 0.03f, 0), 0.5f, Vector3.UnitX, 90f, Accent);
            Raylib.DrawCylinderWires(at, 0.45f, 0.45f, 1.8f, 10, Accent);
        }
    }

    private void DrawGrid(IReadOnlyList<LevelObject> objects)
    {
        // OfType drops ground pieces whose Footprint is null and unwraps the rest.
        var feet = objects.Where(o => o.Kind == PieceKind.Ground).Select(o => o.Footprint).OfType<(Vec2 Min, Vec2 Max)>().ToList();
        if (feet.Count == 0)
        {
            // With no ground to measure, a 20 by 20 grid around the origin still gives a sense of
            // scale.
            feet.Add((new Vec2(-10, -10), new Vec2(10, 10)));
        }
        var color = new Color(0, 0, 0, 28);
        foreach ((Vec2 min, Vec2 max) in feet)
        {
            // Lines sit on whole world units, not at distances from the ground's edge: a footprint
            // from -3.4 to 2.6 gets lines at -3, -2, -1, 0, 1 and 2.
            for (float x = MathF.Ceiling(min.X); x <= max.X; x += 1f)
            {
                // The height of 0.01 keeps the lines from flickering against a surface at height
                // 0.
                Raylib.DrawLine3D(new Vec3(x, 0.01f, min.Y), new Vec3(x, 0.01f, max.Y), color);
            }
            for (float z = MathF.Ceiling(min.Y); z <= max.Y; z += 1f)
            {
                Raylib.DrawLine3D(new Vec3(min.X, 0.01f, z), new Vec3(max.X, 0.01f, z), color);
            }
        }
    }

    private static void DrawBox(LevelObject o, Color color, bool edges)
    {
        if (o.Box is not { } box)
        {
            return;
        }
        // Translating before rotating makes the box turn about its own centre, which is why it is
        // drawn at zero. The turn takes +z to (sin yaw, cos yaw) in x and z, the same facing
        // DrawGuard computes.
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.Center.X, box.Center.Y, box.Center.Z);
        Rlgl.Rotatef(o.Yaw, 0, 1, 0);
        Raylib.DrawCubeV(Vector3.Zero, box.Size, color);
        if (edges)
        {
            // The edges are shaded from the object's own colour, not from the fill passed in.
            Raylib.DrawCubeWiresV(Vector3.Zero, box.Size, Shade(o.Look.Colour, 0.6f));
        }
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// For figures, grow widens the radius; for boxes, it is doubled and tripled onto the full
    /// size, half of that on each side. An object without a box gets no outline.
    /// </summary>
    private static void DrawOutline(LevelObject o, Color color, float grow)
    {
        switch (o.Kind)
        {
            case PieceKind.Npc:
                Raylib.DrawCylinderWires(o.Position, 0.55f + grow, 0.55f + grow, 2.1f, 12, color);
                break;
            case PieceKind.Start:
                Raylib.DrawCylinderWires(o.Position, 0.55f + grow, 0.55f + grow, 1.1f, 12, color);
                break;
            default:
                if (o.Box is { } box)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(box.Center.X, box.Center.Y, box.Center.Z);
                    Rlgl.Rotatef(o.Yaw, 0, 1, 0);
                    Raylib.DrawCubeWiresV(Vector3.Zero, box.Size + new Vec3(grow * 2), color);
                    Raylib.DrawCubeWiresV(Vector3.Zero, box.Size + new Vec3(grow * 3), color);
                    Rlgl.PopMatrix();
                }
                break;
        }
    }

    private static void DrawGuard(LevelObject o)
    {
        Color body = Shade(o.Look.Colour, 1f);
        Vec3 p = o.Position;
        float yaw = o.Yaw * MathF.PI / 180f;
        var forward = new Vec3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        // What the guard sees of the creature alone: its range on the ground, its cone drawn as two lines.
        float sees = LevelChecks.SightRange(o);
        if (sees > 0)
        {
            var ring = new Color(220, 60, 50, 90);
            Raylib.DrawCircle3D(p + new Vec3(0, 0.04f, 0), sees, Vector3.UnitX, 90f, ring);
            // A missing angle counts as a full circle, and then no cone lines are drawn. An angle
            // of 90 gives a half of 45, so the lines run 45 degrees to either side of the facing.
            float half = (LevelChecks.Field(o, "_visionAngle") ?? 360f) / 2f;
            if (half < 180f)
            {
                foreach (float side in new[] { -half, half })
                {
                    float a = yaw + side * MathF.PI / 180f;
                    Raylib.DrawLine3D(p + new Vec3(0, 0.04f, 0), p + new Vec3(MathF.Sin(a) * sees, 0.04f, MathF.Cos(a) * sees), ring);
                }
            }
        }
        Raylib.DrawCylinder(p, 0.38f, 0.34f, 1.3f, 12, body);
        Raylib.DrawSphere(p + new Vec3(0, 1.55f, 0), 0.28f, new Color(241, 201, 165, 255));
        // The weapon points where the guard faces.
        Raylib.DrawCylinderEx(p + new Vec3(0, 1.05f, 0) + forward * 0.2f, p + new Vec3(0, 1.05f, 0) + forward * 0.85f, 0.09f, 0.06f, 6, new Color(45, 48, 56, 255));
        // The hat can come from the look or from the object's own node; a missing step in that
        // chain gives null, which counts as no hat.
        if (o.Look.HasHat || o.Node["components"]?["NpcController"]?["_hasHat"]?.AsBool == true)
        {
            Raylib.DrawCylinder(p + new Vec3(0, 1.78f, 0), 0.36f, 0.36f, 0.05f, 12, new Color(90, 42, 145, 255));
            Raylib.DrawCylinder(p + new Vec3(0, 1.8f, 0), 0.22f, 0.22f, 0.45f, 12, new Color(123, 63, 196, 255));
        }
    }

    private static void DrawStart(LevelObject o)
    {
        Vec3 p = o.Position;
        Raylib.DrawCircle3D(p + new Vec3(0, 0.04f, 0), 0.7f, Vector3.UnitX, 90f, new Color(40, 150, 60, 255));
        Raylib.DrawSphere(p + new Vec3(0, 0.5f, 0), 0.42f, new Color(120, 200, 90, 255));
        Raylib.DrawSphere(p + new Vec3(0, 0.85f, 0), 0.2f, new Color(150, 225, 110, 255));
    }

    private void DrawLabels()
    {
        foreach (LevelObject raw in _session.Document.Objects)
        {
            if (raw.Kind is not (PieceKind.Npc or PieceKind.Start))
            {
                continue;
            }
            LevelObject o = Shown(raw);
            // The heights clear the figures: a guard's hat ends at 2.25 and the start's upper ball
            // at 1.05.
            Vec2 at = ToScreen(o.Position + new Vec3(0, o.Kind == PieceKind.Npc ? 2.4f : 1.4f, 0));
            if (!InView(at))
            {
                continue;
            }
            string label = o.Kind == PieceKind.Start ? "start" : o.Label;
            int w = Raylib.MeasureText(label, 12);
            // The backing is the text's width plus 3 pixels on each side, centred on the point.
            Raylib.DrawRectangle((int)at.X - w / 2 - 3, (int)at.Y - 8, w + 6, 16, new Color(0, 0, 0, 110));
            Raylib.DrawText(label, (int)at.X - w / 2, (int)at.Y - 6, 12, Color.White);
        }
    }

    // ---- panels ----

    /// <summary>A button: drawn, and true in the frame a press that began on it ends on it.</summary>
    private bool Button(Rectangle r, string label, bool active = false, bool enabled = true)
    {
        bool over = Raylib.CheckCollisionPointRec(_input.Pointer, r);
        // Testing where the press began, and not just where the pointer is, stops a drag that
        // merely ends on a button from clicking it.
        bool pressing = _gesture == Gesture.Panel && _input.Down && Raylib.CheckCollisionPointRec(_pressAt, r);
        Color fill = !enabled ? new Color(44, 48, 58, 255) : active ? new Color(92, 76, 30, 255) : pressing ? new Color(80, 90, 110, 255) : over ? new Color(60, 68, 84, 255) : new Color(48, 54, 66, 255);
        Raylib.DrawRectangleRec(r, fill);
        Raylib.DrawRectangleLinesEx(r, 1, active ? Accent : PanelLine);
        Raylib.DrawText(label, (int)r.X + 6, (int)(r.Y + (r.Height - FontSize) / 2), FontSize, enabled ? Text : Dim);
        // The gesture must still be Panel in the frame of the release, so clearing it before
        // drawing would lose the click.
        return enabled && _input.Released && _gesture == Gesture.Panel && Raylib.CheckCollisionPointRec(_pressAt, r) && over;
    }

    private void DrawTopBar()
    {
        int w = Raylib.GetRenderWidth();
        Raylib.DrawRectangle(0, 0, w, BarHeight, Panel);
        string title = $"{_session.Name}{(_session.Unsaved ? " *" : "")}";
        Raylib.DrawText(title, 10, 8, 16, Text);
        float x = 10 + Raylib.MeasureText(title, 16) + 20;
        (string label, Action act, bool enabled)[] buttons =
        [
            ("Save", Save, true),
            ("Undo", Undo, _session.History.CanUndo),
            ("Redo", Redo, _session.History.CanRedo),
            ("Play (F5)", StartPlaytest, true),
            ("Prove", StartProof, _proof is null),
            ("New level", NewLevel, true),
        ];
        foreach ((string label, Action act, bool enabled) in buttons)
        {
            float bw = Raylib.MeasureText(label, FontSize) + 14;
            if (Button(new Rectangle(x, 4, bw, BarHeight - 8), label, enabled: enabled))
            {
                // The action runs in the middle of the frame: the level is already painted, so a
                // change to it shows there in the next frame, while panels drawn later see it at
                // once.
                act();
            }
            x += bw + 6;
        }
        // A stored result takes precedence over the running message, and x now stands just past
        // the last button.
        if (_proofResult is { } result)
        {
            Raylib.DrawText(result.Text, (int)x + 10, 8, FontSize, result.Won ? Good : Warning);
        }
        else if (_proof is not null)
        {
            Raylib.DrawText("Proving… the autoplayer is playing the level", (int)x + 10, 8, FontSize, Accent);
        }
    }

    private void DrawPalette()
    {
        int h = Raylib.GetRenderHeight();
        Raylib.DrawRectangle(0, BarHeight, PaletteWidth, h - 2 * BarHeight, Panel);
        Raylib.BeginScissorMode(0, BarHeight, PaletteWidth, h - 2 * BarHeight);
        string? section = null;
        foreach ((PaletteEntry e, Rectangle r) in PaletteLayout())
        {
            if (e.Section != section)
            {
                section = e.Section;
                Raylib.DrawText(section.ToUpperInvariant(), 10, (int)r.Y - Row + 4, 12, Dim);
            }
            // Scissoring hides rows scrolled under the bars but does not stop them from being hit,
            // so the press must also have begun between the bars.
            if (Button(r, e.Template, active: _placing == e.Template) && _pressAt.Y > BarHeight && _pressAt.Y < h - BarHeight)
            {
                // Clicking the template that is already active switches placing off.
                _placing = _placing == e.Template ? null : e.Template;
                Say(_placing is null ? "Placing cancelled." : $"Click in the yard to place {e.Template} (Shift keeps placing, Esc stops).");
            }
            Raylib.DrawRectangle((int)r.X + (int)r.Width - 16, (int)r.Y + 5, 10, 10, Shade(e.Look.Colour, 1f));
        }
        Raylib.EndScissorMode();
        // A template being dragged out of the palette follows the pointer.
        if (_gesture == Gesture.Panel && _input.Down && PaletteAt(_pressAt) is { } dragged && InView(_input.Pointer))
        {
            Raylib.DrawText(dragged.Template, (int)_input.Pointer.X + 12, (int)_input.Pointer.Y - 6, FontSize, Accent);
        }
    }

    /// <summary>Each palette entry with its button, its section's heading a row above the first of the section.</summary>
    private IEnumerable<(PaletteEntry Entry, Rectangle Button)> PaletteLayout()
    {
        // Drawing and hit testing both take their rectangles from here, so they agree at any
        // scroll position.
        float y = BarHeight + 6 - _paletteScroll;
        string? section = null;
        foreach (PaletteEntry e in _palette)
        {
            // A heading is due whenever the section changes, so entries must be grouped by
            // section. Sections A, A, B put the buttons 1, 2 and 4 rows below the start.
            if (e.Section != section)
            {
                section = e.Section;
                y += Row;
            }
            yield return (e, new Rectangle(8, y, PaletteWidth - 16, Row - 2));
            y += Row;
        }
    }

    private PaletteEntry? PaletteAt(Vec2 p)
    {
        // Rows scrolled beneath the top or status bar cannot be picked.
        if (p.X >= PaletteWidth || p.Y < BarHeight || p.Y >= Raylib.GetRenderHeight() - BarHeight)
        {
            return null;
        }
        foreach ((PaletteEntry e, Rectangle r) in PaletteLayout())
        {
            if (Raylib.CheckCollisionPointRec(p, r))
            {
                return e;
            }
        }
        return null;
    }

    private void DrawStatus()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.DrawRectangle(0, h - BarHeight, w, BarHeight, Panel);
        string help = "click select · drag move (Alt: no snap) · knob turns · R turn · arrows nudge · Ctrl+D copy · Del remove · Ctrl+Z/Y · Ctrl+S · F5 play · WASD/QE/wheel view";
        // A message gives way to the help text once its age reaches 6; the colour below repeats
        // this test and must change with it.
        string text = _status.Length > 0 && _statusAge < 6f ? _status : help;
        Raylib.DrawText(text, 10, h - BarHeight + 8, FontSize, _status.Length > 0 && _statusAge < 6f ? Text : Dim);
    }

    /// <summary>
    /// Takes red, green and blue from the low 24 bits, scales each and makes the result opaque:
    /// 0xC86432 at 0.5 gives 100, 50, 25. The cap at 255 keeps a factor above 1 from overflowing
    /// the byte.
    /// </summary>
    private static Color Shade(uint rgb, float k) =>
        new((byte)Math.Min(255, ((rgb >> 16) & 0xff) * k), (byte)Math.Min(255, ((rgb >> 8) & 0xff) * k), (byte)Math.Min(255, (rgb & 0xff) * k), (byte)255);

    /// <summary>
    /// At most two decimals and a point in any culture: 2 gives "2", 1.256 gives "1.26".
    /// </summary>
    private static string N(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
