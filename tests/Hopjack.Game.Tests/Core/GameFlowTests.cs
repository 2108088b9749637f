/*
 * Plays a launched game through kills, windows and buttons, and checks the game state, active
 * scene, stored level and analytics on the way. The constructor writes the level list and scenes
 * into the world, and values that should steer the start are put into the settings before Launch.
 * After that, time moves through Advance and RunUntil, so the tests run the clock on between an
 * action and its checks. GameManager is read through static members, while scenes, settings and
 * events come from the world.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Core;

/// <summary>The game played from the loader scene: a win into the next level, a failure into a retry, and the pause.</summary>
public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a test starts with its own world
    /// and disposes it at the end.
    /// </summary>
    private readonly GameWorld _world = new(WorldOptions.Flow);

    public GameFlowTests()
    {
        _world.WriteLevelList("First", "Second");
        // The two NPCs are "Guard 1" and "Guard 2", which the tests kill by name to win the level.
        _world.WriteScene("First", FlowLevels.Level(npcs: 2));
        _world.WriteScene("Second", FlowLevels.Level(npcs: 1));
    }

    public void Dispose() => _world.Dispose();

    private UIWindow Window(string name) => _world.Get<UIWindow>($"UI/{name}");

    /// <summary>A launched game of four levels that keeps its settings in <paramref name="dataFolder"/>.</summary>
    private static GameWorld FourLevels(string dataFolder)
    {
        // The copy differs from the common options in its data folder alone, which lets a second
        // world read the settings the first one left.
        var world = new GameWorld(WorldOptions.Flow with { DataFolder = dataFolder });
        string[] names = ["First", "Second", "Third", "Fourth"];
        world.WriteLevelList(names);
        foreach (string name in names)
        {
            world.WriteScene(name, FlowLevels.Level(npcs: 1));
        }

        world.Launch();
        world.RunUntilLoaded();
        // Outlasts the two-second reveal that follows a load, during which the loader can refuse a
        // new level request.
        world.Advance(2.5f);
        return world;
    }

    /// <summary>Taps the pause button and reads the labels of the pause window's level buttons.</summary>
    private static string[] PauseAndListLevels(GameWorld world)
    {
        world.Tap("UI/Playing Window/Pause Button");
        world.Advance(0.5f);
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        return [.. world.Get<PauseLevelList>("UI/Pause Window/Card/Level List").Buttons.Select(b => b.GetComponentInChildren<UIText>()!.Text)];
    }

    [Fact]
    public void AWinLeadsThroughNextIntoTheNextLevelAndAFailureThroughRetryIntoTheSameOneAgain()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.5f);
        Assert.Equal("", _world.Loader.LastLoadError ?? "");
        Assert.Equal("First", _world.ActiveScene);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.True(Window("Playing Window").IsVisible);

        foreach (string guard in new[] { "Guard 1", "Guard 2" })
        {
            _world.Get<Hittable>(guard).ForceDie();
        }

        _world.Advance(1f);
        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
        Assert.True(Window("Win Window").IsVisible);
        Assert.False(Window("Playing Window").IsVisible);

        _world.Get<UIButton>("UI/Win Window/Card/Next Button").Click();
        // 0.3 seconds is too short for the cover to close, so the old scene must still be active
        // and no load begun: loading waits until the screen is hidden.
        _world.Advance(0.3f);
        Assert.Equal("First", _world.ActiveScene);
        Assert.False(_world.Engine.Scenes.IsLoading);
        _world.RunUntil(() => _world.ActiveScene == "Second");
        _world.Advance(2.5f);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(1, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));

        _world.Get<Hittable>("Creature").ForceDie();
        _world.Advance(1f);
        Assert.Equal(GameStates.Fail, GameManager.CurrentGameState);
        Assert.True(Window("Fail Window").IsVisible);

        // A retry loads a scene of the same name, so the name alone proves nothing; the wait ends
        // once the old object is destroyed. IsAlive is about the object, not its health, as this
        // creature has already died.
        GameObject before = _world.Find("Creature");
        _world.Get<UIButton>("UI/Fail Window/Card/Retry Button").Click();
        _world.RunUntil(() => !before.IsAlive() && _world.ActiveScene == "Second");
        _world.Advance(2.5f);

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(1, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        // The 2.5 in level_completed is the time advanced before the guards were killed; the
        // second after their death is not counted. The retry adds a plain level_started after
        // level_failed.
        Assert.Equal(
            [
                new AnalyticsEvent("level_started", "First"),
                new AnalyticsEvent("level_completed", null, 3, 2.5f),
                new AnalyticsEvent("level_started", "Second"),
                new AnalyticsEvent("level_failed"),
                new AnalyticsEvent("level_started", "Second"),
            ],
            _world.Analytics.Events);
    }

    [Fact]
    public void ThePauseWindowResumesWithoutRestartingGameplayAndListsTheLevelsReached()
    {
        // With no highest level stored, the last played index 1 also counts as the highest
        // reached, so the list below has two entries.
        _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 1);
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.5f);
        int gameplayStarts = 0;
        // Subscribed after gameplay has begun, so the count stays at 0 unless resuming raises the
        // start event again.
        GameManager.OnGameplayStart.Subscribe(() => gameplayStarts++);

        GameManager.Instance!.Pause();
        _world.Advance(0.5f);
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
        Assert.True(Window("Pause Window").IsVisible);
        PauseLevelList list = _world.Get<PauseLevelList>("UI/Pause Window/Card/Level List");
        // The first entry reads "T" and the next shows its list index, so reaching index 1 gives
        // "T" and "1".
        Assert.Equal(["T", "1"], list.Buttons.Select(b => b.GetComponentInChildren<UIText>()!.Text));

        _world.Get<UIButton>("UI/Pause Window/Card/Resume Button").Click();
        _world.Advance(0.5f);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(0, gameplayStarts);
        Assert.False(Window("Pause Window").IsVisible);
        Assert.True(Window("Playing Window").IsVisible);
    }

    [Fact]
    public void TheBadgeCountsTheLevelsAfterTheOpeningOneWhichShowsItsName()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.5f);
        Assert.Equal("First", _world.Get<UIText>("UI/Playing Window/Level Badge/Level Label").Text);

        _world.Get<Hittable>("Guard 1").ForceDie();
        _world.Get<Hittable>("Guard 2").ForceDie();
        _world.Advance(1f);
        _world.Get<UIButton>("UI/Win Window/Card/Next Button").Click();
        _world.RunUntil(() => _world.ActiveScene == "Second");
        _world.Advance(0.5f);

        // "Second" has index 1 in the list, and the badge shows that index, not a position counted
        // from one.
        Assert.Equal("Level 1", _world.Get<UIText>("UI/Playing Window/Level Badge/Level Label").Text);
    }

    [Fact]
    public void ALevelChosenFromThePauseWindowStartsItsGameplay()
    {
        _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 1);
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.5f);
        GameManager.Instance!.Pause();
        _world.Advance(0.5f);

        PauseLevelList list = _world.Get<PauseLevelList>("UI/Pause Window/Card/Level List");
        // Buttons follow the level list, so button 0 goes back from "Second" to "First".
        list.Buttons[0].GetComponent<UIButton>()!.Click();
        _world.RunUntil(() => _world.ActiveScene == "First");
        // One second is half of the reveal, so gameplay must be running while the cover is still
        // lifting.
        _world.Advance(1f);

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(0, _world.Loader.CurrentLevelIndex);
        Assert.Equal(1, _world.Loader.ReachedIndex);
    }

    [Fact]
    public void AnEarlierLevelChosenInThePauseWindowIsResumedAfterARestartWithTheHighestLevelStillOpen()
    {
        DirectoryInfo data = Directory.CreateTempSubdirectory("hopjack-tests-");
        try
        {
            // The settings file as the version that kept only the level last played left it.
            File.WriteAllText(Path.Combine(data.FullName, "settings.json"), """{ "LAST_PLAYED_LEVEL": 3 }""");
            // The block disposes the first world before the second opens the same folder, as
            // quitting and restarting the game would.
            using (GameWorld first = FourLevels(data.FullName))
            {
                Assert.Equal(["T", "1", "2", "3"], PauseAndListLevels(first));
                // Button 1 is "Second", so the last played index drops to 1 while the highest
                // reached stays at 3.
                first.Tap(first.Get<PauseLevelList>("UI/Pause Window/Card/Level List").Buttons[1].GetComponent<UIRect>()!);
                first.RunUntil(() => first.ActiveScene == "Second");
                first.Advance(2.5f);
            }

            using GameWorld restarted = FourLevels(data.FullName);
            Assert.Equal("Second", restarted.ActiveScene);
            Assert.Equal(["T", "1", "2", "3"], PauseAndListLevels(restarted));
        }
        finally
        {
            // The restarted world goes out of scope at the end of the try block, so both worlds
            // are closed before their folder is deleted.
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void RetryFromThePauseWindowReplaysTheLevelInPlay()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.5f);
        GameManager.Instance!.Pause();
        _world.Advance(0.5f);
        GameObject before = _world.Find("Creature");

        _world.Get<UIButton>("UI/Pause Window/Card/Retry Button").Click();
        _world.RunUntil(() => !before.IsAlive() && _world.ActiveScene == "First");
        _world.Advance(2.5f);

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(0, _world.Loader.CurrentLevelIndex);
        // Leaving an attempt through Retry reports neither a failure nor a completion, just a
        // second start.
        Assert.Equal([new AnalyticsEvent("level_started", "First"), new AnalyticsEvent("level_started", "First")], _world.Analytics.Events);
    }
}
