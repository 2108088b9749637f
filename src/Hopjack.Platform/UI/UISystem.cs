using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Platform.UI;

/// <summary>
/// The engine-wide side of the UI: knows the canvases and buttons, lists what to draw in order, answers
/// whether a touch is over the UI, and turns the first touch into button presses and clicks after all
/// frame updates (frame step 6). It also keeps the focus that keys and gamepads move between the buttons
/// that can be clicked (<see cref="Focused"/>). Draw order: canvases by sorting order (then by when they were enabled),
/// within a canvas depth-first in hierarchy order, later on top. Inactive objects and disabled graphics
/// neither draw nor catch touches. Main thread only.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _sorted = [];
    private readonly List<UIButton> _buttons = [];
    private readonly List<UIEventSystem> _eventSystems = [];
    private readonly List<UIDrawItem> _scratch = [];
    private readonly List<UIButton> _navigable = [];
    private UIButton? _pressed;
    private int _pressedFinger = -1;
    private UIButton? _focused;

    /// <summary>Runs after the camera brain; order among these late systems does not matter.</summary>
    public override int Order => 1100;

    /// <summary>
    /// Where a hovering pointer (the desktop's mouse) is, in screen pixels from the bottom-left, or null
    /// when there is none (touch screens, or the mouse is outside the window). The host sets it each frame.
    /// </summary>
    public Vec2? HoverPosition { get; set; }

    /// <summary>The first enabled event-system component, for code that wants to know one is in the scene.</summary>
    public UIEventSystem? EventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    /// <summary>
    /// The button that keys and gamepads act on, or null: set by <see cref="FocusFirst"/>, <see cref="FocusNext"/>
    /// and <see cref="MoveFocus"/>, and gone as soon as the button can no longer be clicked (its window faded
    /// out) or cannot be seen.
    /// </summary>
    public UIButton? Focused => IsNavigable(_focused) ? _focused : null;

    /// <summary>Gives the focus to the first button that can be clicked, in draw order; false when there is none.</summary>
    public bool FocusFirst()
    {
        CollectNavigable();
        _focused = _navigable.Count > 0 ? _navigable[0] : null;
        return _focused is not null;
    }

    /// <summary>
    /// Moves the focus to the next button in draw order (the previous one when <paramref name="backwards"/>),
    /// going round at the ends; without a focus it goes to the first (or the last). False when no button can be clicked.
    /// </summary>
    public bool FocusNext(bool backwards = false)
    {
        CollectNavigable();
        int count = _navigable.Count;
        if (count == 0)
        {
            _focused = null;
            return false;
        }

        int at = Focused is { } current ? _navigable.IndexOf(current) : -1;
        at = at < 0 ? (backwards ? count - 1 : 0) : (at + (backwards ? count - 1 : 1)) % count;
        _focused = _navigable[at];
        return true;
    }

    /// <summary>
    /// Moves the focus to the nearest button that lies in <paramref name="direction"/> (screen axes, y up) of the
    /// focused one, preferring one straight that way over one closer but off to the side; without a focus it
    /// goes to the first button. False when nothing lies that way (the focus stays) or no button can be clicked.
    /// </summary>
    public bool MoveFocus(Vec2 direction)
    {
        CollectNavigable();
        if (Focused is not { } current)
        {
            _focused = _navigable.Count > 0 ? _navigable[0] : null;
            return _focused is not null;
        }

        float length = direction.Length();
        if (length < 1e-6f)
        {
            return false;
        }

        Vec2 along = direction / length;
        Vec2 from = CentreOf(current);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _navigable.Count; i++)
        {
            UIButton b = _navigable[i];
            Vec2 offset = CentreOf(b) - from;
            float ahead = Vec2.Dot(offset, along);
            if (b == current || ahead < 1f)
            {
                continue;
            }

            // Off to the side counts double: Down from a button reaches the one below it before a nearer
            // one below and beside it.
            float aside = MathF.Abs((offset.X * along.Y) - (offset.Y * along.X));
            float score = ahead + (2f * aside);
            if (score < bestScore)
            {
                best = b;
                bestScore = score;
            }
        }

        if (best is null)
        {
            return false;
        }

        _focused = best;
        return true;
    }

    /// <summary>Clicks the focused button as a touch would; false when no button has the focus.</summary>
    public bool SubmitFocused()
    {
        if (Focused is not { } button)
        {
            return false;
        }

        Click(button);
        return true;
    }

    /// <summary>Takes the focus away (the player went back to the finger or the mouse).</summary>
    public void ClearFocus() => _focused = null;

    /// <summary>Fills <paramref name="into"/> (cleared first) with this frame's graphics in draw order.</summary>
    public void GetDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        SortCanvases();
        for (int i = 0; i < _sorted.Count; i++)
        {
            Canvas canvas = _sorted[i];
            if (!canvas.GameObject.ActiveInHierarchy || Canvas.Find(canvas.Node) != canvas)
            {
                continue;
            }

            float scale = canvas.ScaleFactor;
            Walk(canvas.Node, canvas.Rect, scale, CanvasGroup.Combine(canvas.Node), into, isCanvasRoot: true);
        }
    }

    /// <summary>
    /// The topmost graphic under <paramref name="screenPoint"/> (pixels, origin bottom-left) that catches
    /// touches: a touch target whose canvas groups block touches. Null when the point is on no UI.
    /// </summary>
    public UIGraphic? HitTest(Vec2 screenPoint)
    {
        GetDrawList(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            UIDrawItem item = _scratch[i];
            if (item.Graphic.TouchTarget && item.Group.BlocksTouches && item.ScreenRect.Contains(screenPoint))
            {
                return item.Graphic;
            }
        }

        return null;
    }

    /// <summary>True when the touch of finger <paramref name="fingerId"/> this frame lies on a UI element that catches touches.</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        ITouchInput touches = Engine.Touch;
        for (int i = 0; i < touches.TouchCount; i++)
        {
            Touch t = touches.GetTouch(i);
            if (t.FingerId == fingerId)
            {
                return HitTest(t.Position) is not null;
            }
        }

        return false;
    }

    /// <summary>True when the first touch of this frame lies on a UI element that catches touches.</summary>
    public bool IsPointerOverUI()
    {
        ITouchInput touches = Engine.Touch;
        return touches.TouchCount > 0 && HitTest(touches.GetTouch(0).Position) is not null;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(UIButton button)
    {
        if (!_buttons.Contains(button))
        {
            _buttons.Add(button);
        }
    }

    internal void Unregister(UIButton button)
    {
        _buttons.Remove(button);
        if (_pressed == button)
        {
            _pressed = null;
            _pressedFinger = -1;
        }
    }

    internal void Register(UIEventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
        {
            _eventSystems.Add(eventSystem);
        }
    }

    internal void Unregister(UIEventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    /// <inheritdoc/>
    protected internal override void AfterLateUpdate()
    {
        if (_buttons.Count == 0)
        {
            _pressed = null;
            _pressedFinger = -1;
            return;
        }

        UIButton? over = null;
        ITouchInput touches = Engine.Touch;
        bool fingerDown = false;
        if (touches.TouchCount > 0)
        {
            Touch first = touches.GetTouch(0);
            over = ButtonAt(first.Position);
            switch (first.Phase)
            {
                case TouchPhase.Began:
                    _pressed = over is not null && over.IsInteractable ? over : null;
                    _pressedFinger = _pressed is null ? -1 : first.FingerId;
                    fingerDown = true;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    fingerDown = true;
                    break;
                case TouchPhase.Ended:
                    UIButton? released = _pressed;
                    bool sameFinger = first.FingerId == _pressedFinger;
                    _pressed = null;
                    _pressedFinger = -1;
                    if (released is not null && sameFinger && over == released)
                    {
                        Click(released);
                    }

                    break;
                default:
                    _pressed = null;
                    _pressedFinger = -1;
                    break;
            }
        }
        else
        {
            _pressed = null;
            _pressedFinger = -1;
        }

        if (!fingerDown && HoverPosition is { } hover)
        {
            over = ButtonAt(hover);
        }

        UIButton? focused = Focused;
        _focused = focused;
        float dt = Engine.Time.UnscaledDeltaTime;
        for (int i = _buttons.Count - 1; i >= 0 && i < _buttons.Count; i--)
        {
            UIButton b = _buttons[i];
            UIButtonState state = !b.IsInteractable ? UIButtonState.Disabled
                : b == _pressed && b == over ? UIButtonState.Pressed
                : b == over && (_pressed is null || b == _pressed) ? UIButtonState.Highlighted
                : b == focused && _pressed is null ? UIButtonState.Highlighted
                : UIButtonState.Normal;
            b.ShowState(state, dt);
        }
    }

    // A listener that throws (a wired call into game code) stops that button only.
    private void Click(UIButton button)
    {
        try
        {
            button.Click();
        }
        catch (Exception e) when (Engine.PlaysOnThroughHookFaults)
        {
            Engine.HookFailed(button, "OnClick", e);
        }
    }

    private static Vec2 CentreOf(UIButton button) =>
        (button.GetComponent<UIRect>() ?? button.TargetGraphic?.UIRect)?.ScreenRect.Center ?? Vec2.Zero;

    private static bool IsNavigable(UIButton? button) =>
        button.IsAlive() && button.IsInteractable && CanvasGroup.Combine(button.Node).Alpha > 0f;

    // The buttons that can be clicked and are seen, in draw order, each once.
    private void CollectNavigable()
    {
        _navigable.Clear();
        GetDrawList(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            UIButton? b = OwningButton(_scratch[i].Graphic.Node);
            if (b is not null && !_navigable.Contains(b) && IsNavigable(b))
            {
                _navigable.Add(b);
            }
        }
    }

    private static void Walk(SceneNode node, RectArea parentRect, float scale, CanvasGroupState group, List<UIDrawItem> into, bool isCanvasRoot)
    {
        GameObject go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        if (!isCanvasRoot)
        {
            CanvasGroup? g = go.GetComponent<CanvasGroup>();
            if (g.IsAlive() && g.Enabled)
            {
                group = g.IgnoreParentGroups ? CanvasGroupState.Open.Under(g) : group.Under(g);
            }
        }

        RectArea rect = parentRect;
        UIRect? r = go.GetComponent<UIRect>();
        if (!isCanvasRoot && r.IsAlive())
        {
            rect = RectLayout.Place(parentRect, r.AnchorMin, r.AnchorMax, r.AnchoredPosition, r.SizeDelta, r.Pivot);
        }

        UIGraphic? graphic = go.GetComponent<UIGraphic>();
        if (graphic.IsAlive() && graphic.Enabled)
        {
            into.Add(new UIDrawItem(graphic, rect.Scaled(scale), scale, group));
        }

        IReadOnlyList<SceneNode> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i], rect, scale, group, into, isCanvasRoot: false);
        }
    }

    private UIButton? ButtonAt(Vec2 screenPoint) => OwningButton(HitTest(screenPoint)?.Node);

    // The button a graphic belongs to: its own object's or the nearest above it on the same canvas.
    private static UIButton? OwningButton(SceneNode? node)
    {
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            UIButton? b = n.GameObject.GetComponent<UIButton>();
            if (b.IsAlive() && b.IsActiveAndEnabled)
            {
                return b;
            }

            if (n.GameObject.GetComponent<Canvas>().IsAlive())
            {
                break;
            }
        }

        return null;
    }

    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            // Insertion keeps enabling order among equal sorting orders.
            Canvas c = _canvases[i];
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortingOrder > c.SortingOrder)
            {
                at--;
            }

            _sorted.Insert(at, c);
        }
    }
}
