/*
 * Pins down GameManager's state changes: which events fire, in what order, and which calls are
 * ignored. The constructor loads a manager and subscribes to its static events, each adding a line
 * to one log. Some lines also hold the state, the input flag or the analytics count at the moment
 * of firing, which proves what had already happened by then. A typical test brings the manager
 * into a state, clears the log, makes its calls and compares the lines. Two tests load a level as
 * well, for the start of play in the first frame and for a manager kept across loads.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _log = [];
    private readonly GameManager _manager;
    private readonly InputController _input;

    public GameManagerTests()
    {
        _world.Load(Objects.Manager);
        // Both instances are read after the load, because the loaded objects are what provide
        // them.
        _manager = GameManager.Instance!;
        _input = InputController.Instance!;
        GameManager.OnGameplayStart.Subscribe(() => _log.Add($"gameplay start, input {_input.InputEnabled}"));
        GameManager.OnGameStateChanged.Subscribe((last, now) => _log.Add($"{last} -> {now}"));
        GameManager.OnWinLevel.Subscribe(() => _log.Add($"win: state {GameManager.CurrentGameState}, input {_input.InputEnabled}, events {_world.Analytics.Events.Count}"));
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(GameStates.None, true)]
    [InlineData(GameStates.Win, true)]
    [InlineData(GameStates.Fail, true)]
    [InlineData(GameStates.Pause, false)]
    public void EnteringPlayingStartsGameplayBeforeAnnouncingItUnlessComingBackFromPause(GameStates from, bool starts)
    {
        _manager.ChangeGameState(from);
        // Input is switched off first, so "input True" in the log shows that it was enabled before
        // the gameplay start event reached its subscribers. Coming from Pause, nothing turns it on
        // and it stays off.
        _input.DisableInput();
        _log.Clear();

        _manager.ChangeGameState(GameStates.Playing);

        // From Win the log reads "gameplay start, input True" and then "Win -> Playing"; from
        // Pause it holds only "Pause -> Playing".
        string[] expected = starts ? ["gameplay start, input True", $"{from} -> Playing"] : [$"{from} -> Playing"];
        Assert.Equal(expected, _log);
        Assert.Equal(starts, _input.InputEnabled);
        Assert.Equal(from, GameManager.LastGameState);
    }

    [Fact]
    public void ChangingToTheCurrentStateFiresNothing()
    {
        _manager.ChangeGameState(GameStates.Playing);
        _log.Clear();

        _manager.ChangeGameState(GameStates.Playing);

        Assert.Empty(_log);
    }

    [Fact]
    public void WinningAnnouncesTheStateThenDisablesInputThenNotifiesThenReports()
    {
        _manager.ChangeGameState(GameStates.Playing);
        _log.Clear();

        _manager.LevelWin();

        // "events 0" is the analytics count seen by the win subscriber, so the report is sent only
        // after the subscribers have run.
        Assert.Equal(["Playing -> Win", "win: state Win, input False, events 0"], _log);
        Assert.Equal([new AnalyticsEvent("level_completed")], _world.Analytics.Events);
    }

    [Theory]
    [InlineData("win", "fail", GameStates.Win, "level_completed")]
    [InlineData("fail", "win", GameStates.Fail, "level_failed")]
    [InlineData("win", "win", GameStates.Win, "level_completed")]
    [InlineData("fail", "fail", GameStates.Fail, "level_failed")]
    public void TheFirstOutcomeIsFinal(string first, string second, GameStates final, string reported)
    {
        _manager.ChangeGameState(GameStates.Playing);
        _log.Clear();

        foreach (string outcome in new[] { first, second })
        {
            if (outcome == "win")
            {
                _manager.LevelWin();
            }
            else
            {
                _manager.LevelFail();
            }
        }

        Assert.Equal(final, GameManager.CurrentGameState);
        Assert.Equal([new AnalyticsEvent(reported)], _world.Analytics.Events);
        Assert.Equal($"Playing -> {final}", _log[0]);
        // A win logs two lines, the state change and the win event. A failure logs only the state
        // change, as the log has no subscription for a failure event. A second outcome that got
        // through would raise either count.
        Assert.Equal(final == GameStates.Win ? 2 : 1, _log.Count);
    }

    [Fact]
    public void OutcomesOutsidePlayingDoNothing()
    {
        _manager.LevelWin();
        _manager.LevelFail();

        Assert.Equal(GameStates.None, GameManager.CurrentGameState);
        Assert.Empty(_world.Analytics.Events);
        Assert.Empty(_log);
    }

    [Fact]
    public void TheLevelStartsPlayingInItsFirstFrameAndTheManagerEasesTimeBackToOne()
    {
        // Slowed before the load, so the time scale of 1 at the end must come from the new
        // manager's easing.
        _world.Engine.Time.TimeScale = 0.25f;
        _world.Load(Objects.Manager, Objects.Level, Objects.Player);
        // Read again because this load brings its own manager in place of the one the constructor
        // stored.
        GameManager manager = GameManager.Instance!;
        Assert.Equal(60, _world.Engine.Time.TargetFrameRate);
        Assert.Equal(GameStates.None, GameManager.CurrentGameState);

        _world.Frames(1);

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Same(_world.Get<LevelController>("Level"), manager.CurrentLevel);

        // The easing started in the same frame as gameplay survives it.
        _world.Engine.Advance(0.4f);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
    }

    [Fact]
    public void AKeptManagerOutlivesALoadAndADuplicateRemovesItself()
    {
        _manager.GameObject.KeepAcrossLoads();
        _manager.ChangeGameState(GameStates.Playing);
        // Leaves the kept manager in Win, so the next level's start shows up as "Win -> Playing"
        // and can be told from a fresh manager's change out of None.
        _manager.LevelWin();
        _log.Clear();

        _world.Load(Objects.Manager, Objects.Level, Objects.Player);
        // The reference is taken before the frame runs, so the duplicate can still be asked
        // afterwards whether it was destroyed.
        GameObject duplicate = _world.Find("Game");
        _world.Frames(1);

        Assert.Same(_manager, GameManager.Instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(["gameplay start, input True", "Win -> Playing"], _log);
    }
}
