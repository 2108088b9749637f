/*
 * Checks how the game's time scale is eased, by reading it after a known number of frames. A frame
 * is 1/60 s, so a 0.3 s easing spans 18 of them.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Core;

public sealed class TimeManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly Time _time;

    public TimeManagerTests()
    {
        _world.Load();
        _time = _world.Engine.Time;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AnEasingFollowsRealTimeEvenWhileItSlowsTheGame()
    {
        TimeManager.ChangeTimeScale(_world.Engine, 0.4f, 0.3f);

        _world.Frames(9);
        // Nine frames are half the easing: 1 - 0.6 × 0.5 = 0.7. Measured in slowed game time it
        // would lag behind this.
        Assert.Equal(0.7f, _time.TimeScale, 1e-4f);

        _world.Frames(10);
        Assert.Equal(0.4f, _time.TimeScale);
    }

    [Fact]
    public void OverlappingEasingsEachWriteInTheirOwnUpdateAndTheLaterOneWinsAFrame()
    {
        TimeManager.ChangeTimeScale(_world.Engine, 0.4f, 0.3f);
        _world.Frames(6);
        Assert.Equal(0.8f, _time.TimeScale, 1e-4f);

        TimeManager.ChangeTimeScale(_world.Engine, 1f, 0.3f);
        _world.Frames(6);
        // The second easing starts from 0.8 and is a third done. The first, still running, would
        // have written 0.6 in this frame.
        Assert.Equal(0.8f + (0.2f / 3f), _time.TimeScale, 1e-4f);

        _world.Frames(20);
        Assert.Equal(1f, _time.TimeScale);
    }

    [Fact]
    public void AnEmptyEasingChangesNothing()
    {
        _time.TimeScale = 0.5f;

        TimeManager.ChangeTimeScale(_world.Engine, 1f, 0f);
        _world.Frames(5);

        Assert.Equal(0.5f, _time.TimeScale);
    }

    [Fact]
    public void TheSceneComponentEasesBackToOneInItsFirstFrame()
    {
        // With game time stopped, only an easing on real time can get away from 0.
        _time.TimeScale = 0f;
        _world.Engine.CreateObject("Time").AddComponent<TimeManager>();

        _world.Engine.Advance(0.35f);

        Assert.Equal(1f, _time.TimeScale);
    }
}
