using Hopjack.Desktop.Hosting;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// Every device the desktop player has, as the touches the game reads: the mouse (or a script's finger)
/// as it is, and the keyboard and the gamepad through a <see cref="VirtualFinger"/>, so that the game's
/// rules never fork by device. Once a frame, at the engine's input step, it brings the keys and the pad to
/// the new frame, lets <see cref="WindowKeys"/> act on the pause and the windows, moves the virtual finger,
/// and reports the virtual finger first (it yields to the mouse, letting go whenever the mouse is down),
/// then the other fingers. It also knows which device the player used last (<see cref="Device"/>): a gamepad
/// plugged in counts as picked up. Give it the engine with <see cref="Attach"/>; until then it only passes the
/// other fingers on. Main thread only; a frame allocates nothing.
/// </summary>
internal sealed class DeviceInput : ITouchSource
{
    private readonly ITouchSource? _fingers;
    private readonly IControlSource _controls;
    private readonly VirtualFinger _virtual = new();
    private readonly WindowKeys _windows;
    private readonly List<RawTouch> _scratch = new(4);
    private Engine? _engine;

    /// <summary>Reads <paramref name="fingers"/> (the mouse or a script, or none) and the keys and pad of <paramref name="controls"/>.</summary>
    public DeviceInput(ITouchSource? fingers, IControlSource controls, HostPause pause)
    {
        _fingers = fingers;
        _controls = controls;
        _windows = new WindowKeys(pause);
    }

    /// <inheritdoc/>
    public InputDevice Device { get; private set; }

    /// <summary>The keys and the pad of the current frame.</summary>
    public Controls Controls => _controls.Controls;

    /// <summary>Gives the input the engine whose screen the virtual finger reads and whose windows the keys work.</summary>
    public void Attach(Engine engine) => _engine = engine;

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        _controls.BeginFrame();
        Controls c = _controls.Controls;
        _scratch.Clear();
        _fingers?.Read(_scratch);
        bool otherDown = false;
        bool otherPressed = false;
        for (int i = 0; i < _scratch.Count; i++)
        {
            // A tap within one frame counts: the virtual finger lets go for it too.
            otherDown |= _scratch[i].Down || _scratch[i].Pressed;
            otherPressed |= _scratch[i].Pressed;
        }

        if (_engine is { } engine)
        {
            NoteDevice(c, otherPressed);
            if (otherPressed)
            {
                engine.GetSystem<UISystem>().ClearFocus();
            }

            _windows.Update(engine, c, Device);
            _virtual.Update(engine, c, otherDown);
            if (_virtual.Driving is { } driving)
            {
                Device = driving;
            }
        }

        _virtual.Read(into);
        into.AddRange(_scratch);
    }

    // The device of this frame's last sign of a player: a finger pressed, a key pressed, a gamepad plugged in
    // or touched. A key of the host's own (F11, M, ...) says nothing about how the player plays.
    private void NoteDevice(Controls c, bool fingerPressed)
    {
        if (c.PadPluggedIn || c.ButtonsPressed.Count > 0 || c.LeftStick.Length() >= VirtualFinger.StickRest || c.RightStick.Length() >= VirtualFinger.StickRest)
        {
            Device = InputDevice.Gamepad;
        }

        IReadOnlyList<KeyPress> keys = c.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            if (IsPlayKey(keys[i].Key))
            {
                Device = InputDevice.Keyboard;
            }
        }

        if (fingerPressed)
        {
            Device = InputDevice.Touch;
        }
    }

    private static bool IsPlayKey(KeyboardKey key) => key is KeyboardKey.W or KeyboardKey.A or KeyboardKey.S or KeyboardKey.D
        or KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right
        or KeyboardKey.Space or KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Tab or KeyboardKey.Escape;
}
