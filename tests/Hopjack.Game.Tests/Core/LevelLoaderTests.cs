/*
 * Checks how LevelLoader picks a level, hides the change behind its fade window, stores progress
 * and recovers from scenes that do not load. The tests prepare settings, scene files or a start
 * level name, then call Launch and RunUntilLoaded. A level comes up under a cover that takes two
 * seconds to lift, and requests made during that reveal can be refused, so many tests advance 2.1
 * seconds before asking for another level. A request moves the index first, closes the cover next
 * and loads the scene last. Two settings keep the progress: the level last played and the highest
 * one reached.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Core;

public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// Alpha, Beta and Gamma have the indices 0, 1 and 2, which the rows of the theories refer to.
    /// </summary>
    private readonly GameWorld _world = ThreeLevels(WorldOptions.Flow);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Static because the field initialiser above calls it, and an initialiser cannot use instance
    /// members. The options are a parameter so that a test can build a second world that loads in
    /// the background.
    /// </summary>
    private static GameWorld ThreeLevels(WorldOptions options)
    {
        var world = new GameWorld(options);
        world.WriteLevelList("Alpha", "Beta", "Gamma");
        foreach (string name in new[] { "Alpha", "Beta", "Gamma" })
        {
            // The marker gives a test an object to hold on to: once it is destroyed, the scene has
            // really been replaced, even by one of the same name.
            world.WriteScene(name, """{ "name": "Marker", "components": {} }""");
        }

        return world;
    }

    /// <summary>
    /// Looked up through the loader at each use, so it can be read only after Launch has produced
    /// one.
    /// </summary>
    private UIWindow Fade => _world.Loader.FadeWindow!;

    /// <summary>
    /// Valid indices run from 0 to 2. Values outside are not clamped to the nearest level: 3 and 99
    /// start "Alpha", not "Gamma".
    /// </summary>
    [Theory]
    [InlineData(null, "Alpha", 0)]
    [InlineData(2, "Gamma", 2)]
    [InlineData(-1, "Alpha", 0)]
    [InlineData(3, "Alpha", 0)]
    [InlineData(99, "Alpha", 0)]
    public void ALaunchLoadsTheStoredLevelWithoutAFadeOrTheFirstOneWhenNoValidIndexIsStored(int? stored, string expected, int index)
    {
        // Null leaves the key unwritten, which is a different case from a stored 0.
        if (stored is int s)
        {
            _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, s);
        }

        _world.Launch();
        Assert.Equal(0f, Fade.CanvasGroup!.Alpha);
        Assert.False(Fade.IsVisible);
        _world.RunUntilLoaded();

        Assert.Equal(expected, _world.ActiveScene);
        Assert.Equal(index, _world.Loader.CurrentLevelIndex);
        // The index that was loaded replaces an unusable one, so a stored 99 reads 0 after the
        // launch.
        Assert.Equal(index, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal([new AnalyticsEvent("level_started", expected)], _world.Analytics.Events);
    }

    /// <summary>
    /// The highest reached is the larger of the two stored values. It is capped at the last index
    /// for play but not in the settings: 1 and 7 in a list of three give a ReachedIndex of 2 and a
    /// stored 7.
    /// </summary>
    [Theory]
    // A file of the version that kept only the level last played: that level is the highest reached.
    [InlineData(2, null, 2, 2, 2)]
    [InlineData(0, null, 0, 0, 0)]
    // The game resumes at the level last played; the levels up to the highest stay open.
    [InlineData(0, 2, 0, 2, 2)]
    // A highest below the level last played (a file edited by hand) is raised to it.
    [InlineData(2, 1, 2, 2, 2)]
    // A list that got shorter opens all of it, and the stored highest is kept for a longer one.
    [InlineData(1, 7, 1, 2, 7)]
    // Nothing valid stored: a first launch.
    [InlineData(null, null, 0, 0, 0)]
    [InlineData(null, -3, 0, 0, 0)]
    public void ALaunchResumesAtTheLevelLastPlayedWithTheLevelsUpToTheHighestReachedOpen(int? lastPlayed, int? highest, int resumed, int reached, int storedHighest)
    {
        if (lastPlayed is int last)
        {
            _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, last);
        }

        if (highest is int high)
        {
            _world.Engine.Settings.SetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY, high);
        }

        _world.Launch();
        _world.RunUntilLoaded();

        Assert.Equal(resumed, _world.Loader.CurrentLevelIndex);
        Assert.Equal(reached, _world.Loader.ReachedIndex);
        Assert.Equal(resumed, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal(storedHighest, _world.Engine.Settings.GetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY));
    }

    [Fact]
    public void PlayingAnEarlierLevelStoresItAsLastPlayedAndKeepsTheHighestReached()
    {
        _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 2);
        _world.Launch();
        _world.RunUntilLoaded();
        // Lets the reveal finish, since PlayLevel could be refused while the cover is still
        // lifting.
        _world.Advance(2.1f);

        _world.Loader.PlayLevel(0);
        _world.RunUntil(() => !_world.Loader.IsLoading);

        Assert.Equal("Alpha", _world.ActiveScene);
        Assert.Equal(0, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal(2, _world.Engine.Settings.GetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY));
        Assert.Equal(2, _world.Loader.ReachedIndex);

        // Going on from there climbs back without lowering anything.
        _world.Advance(2.1f);
        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => !_world.Loader.IsLoading);
        Assert.Equal(1, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal(2, _world.Engine.Settings.GetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY));
    }

    [Fact]
    public void AnActiveLevelIsRevealedByAForcedTwoSecondFadeOutInRealTime()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        // With game time stopped, the cover can lift only if the fade runs on real time.
        _world.Engine.Time.TimeScale = 0f;

        // A range, because a little of the reveal may already have passed when the load is seen to
        // be over.
        Assert.InRange(Fade.CanvasGroup!.Alpha, 0.98f, 1f);
        _world.Advance(1f);
        // One of the two seconds has passed, so the alpha is about half, compared to one decimal
        // place.
        Assert.Equal(0.5f, Fade.CanvasGroup.Alpha, 1);
        // Brings the total to 2.05 seconds, just past the end of the reveal.
        _world.Advance(1.05f);
        Assert.Equal(0f, Fade.CanvasGroup.Alpha);
        Assert.False(Fade.IsVisible);
    }

    /// <summary>
    /// After the last level the game goes on at index 1, so the opening level is left out of the
    /// repeat: from 2 the next is 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Beta")]
    [InlineData(1, 2, "Gamma")]
    [InlineData(2, 1, "Beta")]
    public void NextGoesBehindTheFadeToTheFollowingLevelAndFromTheLastToTheSecond(int from, int to, string scene)
    {
        _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, from);
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.1f);

        _world.Loader.LoadNextLevel(false);
        _world.Frames(1);
        // The index has moved after one frame, but the scene load must wait until the cover has
        // closed.
        Assert.Equal(to, _world.Loader.CurrentLevelIndex);
        Assert.False(_world.Engine.Scenes.IsLoading);
        Assert.True(Fade.IsFading);

        // The extra 0.05 seconds carries the clock past the end of the closing fade, where the
        // load begins.
        _world.Advance(Fade.fadeDuration + 0.05f);
        _world.RunUntilLoaded();

        Assert.Equal(scene, _world.ActiveScene);
        Assert.Equal(to, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal(new AnalyticsEvent("level_started", scene), _world.Analytics.Events[^1]);
    }

    [Fact]
    public void NextOnAOneLevelListPlaysThatLevelAgain()
    {
        // Replaces the list of three before Launch reads it. Going on from the last level to index
        // 1 would fall outside this list, so index 0 has to be played again.
        _world.WriteLevelList("Alpha");
        _world.Launch();
        _world.RunUntilLoaded();
        GameObject before = _world.Find("Marker");
        _world.Advance(2.1f);

        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => !_world.Loader.IsLoading);

        Assert.Equal("Alpha", _world.ActiveScene);
        // The scene name is the same before and after, so the destroyed marker is the proof of a
        // reload.
        Assert.False(before.IsAlive());
        Assert.Equal(0, _world.Loader.CurrentLevelIndex);
        Assert.Equal([new AnalyticsEvent("level_started", "Alpha"), new AnalyticsEvent("level_started", "Alpha")], _world.Analytics.Events);
    }

    [Fact]
    public void RetryReloadsTheCurrentLevelBehindTheFadeAndReportsANewStart()
    {
        _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 1);
        _world.Launch();
        _world.RunUntilLoaded();
        // Taken from the first load of "Beta", to be compared after the retry has brought in a
        // scene of the same name.
        GameObject before = _world.Find("Marker");
        _world.Advance(2.1f);

        _world.Loader.ReloadLevel();
        _world.RunUntil(() => !_world.Loader.IsLoading);

        Assert.Equal("Beta", _world.ActiveScene);
        Assert.False(before.IsAlive());
        Assert.Equal(1, _world.Loader.CurrentLevelIndex);
        Assert.Equal([new AnalyticsEvent("level_started", "Beta"), new AnalyticsEvent("level_started", "Beta")], _world.Analytics.Events);
    }

    [Fact]
    public void NextRetryOrAChosenLevelDuringTheRevealOfALevelReachedThroughTheFadeIsRefusedAndKeepsTheIndex()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.1f);
        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => !_world.Loader.IsLoading);
        // Halfway through the two-second reveal, where all three requests below have to be turned
        // down.
        _world.Advance(1f);
        Assert.True(Fade.IsVisible);

        _world.Loader.LoadNextLevel(false);
        _world.Loader.ReloadLevel();
        _world.Loader.PlayLevel(0);
        // A refused request must leave the index alone; if it moved without a load, the next level
        // would be skipped.
        Assert.Equal(1, _world.Loader.CurrentLevelIndex);
        Assert.False(_world.Loader.IsLoading);

        // Together with the second above this makes 2.1 seconds, so the reveal is over and the
        // same request is now accepted.
        _world.Advance(1.1f);
        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => !_world.Loader.IsLoading);
        Assert.Equal("Gamma", _world.ActiveScene);
        Assert.Equal(2, _world.Loader.CurrentLevelIndex);
    }

    [Fact]
    public void ASecondNextWhileTheFirstIsFadingInDoesNotAdvanceAgain()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.1f);

        _world.Loader.LoadNextLevel(false);
        // The cover is still closing and the index is already 1, so a second advance would lead to
        // "Gamma".
        _world.Advance(0.3f);
        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => !_world.Loader.IsLoading);

        Assert.Equal("Beta", _world.ActiveScene);
        Assert.Equal(1, _world.Loader.CurrentLevelIndex);
    }

    [Fact]
    public void ADuplicateLoaderInALevelRemovesItselfAndChangesNothing()
    {
        _world.WriteScene("WithLoader", """
            { "name": "Second Loader", "components": { "LevelLoader": { "_levelsHolder": "LevelsHolder" } } }
            """);
        _world.Launch();
        _world.RunUntilLoaded();
        LevelLoader first = _world.Loader;
        _world.Advance(2.1f);

        // Loaded through the engine and not through the loader, because this scene is not on the
        // level list.
        _world.Engine.Scenes.LoadScene("WithLoader");
        _world.Frames(2);

        Assert.Same(first, LevelLoader.Instance);
        // The second loader was the scene's one object, so no roots are left once it has removed
        // itself. The first loader lives outside the active scene.
        Assert.Empty(_world.Engine.Scenes.ActiveScene.Roots);
        Assert.Equal(0, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal(0, first.CurrentLevelIndex);
    }

    /// <summary>
    /// Both rows end in "Alpha" at index 0; they differ in whether it was loaded again or simply
    /// kept running.
    /// </summary>
    [Theory]
    // Next into a broken level: back to the last level that loaded, loaded afresh behind the fade.
    [InlineData("Beta", true)]
    // The level being played breaks on disk and is retried: nothing better to go back to, so the running
    // level stays as it is, uncovered, and the loader does not try the same file again and again.
    [InlineData("Alpha", false)]
    public void ALevelThatFailsToLoadIsReportedOnceAndTheGameGoesBackToTheLastGoodLevel(string broken, bool reloaded)
    {
        // The way back loads in the background, as it does in the game, so the cover can be seen held over it.
        using GameWorld world = ThreeLevels(WorldOptions.Flow with { LoadsInTheBackground = true });
        var reported = new List<string>();
        world.Launch();
        world.Loader.OnLoadFailed.Subscribe(reported.Add);
        world.RunUntilLoaded();
        UIWindow fade = world.Loader.FadeWindow!;
        // Belongs to the first, good load of "Alpha", and later tells a fresh copy from the level
        // that stayed.
        GameObject before = world.Find("Marker");
        world.Advance(2.1f);
        // Written after the launch, so the first load succeeds and the next load of this file
        // fails on the unknown component.
        world.WriteRaw(broken, """{ "objects": [ { "name": "Broken", "components": { "NoSuchComponent": {} } } ] }""");

        if (broken == "Beta")
        {
            world.Loader.LoadNextLevel(false);
        }
        else
        {
            world.Loader.ReloadLevel();
        }

        world.RunUntil(() => reported.Count > 0);
        if (reloaded)
        {
            // The way back is loaded behind the cover, which lifts only once the good level is active.
            Assert.Equal(1f, fade.CanvasGroup!.Alpha);
        }
        else
        {
            // Nothing loads: the cover lifts over the window's own fade.
            world.Advance(fade.fadeDuration + (2 * GameWorld.Dt));
            // The wait is the length of the window's own fade plus two frames, well short of the
            // two-second reveal used after a load.
            Assert.False(fade.IsVisible);
        }

        world.RunUntil(() => !world.Loader.IsLoading);
        world.Advance(2.1f);

        string message = Assert.Single(reported);
        Assert.Contains(broken, message, StringComparison.Ordinal);
        // The message has to fit on one line.
        Assert.DoesNotContain('\n', message);
        Assert.Equal("Alpha", world.ActiveScene);
        Assert.Equal(!reloaded, before.IsAlive());
        // Loading "Alpha" again reports a second start, while a level that kept running has just
        // its first.
        Assert.Equal(reloaded ? 2 : 1, world.Analytics.Events.Count(e => e == new AnalyticsEvent("level_started", "Alpha")));
        // Next had moved the index to 1 before "Beta" failed, so it has to be set back to 0 along
        // with the stored value.
        Assert.Equal(0, world.Loader.CurrentLevelIndex);
        Assert.Equal(0, world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.False(fade.IsVisible);
        Assert.False(world.Loader.IsLoading);
    }

    [Fact]
    public void ALoadErrorStaysOnScreenForSixSecondsOfRealTime()
    {
        _world.WriteRaw("Beta", "{ not json");
        var reported = new List<string>();
        _world.Launch();
        _world.Loader.OnLoadFailed.Subscribe(reported.Add);
        _world.RunUntilLoaded();
        _world.Advance(2.1f);
        Hopjack.Platform.UI.UIText error = _world.Get<Hopjack.Platform.UI.UIText>("Level Loader/Fade Canvas/Load Error");

        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => reported.Count > 0);
        Assert.Equal(reported[0], error.Text);

        // A paused game still counts the seconds down.
        _world.Engine.Time.TimeScale = 0f;
        // Stops 0.1 seconds short of the limit; the 0.2 seconds after the check then go 0.1 past
        // it.
        _world.Advance(LevelLoader.ErrorShownFor - 0.1f);
        Assert.Equal(reported[0], error.Text);
        _world.Advance(0.2f);
        Assert.Equal("", error.Text);
    }

    [Fact]
    public void TheFirstLevelFailingAtLaunchUncoversTheLoaderSceneWithItsError()
    {
        _world.WriteRaw("Alpha", "{ not json");
        var reported = new List<string>();
        _world.Launch();
        // Launch returns before the load has failed, so a subscription made here still catches the
        // report.
        _world.Loader.OnLoadFailed.Subscribe(reported.Add);
        // Waits for the report and not for a level, as none becomes active in this test.
        _world.RunUntil(() => reported.Count > 0);
        _world.Advance(1f);

        Assert.Single(reported);
        Assert.Equal(LevelLoader.LoaderSceneName, _world.ActiveScene);
        Assert.False(_world.Loader.IsLoading);
        Assert.Equal(0f, Fade.CanvasGroup!.Alpha);
    }

    /// <summary>
    /// A start level counts towards the highest reached but does not lower it: "Gamma" raises 0 to
    /// 2, while "Alpha" leaves a stored 2 in place.
    /// </summary>
    [Theory]
    [InlineData(0, "Gamma", "Gamma", 2, 2)]
    // A file that kept only the level last played: the levels up to it stay open whatever level starts.
    [InlineData(2, "Alpha", "Alpha", 0, 2)]
    // A name not in the list is ignored.
    [InlineData(1, "Nowhere", "Beta", 1, 1)]
    [InlineData(null, "Nowhere", "Alpha", 0, 0)]
    public void TheStartLevelChosenOnTheCommandLineWinsOverTheStoredIndex(int? lastPlayed, string start, string scene, int index, int reached)
    {
        if (lastPlayed is int last)
        {
            _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, last);
        }

        // A static value belonging to the loader type, set before Launch because that is when the
        // first level is picked.
        LevelLoader.StartLevelName = start;

        _world.Launch();
        _world.RunUntilLoaded();

        Assert.Equal(scene, _world.ActiveScene);
        Assert.Equal(index, _world.Loader.CurrentLevelIndex);
        Assert.Equal(reached, _world.Loader.ReachedIndex);
        Assert.Equal(reached, _world.Engine.Settings.GetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY));
    }

    /// <summary>
    /// Index 1 is in play, so the two actions end in different scenes: retry in "Beta" and play in
    /// "Gamma".
    /// </summary>
    [Theory]
    [InlineData("retry")]
    [InlineData("play")]
    public void RetryAndAChosenLevelGoBehindTheFadeAndBringTimeBackToFullSpeed(string action)
    {
        _world.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 1);
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.1f);
        // Slow motion, as while aiming a jump.
        _world.Engine.Time.TimeScale = 0.1f;

        if (action == "retry")
        {
            _world.Loader.ReloadLevel();
        }
        else
        {
            _world.Loader.PlayLevel(2);
        }

        _world.Frames(1);
        Assert.Equal("Beta", _world.ActiveScene);
        Assert.False(_world.Engine.Scenes.IsLoading);
        Assert.True(Fade.IsFading);

        // Full speed has to be back by this point, about a third of a second after the request.
        _world.Advance(0.35f);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        _world.RunUntil(() => !_world.Loader.IsLoading);
        Assert.Equal(action == "retry" ? "Beta" : "Gamma", _world.ActiveScene);
    }

    /// <summary>
    /// The values lie just outside the valid range of 0 to 2, one on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AChosenLevelOutsideTheListChangesNothing(int index)
    {
        _world.Launch();
        _world.RunUntilLoaded();
        _world.Advance(2.1f);

        _world.Loader.PlayLevel(index);
        _world.Frames(2);

        Assert.Equal(0, _world.Loader.CurrentLevelIndex);
        Assert.False(_world.Loader.IsLoading);
        Assert.False(Fade.IsVisible);
    }

    [Fact]
    public void RetryAfterTheFirstLevelFailedAtLaunchChangesNothing()
    {
        _world.WriteRaw("Alpha", "{ not json");
        _world.Launch();
        _world.RunUntil(() => _world.Loader.LastLoadError is not null);
        // Gives the cover time to lift after the failure, so the retry is not turned down merely
        // because of a running fade.
        _world.Advance(1f);

        _world.Loader.ReloadLevel();
        _world.Frames(2);

        Assert.Equal(LevelLoader.LoaderSceneName, _world.ActiveScene);
        // No level has loaded yet, so the index is -1 and there is nothing to reload.
        Assert.Equal(-1, _world.Loader.CurrentLevelIndex);
        Assert.False(_world.Loader.IsLoading);
    }

    [Fact]
    public void ADestroyedLoaderIsNoLongerTheInstanceAndNoLongerFollowsLoads()
    {
        _world.Launch();
        _world.RunUntilLoaded();
        LevelLoader loader = _world.Loader;
        _world.Advance(2.1f);

        _world.Engine.Destroy(loader.GameObject);
        _world.Frames(1);
        Assert.Null(LevelLoader.Instance);

        // "Gamma" is on the list, so a loader that still followed loads could store index 2 and
        // report another start.
        _world.Engine.Scenes.LoadScene("Gamma");
        _world.Frames(2);
        Assert.Equal(0, _world.Engine.Settings.GetInt(LevelLoader.LEVEL_SAVE_KEY));
        Assert.Equal([new AnalyticsEvent("level_started", "Alpha")], _world.Analytics.Events);
    }

    [Fact]
    public void DdolKeepsTheLoaderAndTheFadeWindowAcrossLoads()
    {
        _world.Launch();
        // Held from before the first load, so the same window is followed across two scene
        // changes.
        UIWindow fade = Fade;
        _world.RunUntilLoaded();
        _world.Advance(2.1f);
        _world.Loader.LoadNextLevel(false);
        _world.RunUntil(() => !_world.Loader.IsLoading);

        Assert.True(fade.IsAlive());
        Assert.Same(fade, _world.Loader.FadeWindow);
        // The keep flag is checked on the root object, which carries the fade window below it
        // through a load.
        Assert.True(fade.GameObject.Node.Root.GameObject.IsKeptAcrossLoads);
    }
}
