using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// The real keyboard and gamepad, read through Raylib. Presses are latched at every poll (about every
/// millisecond while a frame waits), because Raylib shows a press only until the next poll; what is held
/// and where the sticks point are read when the frame begins. The gamepad is the first one Raylib lists
/// as available (it knows the common controllers through its built-in mappings); when that one goes, the
/// next one listed is picked up.
/// </summary>
internal sealed class RaylibControls : IControlSource
{
    private const int MaxPads = 4;

    private static readonly KeyboardKey[] AllKeys = [.. Enum.GetValues<KeyboardKey>().Where(static k => k != KeyboardKey.Null)];
    private static readonly GamepadButton[] AllButtons = [.. Enum.GetValues<GamepadButton>().Where(static b => b != GamepadButton.Unknown)];

    private readonly List<KeyPress> _keys = new(16);
    private readonly List<GamepadButton> _buttons = new(8);
    private readonly Func<KeyboardKey, bool> _isKeyDown = static k => Raylib.IsKeyDown(k);
    private int _pad = -1;

    /// <inheritdoc/>
    public Controls Controls { get; } = new();

    /// <summary>Latches the presses of this poll; call right after <c>Raylib.PollInputEvents</c>.</summary>
    public void Poll()
    {
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            _keys.Add(new KeyPress((KeyboardKey)key, KeyModifiersOf.Held(_isKeyDown)));
        }

        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad))
        {
            for (int i = 0; i < AllButtons.Length; i++)
            {
                if (Raylib.IsGamepadButtonPressed(_pad, AllButtons[i]))
                {
                    _buttons.Add(AllButtons[i]);
                }
            }
        }
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        Controls c = Controls;
        c.NextFrame();
        for (int i = 0; i < _keys.Count; i++)
        {
            c.Press(_keys[i].Key, _keys[i].Modifiers);
        }

        _keys.Clear();
        for (int i = 0; i < AllKeys.Length; i++)
        {
            c.SetDown(AllKeys[i], Raylib.IsKeyDown(AllKeys[i]));
        }

        int pad = FindPad();
        if (pad != _pad && _pad >= 0)
        {
            // The pad in use went: the game hears it as unplugged even when another one takes over.
            c.SetPadConnected(false);
            _buttons.Clear();
        }

        _pad = pad;
        c.SetPadConnected(pad >= 0);
        if (pad < 0)
        {
            return;
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            c.Press(_buttons[i]);
        }

        _buttons.Clear();
        for (int i = 0; i < AllButtons.Length; i++)
        {
            c.SetDown(AllButtons[i], Raylib.IsGamepadButtonDown(pad, AllButtons[i]));
        }

        c.SetSticks(
            new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            new Vec2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY)));
    }

    private int FindPad()
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad))
        {
            return _pad;
        }

        for (int i = 0; i < MaxPads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }
}
