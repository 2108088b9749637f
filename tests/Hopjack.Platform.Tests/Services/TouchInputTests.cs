/*
 * Drives TouchInput from a scripted source and checks the phase each touch shows in each frame.
 * Press, move, release and cancel calls only queue up on the source; a call to Sample makes one
 * frame of them, and the touches are read after it. A touch shows one phase per frame, so calls
 * that arrive together are spread over later frames.
 */
using Hopjack.Platform.Input;

namespace Hopjack.Platform.Tests.Services;

public sealed class TouchInputTests
{
    private readonly ScriptedTouchSource _source = new();
    private readonly TouchInput _input;

    public TouchInputTests() => _input = new TouchInput(_source);

    [Fact]
    public void APressMoveReleaseGivesBeganMovedStationaryEndedInTheirFrames()
    {
        var phases = new List<string>();
        // Records one frame as text, with "-" for no touch, so the whole sequence can be compared
        // at once.
        void Frame()
        {
            _input.Sample();
            phases.Add(_input.TouchCount == 0 ? "-" : $"{_input.GetTouch(0).Phase}@{_input.GetTouch(0).Position.X}");
        }

        Frame();
        _source.Press(new Vec2(10, 10));
        Frame();
        _source.MoveTo(new Vec2(20, 10));
        Frame();
        Frame();
        _source.Release();
        Frame();
        Frame();

        Assert.Equal(["-", "Began@10", "Moved@20", "Stationary@20", "Ended@20", "-"], phases);
    }

    [Fact]
    public void ATapWithinOneFrameIsNotLost()
    {
        _source.Press(new Vec2(5, 5));
        _source.Release();
        _input.Sample();
        // Press and release both came before this sample, yet Began shows first and Ended waits
        // for the next frame.
        Assert.Equal(TouchPhase.Began, _input.GetTouch(0).Phase);
        _input.Sample();
        Assert.Equal(TouchPhase.Ended, _input.GetTouch(0).Phase);
        _input.Sample();
        Assert.Equal(0, _input.TouchCount);
    }

    /// <summary>
    /// In "P,RP,-,-" the second frame holds a release and a new press. It shows only Ended, the new
    /// touch shows Began in the third frame, and the fourth, with no calls, shows Stationary.
    /// </summary>
    [Theory]
    [InlineData("held finger lifted and pressed again", "P,RP,-,-", "Began,Ended,Began,Stationary")]
    [InlineData("held finger lifted, pressed and lifted", "P,RPR,-,-", "Began,Ended,Began,Ended")]
    [InlineData("tap, then a press as it ends", "PR,P,-,-", "Began,Ended,Began,Stationary")]
    [InlineData("pressed, lifted and pressed again", "PRP,-,-,-", "Began,Ended,Began,Stationary")]
    public void ANewTouchOfAFingerBeginsTheFrameAfterItsOldTouchEnds(string what, string script, string expected)
    {
        // Each frame lists its press (P) and release (R) calls in order; every frame shows every touch.
        var frames = new List<string>();
        foreach (string frame in script.Split(','))
        {
            foreach (char op in frame)
            {
                if (op == 'P')
                {
                    _source.Press(new Vec2(3, 3));
                }
                else if (op == 'R')
                {
                    _source.Release();
                }
            }

            _input.Sample();
            // Phases are joined with "+", so an old and a new touch visible together would give
            // "Ended+Began" and fail the comparison.
            frames.Add(string.Join("+", Enumerable.Range(0, _input.TouchCount).Select(i => _input.GetTouch(i).Phase)));
        }

        Assert.True(what.Length > 0);
        Assert.Equal(expected.Split(','), frames);
    }

    [Fact]
    public void ACancelledTouchReportsCanceledOnceAndTwoFingersKeepTheirOrder()
    {
        _source.Press(new Vec2(1, 1), fingerId: 0);
        _source.Press(new Vec2(2, 2), fingerId: 1);
        _input.Sample();
        Assert.Equal(2, _input.TouchCount);
        Assert.Equal((0, 1), (_input.GetTouch(0).FingerId, _input.GetTouch(1).FingerId));

        _source.Cancel(0);
        _input.Sample();
        Assert.Equal(TouchPhase.Canceled, _input.GetTouch(0).Phase);
        _input.Sample();
        Assert.Equal(1, _input.TouchCount);
        // The cancelled touch is gone after its one frame, so finger 1 moves down to index 0: an
        // index does not identify a finger, FingerId does.
        Assert.Equal(1, _input.GetTouch(0).FingerId);
    }
}
