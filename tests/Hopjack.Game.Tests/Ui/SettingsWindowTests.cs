/*
 * Plays the settings window in a launched game: tests tap buttons or drag on bars, then compare
 * the stored setting with the text, bar or window that shows it. `Game` builds and launches a
 * world on the test's temporary folder, and `OpenSettings` then goes through the pause window, so
 * it needs a level already in play. Because the folder belongs to the test and not to the world,
 * calling `Game` twice in one test acts as a restart. `GameManager` and `SettingsWindow.Shown` are
 * reached statically, so they are checked beside the world's own objects.
 */
using Hopjack.Game.Cameras;
using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Settings;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Ui;

/// <summary>The settings window as the player meets it: opened from the pause window, worked by taps where its buttons show.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// The page holding the controls. It shares the card with the `Confirm` page, and the two take
    /// turns being active.
    /// </summary>
    private const string Main = "UI/Settings Window/Card/Main";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts from an
    /// empty folder, while the worlds within one case share it.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("hopjack-tests-");

    /// <summary>
    /// Runs after the test method has returned, when the worlds it declared with `using` are
    /// already disposed, so the folder goes last. The delete is recursive because the game writes
    /// its settings file in there.
    /// </summary>
    public void Dispose() => _data.Delete(recursive: true);

    /// <summary>A launched game of two one-guard levels keeping its settings in the test's data folder, a moment into the first.</summary>
    private GameWorld Game(Action<GameWorld>? before = null)
    {
        var world = new GameWorld(WorldOptions.Flow with { DataFolder = _data.FullName });
        world.WriteLevelList("First", "Second");
        world.WriteScene("First", FlowLevels.Level(npcs: 1));
        world.WriteScene("Second", FlowLevels.Level(npcs: 1));
        // Runs before the launch, so whatever it stores or sets is already there when the game
        // starts. A saved level index of 1, for instance, makes the game open in "Second".
        before?.Invoke(world);
        world.Launch();
        world.RunUntilLoaded();
        // Callers go straight on to tap the pause button, so the game is first run on past the end
        // of loading.
        world.Advance(1.5f);
        return world;
    }

    /// <summary>Pauses with the pause button and opens the settings with the pause window's Settings button.</summary>
    private static void OpenSettings(GameWorld world)
    {
        world.Tap("UI/Playing Window/Pause Button");
        // Gives the pause window time to come up before a button on it is tapped.
        world.Advance(0.5f);
        world.Tap("UI/Pause Window/Card/Settings Button");
        world.Advance(0.5f);
    }

    /// <summary>
    /// Takes a path below `Main`: "Volume Text" reads "UI/Settings Window/Card/Main/Volume Text".
    /// </summary>
    private static string Line(GameWorld world, string path) => world.Get<UIText>($"{Main}/{path}").Text;

    /// <summary>
    /// Unlike `Line`, takes the whole path, as it is also asked about the pause window.
    /// </summary>
    private static bool Shows(GameWorld world, string window) => world.Get<UIWindow>(window).IsVisible;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void ThePauseAndSettingsWindowsFitInsidePortraitAndLandscapeWindows(int width, int height)
    {
        using GameWorld world = Game(w =>
        {
            // The size is set before the launch, so the windows are laid out for it from the start
            // and no resize is involved.
            w.Engine.Screen.Width = width;
            w.Engine.Screen.Height = height;
        });
        // The corner at zero and the far corner at the window's size put this in the same pixels
        // as `ScreenRect`, so the two can be compared edge by edge.
        var screen = new RectArea(Vec2.Zero, new Vec2(width, height));

        world.Tap("UI/Playing Window/Pause Button");
        world.Advance(0.5f);
        AssertInside(world, "UI/Pause Window/Card", screen);
        world.Tap("UI/Pause Window/Card/Settings Button");
        world.Advance(0.5f);
        AssertInside(world, "UI/Settings Window/Card", screen);
    }

    // Every button of a window's card lies whole on the screen, where a player can press it.
    private static void AssertInside(GameWorld world, string card, RectArea screen)
    {
        var buttons = new List<UIButton>();
        world.Find(card).GetComponentsInChildren(buttons);
        // Without this an empty card would pass, since the loop below would have nothing to check.
        Assert.NotEmpty(buttons);
        foreach (UIButton button in buttons)
        {
            // A button that is not active in the hierarchy is not on show, so its place does not
            // matter.
            if (!button.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            RectArea r = button.GetComponent<UIRect>()!.ScreenRect;
            // Touching the edge counts as inside: in a window 540 wide, a button whose right edge
            // is at exactly 540 passes.
            Assert.True(r.Min.X >= screen.Min.X && r.Min.Y >= screen.Min.Y && r.Max.X <= screen.Max.X && r.Max.Y <= screen.Max.Y,
                $"{button.GameObject.Name} at {r.Min}..{r.Max} leaves the {screen.Max.X}x{screen.Max.Y} window");
        }
    }

    [Fact]
    public void SettingsOpensFromThePauseWindowInItsPlaceAndBackReturnsToIt()
    {
        using GameWorld world = Game();
        OpenSettings(world);

        Assert.True(Shows(world, "UI/Settings Window"));
        Assert.False(Shows(world, "UI/Pause Window"));
        // `Shown` must be this very component, as it is the static way to ask which settings
        // window is open. It has to go back to null on closing.
        Assert.Same(world.Get<SettingsWindow>("UI/Settings Window"), SettingsWindow.Shown);

        world.Tap($"{Main}/Back Button");
        world.Advance(0.5f);
        Assert.False(Shows(world, "UI/Settings Window"));
        Assert.True(Shows(world, "UI/Pause Window"));
        Assert.Null(SettingsWindow.Shown);
        // Back only swaps the windows; the game stays paused underneath.
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
    }

    [Fact]
    public void LeavingThePauseClosesTheSettingsWindow()
    {
        using GameWorld world = Game();
        OpenSettings(world);

        // Resumes by a direct call, because the pause window with its Resume button is hidden
        // while the settings show. The settings window therefore has to notice the end of the
        // pause by itself.
        GameManager.Instance!.Resume();
        world.Advance(0.5f);

        Assert.False(Shows(world, "UI/Settings Window"));
        Assert.Null(SettingsWindow.Shown);

        // The next pause shows the pause window, not the settings.
        world.Tap("UI/Playing Window/Pause Button");
        world.Advance(0.5f);
        Assert.True(Shows(world, "UI/Pause Window"));
        Assert.False(Shows(world, "UI/Settings Window"));
    }

    /// <summary>
    /// Each row starts from an empty folder, so the taps count from the defaults. Volumes begin at
    /// 100 and move by 10: three taps down give 70, and one tap up stays at 100 but is still
    /// stored. Shake goes Reduced, Off, Full. Colour has only two rows because its third tap
    /// removes the key, which `BackToRedForgetsTheChoiceSoEachRingKeepsItsOwnColour` covers.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string> Choices => new()
    {
        // The button tapped (and how often), the key it writes, the line that shows it, and what both read then.
        { "Volume Down", 3, SoundVolume.SettingKey, "Volume Text", 70, "Volume 70%" },
        { "Volume Up", 1, SoundVolume.SettingKey, "Volume Text", 100, "Volume 100%" },
        { "Music Down", 2, SoundVolume.MusicKey, "Music Text", 80, "Music 80%" },
        { "Effects Down", 4, SoundVolume.EffectsKey, "Effects Text", 60, "Effects 60%" },
        { "Mute Button", 1, SoundVolume.MutedKey, "Mute Button/Label", 1, "Sound: off" },
        { "Mute Button", 2, SoundVolume.MutedKey, "Mute Button/Label", 0, "Sound: on" },
        { "Fullscreen Button", 1, FullscreenSetting.Key, "Fullscreen Button/Label", 1, "Fullscreen: on" },
        { "Shake Button", 1, ShakeSetting.Key, "Shake Button/Label", ShakeSetting.Reduced, "Screen shake: Reduced" },
        { "Shake Button", 2, ShakeSetting.Key, "Shake Button/Label", ShakeSetting.Off, "Screen shake: Off" },
        { "Shake Button", 3, ShakeSetting.Key, "Shake Button/Label", ShakeSetting.Full, "Screen shake: Full" },
        { "Colour Button", 1, LockColourSetting.Key, "Colour Button/Label", 0x0072b2, "Lock colour: Blue" },
        { "Colour Button", 2, LockColourSetting.Key, "Colour Button/Label", 0xe69f00, "Lock colour: Orange" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void EachChoiceIsStoredShownAndStillThereAfterARestart(string button, int taps, string key, string line, int stored, string shown)
    {
        // The block disposes the first world before the second one starts on the same folder, so
        // only the settings file can carry the value across.
        using (GameWorld world = Game())
        {
            OpenSettings(world);
            for (int i = 0; i < taps; i++)
            {
                world.Tap($"{Main}/{button}");
            }

            world.Frames(1);
            // The fallback of -1 matches no row, so a key that was never written fails here. A
            // fallback of 0 would hide that for the row that ends unmuted.
            Assert.Equal(stored, world.Engine.Settings.GetInt(key, -1));
            Assert.Equal(shown, Line(world, line));
        }

        // The next start reads it from the file and the window shows it again.
        using GameWorld again = Game();
        // Read before the window is opened, so the value comes from loading the file and not from
        // anything the window does.
        Assert.Equal(stored, again.Engine.Settings.GetInt(key, -1));
        OpenSettings(again);
        Assert.Equal(shown, Line(again, line));
    }

    [Fact]
    public void TheVolumeBarFollowsTheVolumeAndAStepUnmutes()
    {
        using GameWorld world = Game(w => SoundVolume.SetMuted(w.Engine.Settings, true));
        OpenSettings(world);
        Assert.Equal("Sound: off", Line(world, "Mute Button/Label"));

        // The tap that unmutes also counts as a step: two taps take the volume from 100 through 90
        // to 80, hence the fill of 0.8 below.
        world.Tap($"{Main}/Volume Down");
        world.Tap($"{Main}/Volume Down");

        Assert.Equal(0.8f, world.Get<UIImage>($"{Main}/Volume Bar/Fill").FillAmount, 3);
        Assert.False(SoundVolume.IsMuted(world.Engine.Settings));
        Assert.Equal("Sound: on", Line(world, "Mute Button/Label"));

        // A change made elsewhere while the window shows (the host's volume keys) shows at once.
        SoundVolume.Set(world.Engine.Settings, 0.3f);
        // No tap took place, so the open window must pick up the new value from the settings
        // within this one frame.
        world.Frames(1);
        Assert.Equal("Volume 30%", Line(world, "Volume Text"));
        Assert.Equal(0.3f, world.Get<UIImage>($"{Main}/Volume Bar/Fill").FillAmount, 3);
    }

    /// <summary>
    /// The share is rounded to the nearest step of ten and held within 0 to 100: 0.26 gives 30,
    /// 0.04 gives 0, and a drag on to 1.4 gives 100. A press that starts beside the bar does not
    /// take hold of it, so going from -0.1 to 0.5 leaves the starting 70.
    /// </summary>
    [Theory]
    // Where the finger goes down and where it moves to, as shares of the bar's width from its left end
    // (below 0 and above 1: beside it), and the volume then.
    [InlineData("Volume", 0.5f, 0.5f, 50)]
    [InlineData("Volume", 0.26f, 0.26f, 30)]
    [InlineData("Volume", 0.04f, 0.04f, 0)]
    [InlineData("Volume", 0.5f, 1.4f, 100)]
    [InlineData("Volume", 0.5f, -0.3f, 0)]
    [InlineData("Volume", -0.1f, 0.5f, 70)]
    [InlineData("Music", 0.5f, 0.2f, 20)]
    [InlineData("Effects", 0.9f, 0.9f, 90)]
    public void EachVolumeBarSetsItsVolumeWhereItIsPressedAndDraggedInWholeSteps(string slider, float down, float to, int percent)
    {
        // The name also builds the paths and the expected text: "Music" leads to "Music Bar",
        // "Music Text" and "Music 20%".
        string key = slider switch { "Music" => SoundVolume.MusicKey, "Effects" => SoundVolume.EffectsKey, _ => SoundVolume.SettingKey };
        using GameWorld world = Game(w =>
        {
            // All three start at 70, so a volume that should not move can be told from one that
            // was set. The only row expecting 70 is the one whose press misses the bar.
            SoundVolume.Set(w.Engine.Settings, 0.7f);
            SoundVolume.Set(w.Engine.Settings, SoundVolume.MusicKey, 0.7f);
            SoundVolume.Set(w.Engine.Settings, SoundVolume.EffectsKey, 0.7f);
        });
        OpenSettings(world);
        // Measured with the window open, so that the touches land where the bar stands on the
        // screen at that moment.
        RectArea bar = world.Get<UIRect>($"{Main}/{slider} Bar").ScreenRect;
        // The share is deliberately not limited to 0 to 1: on a bar 200 wide starting at x 100,
        // 0.5 is x 200 and 1.4 is x 380, which lies beside it.
        Vec2 At(float share) => new(bar.Min.X + (share * bar.Size.X), bar.Center.Y);

        // Press, move and release each get a frame of their own, so the game sees a drag and not a
        // single jump.
        world.Touch.Press(At(down));
        world.Frames(1);
        world.Touch.MoveTo(At(to));
        world.Frames(1);
        world.Touch.Release();
        world.Frames(2);

        Assert.Equal(percent, world.Engine.Settings.GetInt(key));
        Assert.Equal($"{slider} {percent}%", Line(world, $"{slider} Text"));
        // The other volumes are left where they were.
        Assert.Equal(3, new[] { SoundVolume.SettingKey, SoundVolume.MusicKey, SoundVolume.EffectsKey }.Count(k => k == key || world.Engine.Settings.GetInt(k) == 70));
    }

    [Fact]
    public void APressOnTheBarWhereTheVolumeAlreadyIsUnmutes()
    {
        using GameWorld world = Game(w =>
        {
            // The press below lands at half the bar, which is the volume already stored. The
            // number therefore does not change, and only the press itself can lift the mute.
            SoundVolume.Set(w.Engine.Settings, 0.5f);
            SoundVolume.SetMuted(w.Engine.Settings, true);
        });
        OpenSettings(world);
        RectArea bar = world.Get<UIRect>($"{Main}/Volume Bar").ScreenRect;

        world.Touch.Press(new Vec2(bar.Min.X + (0.5f * bar.Size.X), bar.Center.Y));
        world.Frames(1);
        world.Touch.Release();
        world.Frames(2);

        Assert.False(SoundVolume.IsMuted(world.Engine.Settings));
        Assert.Equal(50, world.Engine.Settings.GetInt(SoundVolume.SettingKey));
        Assert.Equal("Sound: on", Line(world, "Mute Button/Label"));
    }

    [Fact]
    public void TheFullscreenSwitchStartsFromTheWindowAsItIs()
    {
        using GameWorld world = Game();
        // Changes the window directly and leaves the stored setting alone, so the label can only
        // be right if it is taken from the window.
        world.Engine.Screen.Fullscreen = true;
        OpenSettings(world);
        Assert.Equal("Fullscreen: on", Line(world, "Fullscreen Button/Label"));

        world.Tap($"{Main}/Fullscreen Button");

        // The tap reverses what the window was, on to off, and stores the result.
        Assert.False(FullscreenSetting.Get(world.Engine.Settings));
        Assert.Equal("Fullscreen: off", Line(world, "Fullscreen Button/Label"));
    }

    [Fact]
    public void BackToRedForgetsTheChoiceSoEachRingKeepsItsOwnColour()
    {
        using GameWorld world = Game();
        OpenSettings(world);
        // Three taps go Blue, Orange and back to Red.
        for (int i = 0; i < 3; i++)
        {
            world.Tap($"{Main}/Colour Button");
        }

        // Red is kept as the absence of the key and not as a colour number, so returning to it
        // must remove the entry.
        Assert.False(world.Engine.Settings.HasKey(LockColourSetting.Key));
        Assert.Equal("Lock colour: Red", Line(world, "Colour Button/Label"));
    }

    [Fact]
    public void AColourWrittenByHandIsShownAsTheRingsShowItAndTheNextTapGoesBackToRed()
    {
        using GameWorld world = Game(w => w.Engine.Settings.SetInt(LockColourSetting.Key, 0x00ff00));
        OpenSettings(world);
        Assert.Equal("Lock colour: your own", Line(world, "Colour Button/Label"));
        // 0x00ff00 holds red, green and blue in that order, a byte each: 0, 255 and 0 become 0, 1
        // and 0.
        Assert.Equal(new Rgba(0f, 1f, 0f), world.Get<UIImage>($"{Main}/Colour Button/Swatch").Color);

        // A colour outside the button's own list has no next one, so the tap starts again at Red
        // and drops the key.
        world.Tap($"{Main}/Colour Button");

        Assert.Equal("Lock colour: Red", Line(world, "Colour Button/Label"));
        Assert.False(world.Engine.Settings.HasKey(LockColourSetting.Key));
    }

    [Fact]
    public void ResetProgressAsksFirstAndThenForgetsOnlyTheProgress()
    {
        using GameWorld world = Game(w =>
        {
            // Three stars, 40 tenths of a second and no hits. Together with the two level indexes
            // this is the progress to be forgotten, while the volume set below is a preference
            // that must survive.
            BestResults.Offer(w.Engine.Settings, "First", new LevelScore(3, 40, 0));
            w.Engine.Settings.SetInt(LevelLoader.LEVEL_SAVE_KEY, 1);
            w.Engine.Settings.SetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY, 1);
            SoundVolume.Set(w.Engine.Settings, 0.4f);
        });
        // Starting in the second level matters: arriving in "First" later can then only come from
        // the reset.
        Assert.Equal("Second", world.ActiveScene);
        OpenSettings(world);
        // Taken after the window is open, so that nothing written on the way there shows up as a
        // difference later.
        string[] before = [.. File.ReadAllLines(world.Engine.Settings.FilePath!)];

        // The first tap only asks; keeping the progress goes back and changes nothing.
        world.Tap($"{Main}/Reset Button");
        Assert.True(world.Find("UI/Settings Window/Card/Confirm").ActiveSelf);
        Assert.False(world.Find(Main).ActiveSelf);
        world.Tap("UI/Settings Window/Card/Confirm/Keep Button");
        Assert.True(world.Find(Main).ActiveSelf);
        Assert.Equal(before, File.ReadAllLines(world.Engine.Settings.FilePath!));

        world.Tap($"{Main}/Reset Button");
        world.Tap("UI/Settings Window/Card/Confirm/Reset Button");
        // Confirming the reset loads the first level again, so both the scene and the playing
        // state are awaited before anything is read.
        world.RunUntil(() => world.ActiveScene == "First" && GameManager.CurrentGameState == GameStates.Playing);
        world.Advance(1.5f);

        // A second store opened on the same folder reads what was written to disk, not what the
        // running game holds in memory.
        SettingsStore fromDisk = new(_data.FullName);
        Assert.Null(BestResults.Read(fromDisk, "First"));
        // Zero has to be stored: with the fallback of -1, a key that was only removed would fail.
        Assert.Equal((0, 0), (fromDisk.GetInt(LevelLoader.LEVEL_SAVE_KEY, -1), fromDisk.GetInt(LevelLoader.REACHED_LEVEL_SAVE_KEY, -1)));
        Assert.Equal(0.4f, SoundVolume.Get(fromDisk));
        Assert.Equal(0, world.Loader.ReachedIndex);
        Assert.False(Shows(world, "UI/Settings Window"));
    }
}
