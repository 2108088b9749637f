using System.Text.Json;
using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>The settings window in a real window, worked with the mouse where its buttons show, and with the keys and a gamepad.</summary>
public class SettingsWindowTests
{
    // The pause window's Settings button, one of its own colour.
    private static readonly Raylib_cs.Color SettingsButton = new(169, 163, 201, 255);

    // In the 540×960 window: the playing window's pause button, the pause window's Settings button and the
    // settings window's fullscreen switch.
    private const string PauseButton = "503,35";
    private const string Settings = "202,782";
    private const string Fullscreen = "270,455";

    /// <summary>Assets with a level of its own that opens at once, in the first frame, with the shipped level UI.</summary>
    private static string Assets(TempFolder temp) =>
        new TempAssets(temp["assets"]).CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds").CopyFromRepo("fonts").Level("Yard", """
            { "objects": [
              { "template": "GameManager" }, { "template": "InputRig" }, { "template": "LevelUi" },
              { "name": "Level", "components": { "LevelController": {} } },
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 14, -8], "rotation": [55, 0, 0], "components": { "Camera": {} } },
              { "template": "Creature" } ] }
            """).Root;

    private static GameResult Play(string assets, TempFolder temp, string shot, int frames, string script) =>
        GameProcess.RunWindowed(["--assets", assets, "--level", "Yard", "--window-size", "540x960", "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", temp["data"], "--touch-script", script]);

    private static int Stored(TempFolder temp, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp["data"], "settings.json")));
        return doc.RootElement.TryGetProperty(key, out JsonElement v) ? v.GetInt32() : -1;
    }

    [SkippableFact]
    public void TheMouseTurnsFullscreenOnInTheSettingsWindowItStaysOnAtTheNextStartAndF11TurnsItOff()
    {
        using var temp = new TempFolder();
        string assets = Assets(temp);

        GameResult run = Play(assets, temp, temp["on.png"], 90, $"20:down {PauseButton}; 22:up; 45:down {Settings}; 47:up; 70:down {Fullscreen}; 72:up");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal(1, Stored(temp, "FULLSCREEN"));
        // The window fills the screen (1280×720 on the virtual one), whatever size it had.
        var on = Picture.Load(temp["on.png"]);
        Assert.NotEqual((540, 960), (on.Width, on.Height));

        run = Play(assets, temp, temp["again.png"], 10, "1:key a");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var again = Picture.Load(temp["again.png"]);
        Assert.Equal((on.Width, on.Height), (again.Width, again.Height));

        run = Play(assets, temp, temp["off.png"], 90, "5:key f11");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal(0, Stored(temp, "FULLSCREEN"));
        var off = Picture.Load(temp["off.png"]);
        Assert.Equal((540, 960), (off.Width, off.Height));
    }

    [SkippableFact]
    public void TheKeysOpenTheSettingsAGamepadChangesTheShakeAndEscGoesBackToThePause()
    {
        using var temp = new TempFolder();
        string assets = Assets(temp);

        // Esc pauses with Resume focused; down to the row of Settings and Quit, left to Settings, Enter. The
        // settings focus their first button (the volume's step down): the pad's d-pad goes down five (past the
        // music's and the effects' rows) to the shake, A picks the next choice, and Esc leaves the settings
        // for the pause window again.
        GameResult run = Play(assets, temp, temp["back.png"], 130,
            "20:key esc; 35:key down; 38:key down; 41:key down; 44:key down; 47:key left; 50:key enter; "
            + "75:pad button down; 78:pad button down; 81:pad button down; 84:pad button down; 87:pad button down; 90:pad button a; 96:key esc");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal(1, Stored(temp, "SCREEN_SHAKE"));
        Assert.Equal(-1, Stored(temp, "SOUND_VOLUME"));
        var back = Picture.Load(temp["back.png"]);
        Assert.NotNull(back.Centroid(c => Math.Abs(c.R - SettingsButton.R) <= 2 && Math.Abs(c.G - SettingsButton.G) <= 2 && Math.Abs(c.B - SettingsButton.B) <= 2));
    }
}
