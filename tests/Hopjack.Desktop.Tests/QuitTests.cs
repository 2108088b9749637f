using System.Globalization;
using System.Text.Json;
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Input;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// Every way out of the game in its window ends the run with exit code 0, the window's place and the
/// settings saved: the pause window's Quit button, the quit key (from the keyboard or a script), and SIGINT
/// or SIGTERM from a terminal.
/// The runs play Level01 in a 540×960 window with no frame count, so only a way out ends them.
/// </summary>
public class QuitTests
{
    private static readonly string[] PlayLevel01 = ["--level", "Level01", "--window-size", "540x960"];

    [SkippableFact]
    public void TheQuitButtonOfThePauseWindowEndsTheGameWithItsPlaceSaved()
    {
        using var temp = new TempFolder();
        Vec2 pause = WhereItShows("Level UI/Playing Window/Pause Button");
        Vec2 quit = WhereItShows("Level UI/Pause Window/Card/Quit Button");
        // The pause button, then Quit once the pause window has faded in. A person whose first press comes
        // while the level is still loading presses again: the pair is repeated every five seconds.
        var steps = new List<string>();
        for (int start = 240; start < 1800; start += 300)
        {
            steps.Add(Tap(start, pause));
            steps.Add(Tap(start + 50, quit));
        }

        GameResult run = GameProcess.RunWindowed([.. PlayLevel01, "--data-dir", temp["data"], "--touch-script", string.Join("; ", steps)]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        AssertSaved(temp["data"]);
    }

    [SkippableFact]
    public void TheQuitKeyEndsTheGameWithItsPlaceSavedWhenAScriptPressesItToo()
    {
        using var temp = new TempFolder();

        GameResult run = GameProcess.RunWindowed([.. PlayLevel01, "--data-dir", temp["data"], "--touch-script", "60:key ctrl+q"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        AssertSaved(temp["data"]);
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalFromATerminalEndsTheGameWithItsPlaceSaved(string signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill, which Windows does not have");
        using var temp = new TempFolder();
        string settings = Path.Combine(temp["data"], "settings.json");
        using RunningGame game = GameProcess.StartWindowed([.. PlayLevel01, "--data-dir", temp["data"]]);

        // The level's index is stored when it starts, in a frame of the window loop.
        Assert.True(game.WaitForFile(settings, TimeSpan.FromMinutes(1)), "the game ended before its level started");
        game.Signal(signal);
        GameResult run = GameProcess.Wait(game);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        AssertSaved(temp["data"]);
    }

    [Theory]
    [InlineData("Q", "LeftControl", false, true)]
    [InlineData("Q", "RightControl", false, true)]
    [InlineData("Q", "LeftControl", true, true)]
    [InlineData("Q", "LeftControl LeftShift", false, true)]
    // Cmd+Q is the macOS habit; elsewhere Super+Q belongs to the desktop.
    [InlineData("Q", "LeftSuper", true, true)]
    [InlineData("Q", "RightSuper", true, true)]
    [InlineData("Q", "LeftSuper", false, false)]
    [InlineData("Q", "", false, false)]
    [InlineData("Q", "", true, false)]
    [InlineData("Q", "LeftShift", false, false)]
    [InlineData("Q", "LeftAlt", true, false)]
    // The modifier with another key, or pressed on its own.
    [InlineData("W", "LeftControl", false, false)]
    [InlineData("A", "LeftSuper", true, false)]
    [InlineData("LeftControl", "LeftControl", false, false)]
    public void TheQuitKeyIsQWithControlOrOnMacOSCommand(string pressed, string held, bool macOS, bool quits)
    {
        KeyboardKey[] down = [.. held.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>)];
        using var request = QuitRequest.WithoutSignals();

        request.KeyPressed(new KeyPress(Enum.Parse<KeyboardKey>(pressed), KeyModifiersOf.Held(down.Contains)), macOS);

        Assert.Equal(quits, request.IsRequested);
    }

    /// <summary>The middle of the shipped level UI's element at <paramref name="path"/> in a 540×960 window, in pixels from the top-left.</summary>
    private static Vec2 WhereItShows(string path)
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("fonts").CopyFromRepo("sounds").Level("Ui", """{ "objects": [ { "template": "LevelUi" } ] }""");
        using var engine = new Engine(new EngineOptions { AssetRoot = assets.Root, ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly] });
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        Scene scene = engine.Scenes.LoadScene("Ui");
        string[] parts = path.Split('/', 2);
        UIRect rect = scene.Roots.Single(r => r.Name == parts[0]).Node.Find(parts[1])!.GameObject.GetComponent<UIRect>()!;
        Vec2 centre = rect.ScreenRect.Center;
        // The engine's screen counts y up from the bottom; the window counts pixels down from the top.
        return new Vec2(centre.X, engine.Screen.Height - centre.Y);
    }

    private static string Tap(int frame, Vec2 at)
    {
        string xy = string.Create(CultureInfo.InvariantCulture, $"{at.X:F0},{at.Y:F0}");
        return $"{frame}:down {xy}; {frame + 4}:up";
    }

    /// <summary>The window's place and the level in play were written to the data folder.</summary>
    private static void AssertSaved(string data)
    {
        using var window = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        Assert.Equal((540, 960, false), (window.RootElement.GetProperty("width").GetInt32(), window.RootElement.GetProperty("height").GetInt32(), window.RootElement.GetProperty("fullscreen").GetBoolean()));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty(LevelLoader.LEVEL_SAVE_KEY).GetInt32());
        Assert.Equal(1, settings.RootElement.GetProperty(LevelLoader.REACHED_LEVEL_SAVE_KEY).GetInt32());
    }
}
