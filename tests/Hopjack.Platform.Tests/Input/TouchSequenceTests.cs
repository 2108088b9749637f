/*
 * Drives scripted fingers through whole engine frames to check touch order and phases: each Press
 * or Release takes effect in the RunFrame that follows it.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Input;

public sealed class TouchSequenceTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    /// <summary>
    /// The cast relies on TestEngine supplying a scripted touch source.
    /// </summary>
    private ScriptedTouchSource Finger => (ScriptedTouchSource)_engine.TouchSource;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ThroughEngineFramesASecondFingerStaysSecondAndNeverBeginsAgainWhenTheFirstLifts()
    {
        Finger.Press(new Vec2(1, 1), fingerId: 0);
        _engine.RunFrame(1f / 60f);
        Finger.Press(new Vec2(2, 2), fingerId: 1);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(2, _engine.Touch.TouchCount);
        Assert.Equal((0, TouchPhase.Stationary), (_engine.Touch.GetTouch(0).FingerId, _engine.Touch.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Began), (_engine.Touch.GetTouch(1).FingerId, _engine.Touch.GetTouch(1).Phase));

        Finger.Release(fingerId: 0);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Ended, _engine.Touch.GetTouch(0).Phase);
        // The lifted finger is still reported for one frame as Ended. This second frame drops it,
        // so finger 1 moves to index 0, where it must stay Stationary and not start again as
        // Began.
        _engine.RunFrame(1f / 60f);
        Touch only = Assert.Single(Enumerable.Range(0, _engine.Touch.TouchCount).Select(_engine.Touch.GetTouch));
        Assert.Equal((1, TouchPhase.Stationary), (only.FingerId, only.Phase));
    }
}
