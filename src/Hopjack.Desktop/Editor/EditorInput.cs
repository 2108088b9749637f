using Hopjack.Desktop.Input;
using Hopjack.Platform.Input;
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

/// <summary>
/// The editor's pointer and keys for one frame: the left button (or a script's finger) as a pointer in
/// window pixels from the top-left, the keys pressed with their modifiers, and the real mouse's wheel
/// and right and middle buttons for the view (a script moves the view with the keys).
/// </summary>
internal sealed class EditorInput
{
    private readonly ITouchSource _fingers;
    private readonly IControlSource _controls;
    private readonly MouseTouchSource? _mouse;
    private readonly List<RawTouch> _touches = [];
    private Vec2 _lastMouse;

    public EditorInput(ITouchSource fingers, IControlSource controls, MouseTouchSource? mouse)
    {
        _fingers = fingers;
        _controls = controls;
        _mouse = mouse;
    }

    /// <summary>Whether a script plays the input (the real mouse's extra buttons are then left alone).</summary>
    public bool Scripted => _mouse is null;

    public Vec2 Pointer { get; private set; }

    public bool Down { get; private set; }

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>How far the real mouse moved with its right button held (pan) this frame, in pixels.</summary>
    public Vec2 PanDrag { get; private set; }

    /// <summary>How far the real mouse moved with its middle button held (orbit) this frame, in pixels.</summary>
    public Vec2 OrbitDrag { get; private set; }

    public IReadOnlyList<KeyPress> Keys => _controls.Controls.KeysPressed;

    public bool IsDown(KeyboardKey key) => _controls.Controls.IsDown(key);

    /// <summary>The finger the game reads while the level is played from the editor.</summary>
    public ITouchSource Fingers => _fingers;

    /// <summary>The keys the game reads while the level is played from the editor.</summary>
    public IControlSource ControlSource => _controls;

    /// <summary>
    /// Samples the real mouse and keys for a frame the game reads itself (the game calls
    /// <see cref="IControlSource.BeginFrame"/> at its input step).
    /// </summary>
    public void SampleForGame()
    {
        if (_mouse is not null)
        {
            Vec2 m = Windowing.WindowPixels.Mouse();
            _mouse.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), new Vec2(m.X, Raylib.GetRenderHeight() - m.Y));
        }
        (_controls as RaylibControls)?.Poll();
    }

    /// <summary>Reads the frame's input; call once a frame, after the window has polled its events.</summary>
    public void BeginFrame()
    {
        int height = Raylib.GetRenderHeight();
        (_controls as RaylibControls)?.Poll();
        if (_mouse is not null)
        {
            Vec2 m = Windowing.WindowPixels.Mouse();
            _mouse.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), new Vec2(m.X, height - m.Y));
            Wheel = Raylib.GetMouseWheelMove();
            Vec2 moved = m - _lastMouse;
            PanDrag = Raylib.IsMouseButtonDown(MouseButton.Right) ? moved : Vector2.Zero;
            OrbitDrag = Raylib.IsMouseButtonDown(MouseButton.Middle) ? moved : Vector2.Zero;
            _lastMouse = m;
            Pointer = m;
        }
        _controls.BeginFrame();
        _touches.Clear();
        _fingers.Read(_touches);
        Pressed = Released = false;
        foreach (RawTouch t in _touches)
        {
            if (t.FingerId != 0)
            {
                continue;
            }
            Pointer = new Vec2(t.Position.X, height - t.Position.Y);
            Pressed |= t.Pressed;
            Released |= t.Released || t.Canceled;
            Down = t.Down;
        }
        if (_touches.Count == 0)
        {
            Down = false;
        }
    }
}
