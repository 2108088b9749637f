/*
 * Feeds scripted mouse samples through MouseTouchSource into TouchInput and compares the touch
 * phases seen frame by frame. Several samples may arrive between two frames, and a quick click
 * must still show up as a Began and an Ended in separate frames. Mouse samples have to come before
 * the touches.Sample call that ends their frame.
 */
using Hopjack.Desktop.Input;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Tests;

public class MouseTouchSourceTests
{
    // Samples between frames: 'd' button down, 'm' down after moving, 'u' button up; '|' is a frame.
    // What the game sees per frame: the first touch's phase, or '-' for no touch.
    [Theory]
    [InlineData("d|d|m|u|", "Began Stationary Moved Ended")]
    [InlineData("du|u|u|", "Began Ended -")]
    [InlineData("d|ud|d|u|", "Began Ended Began Ended")]
    [InlineData("dudu|u|u|u|u|", "Began Ended Began Ended -")]
    [InlineData("dududu|u|u|u|", "Began Ended Began Ended")]
    [InlineData("d|udu|u|u|", "Began Ended Began Ended")]
    [InlineData("u|u|", "- -")]
    public void EveryPressAndReleaseReachesTheGame(string samples, string expected)
    {
        // In "d|udu|u|u|" the second frame receives up, down and up at once: it reports Ended, and
        // the new click's Began and Ended follow in the next two frames.
        var mouse = new MouseTouchSource();
        var touches = new TouchInput(mouse);
        var position = new Vec2(10, 20);
        var phases = new List<string>();
        foreach (char s in samples)
        {
            switch (s)
            {
                case 'd':
                    mouse.Sample(true, position);
                    break;
                case 'm':
                    position += new Vec2(5, 0);
                    mouse.Sample(true, position);
                    break;
                case 'u':
                    mouse.Sample(false, position);
                    break;
                case '|':
                    touches.Sample();
                    // Phases of simultaneous touches are joined with '+', so an unexpected second
                    // finger breaks the comparison instead of going unnoticed.
                    phases.Add(touches.TouchCount == 0 ? "-" : string.Join('+', Enumerable.Range(0, touches.TouchCount).Select(i => touches.GetTouch(i).Phase)));
                    break;
            }
        }
        Assert.Equal(expected, string.Join(' ', phases));
    }

    [Fact]
    public void TheMouseIsFingerZeroAtTheSampledPosition()
    {
        var mouse = new MouseTouchSource();
        var touches = new TouchInput(mouse);
        mouse.Sample(true, new Vec2(100, 900));
        touches.Sample();

        // Equality covers the finger number, the phase and the position, which must arrive without
        // scaling or flipping.
        Assert.Equal(new Touch(0, new Vec2(100, 900), TouchPhase.Began), touches.GetTouch(0));
    }
}
