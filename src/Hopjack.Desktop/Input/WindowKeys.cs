using Hopjack.Desktop.Hosting;
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// The keys and the gamepad outside the play itself: Esc and Start pause and resume; a gamepad unplugged
/// during play pauses. In a window (whenever the level is not in play: paused, won, failed) Tab and
/// Shift+Tab, the arrows (or WASD), the d-pad and the left stick move the focus between the window's
/// buttons, Enter (or the gamepad's A) clicks the focused one, and the gamepad's B goes back (out of the
/// pause; in the settings window, and with Esc too, a page back). While the player plays with the keys or a gamepad, a window that comes up focuses its first button.
/// </summary>
internal sealed class WindowKeys(HostPause pause)
{
    // The left stick flicked past this (from under it) moves the focus once.
    private const float Flick = 0.5f;

    private Vec2 _lastLeft;

    /// <summary>Acts on this frame's presses; <paramref name="device"/> is what the player plays with now.</summary>
    public void Update(Engine engine, Controls c, InputDevice device)
    {
        if (c.PadUnplugged)
        {
            pause.RequestPause();
        }

        if (c.WasPressed(KeyboardKey.Escape) || c.WasPressed(GamepadButton.MiddleRight))
        {
            // Over the pause, the settings window goes back a page first, as its Back button does.
            if (SettingsWindow.Shown is { } settings)
            {
                settings.Back();
            }
            else
            {
                pause.TogglePause();
            }
        }

        Vec2 left = c.LeftStick;
        Vec2 lastLeft = _lastLeft;
        _lastLeft = left;
        UISystem ui = engine.GetSystem<UISystem>();
        if (InputController.InPlay)
        {
            // In play the same keys walk and aim: no button has the focus.
            ui.ClearFocus();
            return;
        }

        if (device != InputDevice.Touch && ui.Focused is null)
        {
            ui.FocusFirst();
        }

        IReadOnlyList<KeyPress> keys = c.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            KeyPress k = keys[i];
            switch (k.Key)
            {
                case KeyboardKey.Tab:
                    ui.FocusNext(backwards: (k.Modifiers & KeyModifiers.Shift) != 0);
                    break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    Confirm(ui);
                    break;
                default:
                    if (Direction(k.Key) is { } towards)
                    {
                        ui.MoveFocus(towards);
                    }

                    break;
            }
        }

        IReadOnlyList<GamepadButton> buttons = c.ButtonsPressed;
        for (int i = 0; i < buttons.Count; i++)
        {
            switch (buttons[i])
            {
                case GamepadButton.RightFaceDown:
                    Confirm(ui);
                    break;
                case GamepadButton.RightFaceRight:
                    if (SettingsWindow.Shown is { } open)
                    {
                        open.Back();
                    }
                    else if (GameManager.CurrentGameState == GameStates.Pause)
                    {
                        pause.TogglePause();
                    }

                    break;
                case GamepadButton.LeftFaceUp:
                    ui.MoveFocus(Vec2.UnitY);
                    break;
                case GamepadButton.LeftFaceDown:
                    ui.MoveFocus(-Vec2.UnitY);
                    break;
                case GamepadButton.LeftFaceLeft:
                    ui.MoveFocus(-Vec2.UnitX);
                    break;
                case GamepadButton.LeftFaceRight:
                    ui.MoveFocus(Vec2.UnitX);
                    break;
            }
        }

        if (left.Length() >= Flick && lastLeft.Length() < Flick)
        {
            // The stick's y is down; the screen's is up.
            ui.MoveFocus(MathF.Abs(left.X) > MathF.Abs(left.Y) ? new Vec2(MathF.Sign(left.X), 0f) : new Vec2(0f, -MathF.Sign(left.Y)));
        }
    }

    private static void Confirm(UISystem ui)
    {
        if (ui.Focused is null)
        {
            ui.FocusFirst();
        }

        ui.SubmitFocused();
    }

    // Screen directions, y up.
    private static Vec2? Direction(KeyboardKey key) => key switch
    {
        KeyboardKey.Up or KeyboardKey.W => Vec2.UnitY,
        KeyboardKey.Down or KeyboardKey.S => -Vec2.UnitY,
        KeyboardKey.Left or KeyboardKey.A => -Vec2.UnitX,
        KeyboardKey.Right or KeyboardKey.D => Vec2.UnitX,
        _ => null,
    };
}
