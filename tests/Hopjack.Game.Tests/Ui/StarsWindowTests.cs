/*
 * Checks how stars are earned, shown and remembered, by winning levels in a launched game and
 * reading the win and pause windows. `Game` writes one level per name, launches and returns once
 * the first is loaded; the test then advances time itself and wins by killing the only guard.
 * Results reach the pause window through `BestResults` in the settings, kept in the test's
 * temporary folder, so a second world in the same test finds them again. Frame counts matter in
 * the animation checks, which rely on 60 frames to a second.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Ui;

/// <summary>The stars as the player meets them: the win window's account of a win, and the pause window's best stars per level.</summary>
public sealed class StarsWindowTests : IDisposable
{
    /// <summary>
    /// Owned by the test case and outlives its worlds, which lets a test end one game and start
    /// another on the same settings.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("hopjack-tests-");

    public void Dispose() => _data.Delete(recursive: true);

    private const string Card = "UI/Win Window/Card";

    /// <summary>A launched game of <paramref name="names"/>, one guard each, keeping its settings in the test's data folder.</summary>
    private GameWorld Game(string[] names, float? starSeconds = null, int starHits = 0, Action<GameWorld>? before = null)
    {
        var world = new GameWorld(WorldOptions.Flow with { DataFolder = _data.FullName });
        world.WriteLevelList(names);
        foreach (string name in names)
        {
            // With no seconds given, the level keeps its default goals; only the first test sets
            // its own.
            world.WriteScene(name, FlowLevels.Level(npcs: 1, starSeconds, starHits));
        }

        // Comes after the level files and before the launch, so results and level indexes stored
        // here are read as if left by an earlier session.
        before?.Invoke(world);
        world.Launch();
        world.RunUntilLoaded();
        // Returns as soon as the level is loaded, so the time on the win window is what the test
        // itself advances: 1 s of it reads "Time 1.0 s".
        return world;
    }

    /// <summary>
    /// Stars are counted from 1. The fill is at 0 until its star starts to fall and at 1 once it
    /// has landed.
    /// </summary>
    private static float Alpha(GameWorld world, int star) => world.Get<UIText>($"{Card}/Stars/Star {star}/Fill").Color.A;

    /// <summary>
    /// An entry is the frame followed by the sound's name, such as "90 star1".
    /// </summary>
    private static string[] StarSounds(GameWorld world) => [.. world.Sounds.Played.Where(s => s.Contains("star", StringComparison.Ordinal))];

    /// <summary>Taps the pause button; the pause window's stars under each level button, and the total.</summary>
    private static (string[] Buttons, string Total) PauseAndReadStars(GameWorld world)
    {
        world.Tap("UI/Playing Window/Pause Button");
        world.Advance(0.5f);
        PauseLevelList list = world.Get<PauseLevelList>("UI/Pause Window/Card/Level List");
        // Joins the two texts under each button into one string, such as "T ★★★", so one
        // comparison covers order, label and stars.
        string[] buttons = [.. list.Buttons.Select(b => $"{b.Node.Find("Label")!.GameObject.GetComponent<UIText>()!.Text} {b.Node.Find("Stars")!.GameObject.GetComponent<UIText>()!.Text}")];
        return (buttons, world.Get<UIText>("UI/Pause Window/Card/Stars Total").Text);
    }

    [Fact]
    public void TheWinWindowDropsTheEarnedStarsInOneByOneWithTheirSoundsAndNamesTheMissedGoal()
    {
        using GameWorld world = Game(["First", "Second"], starSeconds: 2f);
        world.Advance(1f);
        // One hit misses the goal of none. With the win itself and the time of 1 s within 2 s,
        // that leaves two stars of three.
        world.Get<Hittable>("Creature").Damage(1);

        world.Get<Hittable>("Guard 1").ForceDie();
        // The star sounds are timed from the winning frame, so it is noted before any further
        // frame runs. The texts checked next must already be filled in by the win itself.
        int won = world.Engine.Time.FrameCount;

        Assert.Equal("Time 1.0 s  ·  ★ within 2 s", world.Get<UIText>($"{Card}/Time").Text);
        Assert.Equal("Hits taken 1  ·  ★ with none", world.Get<UIText>($"{Card}/Hits").Text);
        Assert.True(world.Get<UIText>($"{Card}/Hits").Color.R > world.Get<UIText>($"{Card}/Time").Color.R, "the missed goal is written paler");
        Assert.Equal([0f, 0f, 0f], [Alpha(world, 1), Alpha(world, 2), Alpha(world, 3)]);
        Assert.False(world.Find($"{Card}/New Best").ActiveSelf);

        // Half a second for the window to come up, then a star every 0.3 s, each taking 0.35 s to land.
        world.Advance(1.1f);
        // At 60 frames a second the first star comes after 0.5 s, which is 30 frames, and the
        // second 0.3 s or 18 frames later, at 48.
        Assert.Equal([$"{won + 30} star1", $"{won + 48} star2"], StarSounds(world));
        // The second star lands 21 frames after it starts, at 69. Only 66 frames have passed here,
        // so the new best has to wait; the next 0.1 s brings it to 72.
        Assert.False(world.Find($"{Card}/New Best").ActiveSelf);
        world.Advance(0.1f);
        Assert.True(world.Find($"{Card}/New Best").ActiveSelf);
        Assert.Equal([1f, 1f, 0f], [Alpha(world, 1), Alpha(world, 2), Alpha(world, 3)]);
        // A win that is itself the new best leaves this line empty. The worse win further down
        // fills it with the result it failed to beat.
        Assert.Equal("", world.Get<UIText>($"{Card}/Best").Text);

        // The same level again from the pause window, slower and without a hit: as many stars, a worse
        // time, no new best.
        world.Tap("UI/Win Window/Card/Next Button");
        world.RunUntil(() => world.ActiveScene == "Second");
        world.Advance(2.5f);
        world.Tap("UI/Playing Window/Pause Button");
        world.Advance(0.5f);
        world.Tap(world.Get<PauseLevelList>("UI/Pause Window/Card/Level List").Buttons[0].GetComponent<UIRect>()!);
        world.RunUntil(() => world.ActiveScene == "First" && GameManager.CurrentGameState == GameStates.Playing);
        // Three seconds miss the 2 s goal, but no hit is taken, so this win also earns two stars.
        // The tie is decided by time, and the earlier 1.0 s stays the best.
        world.Advance(3f);
        world.Get<Hittable>("Guard 1").ForceDie();
        world.Advance(2f);

        // The first two entries keep their frames. The later two are cut down to the name, because
        // their frames depend on how long the levels took to load.
        Assert.Equal([$"{won + 30} star1", $"{won + 48} star2", "star1", "star2"], StarSounds(world).Select((s, i) => i < 2 ? s : s.Split(' ')[1]));
        Assert.Equal("Hits taken 0  ·  ★ with none", world.Get<UIText>($"{Card}/Hits").Text);
        Assert.False(world.Find($"{Card}/New Best").ActiveSelf);
        Assert.Equal("Best ★★☆  1.0 s", world.Get<UIText>($"{Card}/Best").Text);
        // Two stars, 10 tenths of a second and one hit: the first win is kept whole, including its
        // hit, and is not mixed with the second.
        Assert.Equal(new LevelScore(2, 10, 1), BestResults.Read(world.Engine.Settings, "First"));
    }

    [Fact]
    public void ThePauseWindowShowsTheBestStarsOfEachLevelReachedAndTheTotalOverTheList()
    {
        using GameWorld world = Game(["First", "Second", "Third", "Fourth"], before: w =>
        {
            BestResults.Offer(w.Engine.Settings, "First", new LevelScore(3, 40, 0));
            BestResults.Offer(w.Engine.Settings, "Second", new LevelScore(1, 900, 7));
            // Index 2 starts the game in "Third". That alone makes three levels reached, without
            // the separate key for the furthest one.
            w.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 2);
        });
        world.Advance(2.5f);

        (string[] buttons, string total) = PauseAndReadStars(world);
        Assert.Equal(["T ★★★", "1 ★☆☆", "2 ☆☆☆"], buttons);
        // 3 + 1 + 0 stars are earned, out of three for each of the four levels; "Fourth" counts
        // towards the 12 though it has no button yet.
        Assert.Equal("★ 4 / 12", total);

        // Winning the level in play, with the default goals, adds its stars.
        world.Tap("UI/Pause Window/Card/Resume Button");
        world.Advance(0.5f);
        world.Get<Hittable>("Guard 1").ForceDie();
        world.Advance(1f);
        world.Tap("UI/Win Window/Card/Next Button");
        world.RunUntil(() => world.ActiveScene == "Fourth");
        world.Advance(2.5f);

        (buttons, total) = PauseAndReadStars(world);
        // The win adds three stars, taking 4 to 7, and moving on to "Fourth" gives it a button of
        // its own.
        Assert.Equal(["T ★★★", "1 ★☆☆", "2 ★★★", "3 ☆☆☆"], buttons);
        Assert.Equal("★ 7 / 12", total);
    }

    [Fact]
    public void AStarFallsFromAboveItsSlotFadingInPassesItAndSettlesOnIt()
    {
        using GameWorld world = Game(["First", "Second"]);
        world.Advance(1f);
        UIText fill = world.Get<UIText>($"{Card}/Stars/Star 1/Fill");
        // The slot's height is read before the win, while the star is still at rest, and serves as
        // the zero for the heights collected below.
        float rest = fill.UIRect.AnchoredPosition.Y;

        world.Get<Hittable>("Guard 1").ForceDie();
        var heights = new List<float>();
        var alphas = new List<float>();
        // One second is enough for the first star: it starts at frame 30 and lands 21 frames
        // later.
        for (int frame = 0; frame < 60; frame++)
        {
            world.Frames(1);
            // Frames before the star shows are left out, so the first height is the one at which
            // it appears.
            if (fill.Color.A > 0f)
            {
                heights.Add(fill.UIRect.AnchoredPosition.Y - rest);
                alphas.Add(fill.Color.A);
            }
        }

        // It appears high above its slot, is fully seen half way down, dips a little under the slot
        // (the landing's bounce) and ends exactly on it.
        Assert.True(heights[0] > 60f, $"the first height is {heights[0]}");
        Assert.True(heights.Min() < -1f, $"the lowest point is {heights.Min()}");
        Assert.True(heights.Min() > -15f, $"the lowest point is {heights.Min()}");
        Assert.Equal(0f, heights[^1]);
        // If full opacity were never reached, this would be -1 and fall below the range. A 0 would
        // fail as well, since the star would have popped in without fading.
        int seen = alphas.IndexOf(1f);
        Assert.InRange(seen, 1, heights.IndexOf(heights.Min()));
    }

    [Fact]
    public void TheLevelButtonsStandInCentredRowsAndEachLoadsItsOwnLevel()
    {
        // Eight levels with index 6 as the furthest reached: the last one must get no button,
        // which leaves seven.
        string[] names = ["L0", "L1", "L2", "L3", "L4", "L5", "L6", "L7"];
        using GameWorld world = Game(names, before: w =>
        {
            w.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 6);
            w.Engine.Settings.SetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY, 6);
        });
        world.Advance(2.5f);
        world.Tap("UI/Playing Window/Pause Button");
        world.Advance(0.5f);
        PauseLevelList list = world.Get<PauseLevelList>("UI/Pause Window/Card/Level List");
        RectArea content = world.Get<UIRect>("UI/Pause Window/Card/Level List").ScreenRect;
        RectArea[] rects = [.. list.Buttons.Select(b => b.GetComponent<UIRect>()!.ScreenRect)];

        // Seven levels reached in rows of five: a full row on top, a short one under it, each centred
        // under the list, its buttons side by side at one spacing.
        Assert.Equal(7, rects.Length);
        foreach (RectArea[] row in new[] { rects[..5], rects[5..] })
        {
            // Halfway between the left edge of the first button and the right edge of the last is
            // the row's middle, whatever the number of buttons.
            Assert.Equal(content.Center.X, (row[0].Min.X + row[^1].Max.X) / 2f, 1);
            Assert.All(row, r => Assert.Equal(row[0].Max.Y, r.Max.Y, 1));
            // The first gap sets the measure for the rest of the row. Both rows hold at least two
            // buttons, five and two, so there is one to take.
            float gap = row[1].Min.X - row[0].Max.X;
            Assert.True(gap > 0f, $"the buttons {row[0].Min}..{row[0].Max} and {row[1].Min}..{row[1].Max} overlap");
            for (int i = 1; i < row.Length; i++)
            {
                Assert.Equal(gap, row[i].Min.X - row[i - 1].Max.X, 1);
            }
        }

        // Screen heights grow upwards, so the lower row has the smaller values.
        Assert.True(rects[5].Max.Y < rects[0].Min.Y, "the short row stands under the full one");
        Assert.Equal(content.Max.Y, rects[0].Max.Y, 1);

        // The short row's first button is the fifth level after the tutorial.
        world.Tap(list.Buttons[5].GetComponent<UIRect>()!);
        world.RunUntil(() => world.ActiveScene == "L5" && GameManager.CurrentGameState == GameStates.Playing);
    }

    [Fact]
    public void TheBestStarsOutliveABrokenSettingsFile()
    {
        // The first game is disposed before its file is overwritten below, so it cannot write over
        // the damage afterwards.
        using (GameWorld first = Game(["First", "Second"]))
        {
            first.Advance(2.5f);
            first.Get<Hittable>("Guard 1").ForceDie();
            first.Advance(1f);
        }

        // Cut off in the middle of the object, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(_data.FullName, "settings.json"), "{ \"LAST_PLAYED_LEVEL\": 0, ");

        using GameWorld again = Game(["First", "Second"]);
        again.Advance(2.5f);
        Assert.Contains("the last good copy", again.Engine.Settings.Problem, StringComparison.Ordinal);
        (string[] buttons, string total) = PauseAndReadStars(again);
        // The win was never followed by a tap on Next, so only the first level has been reached
        // and gets a button.
        Assert.Equal(["T ★★★"], buttons);
        Assert.Equal("★ 3 / 6", total);
    }
}
