/*
 * Follows scripted touches from text to the phases that TouchInput reports on each frame, and
 * checks that faulty scripts are refused on the command line.
 */
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Input;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Tests;

public class TouchScriptTests
{
    [Fact]
    public void AScriptPlaysItsStepsOnTheirFramesWithYMeasuredFromTheTop()
    {
        // Heights are turned over with the 960 given here: 100 from the top becomes 860. Frame 4
        // has no step, so the touch rests, and "up" ends it at its last position.
        Assert.True(TouchScript.TryParse("2:down 10,100; 3:move 30,90; 5:up", static () => 960, out TouchScript script, out string error), error);
        var touches = new TouchInput(script);
        var seen = new List<string>();
        for (int frame = 1; frame <= 6; frame++)
        {
            touches.Sample();
            seen.Add(touches.TouchCount == 0 ? "-" : $"{touches.GetTouch(0).Phase} {touches.GetTouch(0).Position.X},{touches.GetTouch(0).Position.Y}");
        }

        Assert.Equal(["-", "Began 10,860", "Moved 30,870", "Stationary 30,870", "Ended 30,870", "-"], seen);
    }

    /// <summary>
    /// Frames count from 1 and may not go backwards; "down" needs both coordinates and "up" takes
    /// none.
    /// </summary>
    [Theory]
    [InlineData("", "at least one step")]
    [InlineData("5:jump 1,2", "cannot read '5:jump 1,2'")]
    [InlineData("0:down 1,2", "cannot read")]
    [InlineData("3:down 1", "cannot read")]
    [InlineData("3:up 1,2", "cannot read")]
    [InlineData("9:down 1,2; 4:up", "comes before")]
    public void AScriptThatCannotBePlayedIsRefusedWithOneLine(string text, string expected)
    {
        // A lone separator stands for the empty script: it also holds no steps.
        bool ok = HostOptionsParser.TryParse(["--touch-script", text.Length == 0 ? ";" : text], out _, out string error);

        Assert.False(ok);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error);
    }
}
