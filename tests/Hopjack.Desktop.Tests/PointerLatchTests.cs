/*
 * Drives PointerLatch directly with scripted button samples and collects the single phase that
 * NextFrame returns per frame. Samples gathered since the previous frame must come out as ordered
 * phases, even when a press and its release fall between the same two frames.
 */
using Hopjack.Desktop.Input;

namespace Hopjack.Desktop.Tests;

public class PointerLatchTests
{
    // Each frame is a string of samples: 'd' button down, 'u' button up, 'm' down after moving; '|' ends the frame.
    [Theory]
    [InlineData("d|d|m|u|", "Began Stationary Moved Ended")]
    [InlineData("du|u|u|", "Began Ended None")]
    [InlineData("d|ud|d|u|", "Began Ended Began Ended")]
    [InlineData("dudu|u|u|u|", "Began Ended Began Ended")]
    [InlineData("dududu|u|u|u|", "Began Ended Began Ended")]
    [InlineData("u|u|", "None None")]
    public void Every_press_and_release_reaches_the_game_once(string samples, string expected)
    {
        var latch = new PointerLatch();
        var position = new Vec2(10, 20);
        var phases = new List<PointerPhase>();
        foreach (char s in samples)
        {
            switch (s)
            {
                case 'd':
                    latch.Sample(true, position);
                    break;
                case 'm':
                    position += new Vec2(5, 0);
                    latch.Sample(true, position);
                    break;
                case 'u':
                    latch.Sample(false, position);
                    break;
                case '|':
                    // For "du|u|u|" the first call yields Began, the second the held-back Ended
                    // and the third None. The position is discarded, so these cases pin down
                    // phases alone.
                    phases.Add(latch.NextFrame(out _));
                    break;
            }
        }
        Assert.Equal(expected, string.Join(' ', phases));
    }
}
