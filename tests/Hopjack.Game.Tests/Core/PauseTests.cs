/*
 * Checks that a pause stops game time and input, and that resuming restores both without
 * announcing a new gameplay start. The constructor loads a manager and a level and runs 0.6 s, so
 * play has begun before the log subscribes and the log holds only what a test causes. The tests
 * then drive the manager through its pause calls and read the outcome from its static state, the
 * engine's time scale and the log.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Tests.Support;

namespace Hopjack.Game.Tests.Core;

public sealed class PauseTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _log = [];

    public PauseTests()
    {
        _world.Load(Objects.Manager, Objects.Level);
        _world.Engine.Advance(0.6f);
        GameManager.OnGameplayStart.Subscribe(() => _log.Add("gameplay start"));
        GameManager.OnGameStateChanged.Subscribe((last, now) => _log.Add($"{last} -> {now}"));
    }

    public void Dispose() => _world.Dispose();

    private static GameManager Manager => GameManager.Instance!;

    [Fact]
    public void APauseStopsGameTimeAndTheStickAndResumingGivesBothBackWithoutRestartingGameplay()
    {
        // A scale other than 1 shows that Resume puts back the scale from before the pause and not
        // a fixed 1.
        _world.Engine.Time.TimeScale = 0.4f;

        Manager.Pause();
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.False(InputController.Instance!.InputEnabled);
        _world.Engine.Advance(0.5f);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);

        Manager.Resume();

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(0.4f, _world.Engine.Time.TimeScale);
        Assert.True(InputController.Instance.InputEnabled);
        Assert.Equal(["Playing -> Pause", "Pause -> Playing"], _log);
    }

    [Fact]
    public void AnEasingUnderWayKeepsTheGameStillWhilePausedAndSetsTheScaleToResumeWith()
    {
        _world.Engine.Time.TimeScale = 0.4f;
        TimeManager.ChangeTimeScale(_world.Engine, 1f, 0.3f);
        _world.Frames(2);

        Manager.Pause();
        // Half a second outlasts the 0.3 s easing, so it reaches its end during the pause. The
        // scale must stay at 0 meanwhile, yet Resume then gives 1, the easing's target, and not
        // the 0.4 it started from.
        _world.Engine.Advance(0.5f);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);

        Manager.Resume();
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(GameStates.Win)]
    [InlineData(GameStates.Fail)]
    [InlineData(GameStates.None)]
    public void OnlyALevelInPlayPauses(GameStates state)
    {
        Manager.ChangeGameState(state);
        // Drops the entry logged by the state change above, so the empty log below speaks for the
        // three pause calls alone.
        _log.Clear();

        Manager.Pause();
        Manager.TogglePause();
        Manager.Resume();

        Assert.Equal(state, GameManager.CurrentGameState);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Empty(_log);
    }

    [Fact]
    public void TogglingPausesThenResumes()
    {
        Manager.TogglePause();
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);

        Manager.TogglePause();
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
    }

    [Fact]
    public void ALevelLoadedWhilePausedUnderAKeptManagerStartsItsGameplay()
    {
        using var world = new GameWorld();
        world.Load("""{ "name": "Kept", "components": { "DDOL": {}, "GameManager": {}, "InputController": {} } }""", Objects.Level);
        world.Engine.Advance(0.6f);
        GameManager.Instance!.Pause();
        var log = new List<string>();
        GameManager.OnGameplayStart.Subscribe(() => log.Add("gameplay start"));

        // Only the level is passed here, so it meets the manager and input controller kept from
        // the first load, still paused.
        world.Load(Objects.Level);
        world.Frames(2);

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(["gameplay start"], log);
        Assert.True(InputController.Instance!.InputEnabled);
        world.Engine.Advance(0.5f);
        Assert.Equal(1f, world.Engine.Time.TimeScale);
    }
}
