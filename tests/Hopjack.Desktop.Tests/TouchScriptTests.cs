/*
 * Checks the text form of a touch script: semicolon-separated steps, each a frame number, a colon
 * and an action. Two tests parse a script, then loop over frames, calling BeginFrame before
 * reading that frame's touches or Controls, and compare one summary string per frame with a full
 * list. Both loops run one frame past the last step, so a state that lingers too long shows up.
 * The third test feeds bad scripts through the command-line parser and checks the refusal message.
 */
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Input;
using Hopjack.Platform.Input;
using Raylib_cs;

namespace Hopjack.Desktop.Tests;

public class TouchScriptTests
{
    [Fact]
    public void AScriptPlaysItsStepsOnTheirFramesWithYMeasuredFromTheTop()
    {
        Assert.True(TouchScript.TryParse("2:down 10,100; 3:move 30,90; 5:up", static () => 960, out TouchScript script, out string error), error);
        var touches = new TouchInput(script);
        var seen = new List<string>();
        for (int frame = 1; frame <= 6; frame++)
        {
            // BeginFrame moves the script to this frame's steps, so it has to run before Sample,
            // which reads the touch from the script.
            script.BeginFrame();
            touches.Sample();
            seen.Add(touches.TouchCount == 0 ? "-" : $"{touches.GetTouch(0).Phase} {touches.GetTouch(0).Position.X},{touches.GetTouch(0).Position.Y}");
        }

        // With a height of 960, y from the top becomes y from the bottom: 100 gives 860 and 90
        // gives 870. Frame 4 has no step, so the finger stays down as Stationary, and the lift on
        // frame 5 reports the last position.
        Assert.Equal(["-", "Began 10,860", "Moved 30,870", "Stationary 30,870", "Ended 30,870", "-"], seen);
    }

    [Fact]
    public void KeysAndTheGamepadPlayFrameByFrameATapLastingOneFrameAndASticksAxisHeldUntilChanged()
    {
        const string Steps = "1:keydown w; 2:key ctrl+q; 3:keyup w; 3:pad righty 0.8; 4:pad rightx -0.5; 4:pad button start; 6:pad righty 0; 7:pad unplug";
        Assert.True(TouchScript.TryParse(Steps, static () => 960, out TouchScript script, out string error), error);
        var seen = new List<string>();
        for (int frame = 1; frame <= 8; frame++)
        {
            script.BeginFrame();
            Controls c = script.Controls;
            var held = new List<string>();
            if (c.IsDown(KeyboardKey.W))
            {
                held.Add("w");
            }

            if (c.IsDown(KeyboardKey.LeftControl))
            {
                held.Add("ctrl");
            }

            if (c.IsDown(KeyboardKey.Q))
            {
                held.Add("q");
            }

            if (c.IsDown(GamepadButton.MiddleRight))
            {
                held.Add("start");
            }

            // Keys come before gamepad buttons in this list, each key prefixed with the modifiers
            // down when it was pressed.
            string pressed = string.Join(",", c.KeysPressed.Select(static k => $"{k.Modifiers}+{k.Key}").Concat(c.ButtonsPressed.Select(static b => b.ToString())));
            string pad = !c.PadConnected ? "no pad" : $"right {c.RightStick.X},{c.RightStick.Y}";
            string plug = c.PadPluggedIn ? " plugged in" : c.PadUnplugged ? " unplugged" : "";
            seen.Add($"held [{string.Join(" ", held)}] pressed [{pressed}] {pad}{plug}");
        }

        // Ctrl is held on frame 2 but appears in the presses only as the modifier of Q. The first
        // pad step plugs the gamepad in, and the plugged and unplugged notices each last one
        // frame. Setting one axis leaves the other alone: y stays 0.8 until frame 6.
        Assert.Equal(
            [
                "held [w] pressed [None+W] no pad",
                "held [w ctrl q] pressed [Control+Q] no pad",
                "held [] pressed [] right 0,0.8 plugged in",
                "held [start] pressed [MiddleRight] right -0.5,0.8",
                "held [] pressed [] right -0.5,0.8",
                "held [] pressed [] right -0.5,0",
                "held [] pressed [] no pad unplugged",
                "held [] pressed [] no pad",
            ],
            seen);
    }

    /// <summary>
    /// Frames count from 1 and may not go backwards, modifiers precede the key, and axis values
    /// stay within -1 to 1.
    /// </summary>
    [Theory]
    [InlineData("", "at least one step")]
    [InlineData("5:jump 1,2", "cannot read '5:jump 1,2'")]
    [InlineData("0:down 1,2", "cannot read")]
    [InlineData("3:down 1", "cannot read")]
    [InlineData("3:up 1,2", "cannot read")]
    [InlineData("9:down 1,2; 4:up", "comes before")]
    [InlineData("3:key", "cannot read '3:key'")]
    [InlineData("3:key shoot", "no key 'shoot'")]
    [InlineData("3:keydown q+ctrl", "no key 'q+ctrl'")]
    [InlineData("3:pad lefty 1.5", "from -1 to 1, not '1.5'")]
    [InlineData("3:pad leftz 0.5", "no stick axis 'leftz'")]
    [InlineData("3:pad button jump", "no gamepad button 'jump'")]
    [InlineData("3:pad righty", "cannot read '3:pad righty'")]
    public void AScriptThatCannotBePlayedIsRefusedWithOneLine(string text, string expected)
    {
        // The empty case is passed as a lone ";", a script with a separator but no steps.
        bool ok = HostOptionsParser.TryParse(["--touch-script", text.Length == 0 ? ";" : text], out _, out string error);

        Assert.False(ok);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }
}
