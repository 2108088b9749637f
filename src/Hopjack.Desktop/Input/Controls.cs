using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// The keyboard and the gamepad as they are in one frame: which keys and buttons are held, which were
/// pressed since the last frame (in order, each key with the modifiers held as it went down, so a press
/// and its release within one frame are not lost), whether a gamepad is plugged in and where its sticks
/// point. A source writes it once at the start of each frame (<see cref="NextFrame"/> first); the virtual
/// finger, the window keys and the host read it. Stick axes run from −1 to 1 with y down, as the pad reports
/// them. Main thread only; nothing here allocates after construction.
/// </summary>
internal sealed class Controls
{
    private const int KeySlots = 512;
    private const int ButtonSlots = 32;

    private readonly bool[] _keysDown = new bool[KeySlots];
    private readonly List<KeyPress> _keysPressed = new(16);
    private readonly bool[] _buttonsDown = new bool[ButtonSlots];
    private readonly List<GamepadButton> _buttonsPressed = new(8);

    /// <summary>Keys that went down since the last frame, in order.</summary>
    public IReadOnlyList<KeyPress> KeysPressed => _keysPressed;

    /// <summary>Gamepad buttons that went down since the last frame, in order.</summary>
    public IReadOnlyList<GamepadButton> ButtonsPressed => _buttonsPressed;

    /// <summary>Whether a gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>True in the frame a gamepad came (the first one, or after the last went away).</summary>
    public bool PadPluggedIn { get; private set; }

    /// <summary>True in the frame the gamepad in use went away.</summary>
    public bool PadUnplugged { get; private set; }

    /// <summary>The left stick, each axis −1 to 1, y down.</summary>
    public Vec2 LeftStick { get; private set; }

    /// <summary>The right stick, each axis −1 to 1, y down.</summary>
    public Vec2 RightStick { get; private set; }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool IsDown(KeyboardKey key) => (uint)key < KeySlots && _keysDown[(int)key];

    /// <summary>Whether gamepad button <paramref name="button"/> is held.</summary>
    public bool IsDown(GamepadButton button) => (uint)button < ButtonSlots && _buttonsDown[(int)button];

    /// <summary>Whether <paramref name="key"/> went down since the last frame (with any modifiers).</summary>
    public bool WasPressed(KeyboardKey key)
    {
        for (int i = 0; i < _keysPressed.Count; i++)
        {
            if (_keysPressed[i].Key == key)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether gamepad button <paramref name="button"/> went down since the last frame.</summary>
    public bool WasPressed(GamepadButton button) => _buttonsPressed.Contains(button);

    /// <summary>Starts a frame: the presses and the plugging of the last one are over; what is held stays held.</summary>
    public void NextFrame()
    {
        _keysPressed.Clear();
        _buttonsPressed.Clear();
        PadPluggedIn = false;
        PadUnplugged = false;
    }

    /// <summary>A key went down (it is held from now on), with <paramref name="modifiers"/> held at that moment.</summary>
    public void Press(KeyboardKey key, KeyModifiers modifiers)
    {
        SetDown(key, true);
        _keysPressed.Add(new KeyPress(key, modifiers));
    }

    /// <summary>Sets whether a key is held, without a press.</summary>
    public void SetDown(KeyboardKey key, bool down)
    {
        if ((uint)key < KeySlots)
        {
            _keysDown[(int)key] = down;
        }
    }

    /// <summary>A gamepad button went down (it is held from now on).</summary>
    public void Press(GamepadButton button)
    {
        SetDown(button, true);
        _buttonsPressed.Add(button);
    }

    /// <summary>Sets whether a gamepad button is held, without a press.</summary>
    public void SetDown(GamepadButton button, bool down)
    {
        if ((uint)button < ButtonSlots)
        {
            _buttonsDown[(int)button] = down;
        }
    }

    /// <summary>Plugs the gamepad in or out; pulling it out lets go of its sticks and buttons.</summary>
    public void SetPadConnected(bool connected)
    {
        if (connected == PadConnected)
        {
            return;
        }

        PadConnected = connected;
        PadPluggedIn |= connected;
        PadUnplugged |= !connected;
        if (!connected)
        {
            LeftStick = Vec2.Zero;
            RightStick = Vec2.Zero;
            Array.Clear(_buttonsDown);
        }
    }

    /// <summary>Points the sticks; axes outside −1..1 are clamped. Ignored while no gamepad is plugged in.</summary>
    public void SetSticks(Vec2 left, Vec2 right)
    {
        if (PadConnected)
        {
            LeftStick = Vector2.Clamp(left, -Vec2.One, Vec2.One);
            RightStick = Vector2.Clamp(right, -Vec2.One, Vec2.One);
        }
    }
}
