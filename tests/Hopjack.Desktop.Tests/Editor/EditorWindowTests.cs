using System.Globalization;
using System.Text.RegularExpressions;
using Hopjack.Desktop.Editor;
using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests.Editor;

/// <summary>The editor in a real window, worked by a script of the mouse and keys where a person would press.</summary>
public sealed partial class EditorWindowTests
{
    // In the 1280×720 editor on Level01 as shipped: Gunner West's body, a place up the yard to drag it to, the
    // palette's NpcGrenadier and a free place near the north-east corner.
    private const string GunnerWest = "598,372";
    private const string DragTo = "560,300";
    private const string GrenadierInPalette = "95,105";
    private const string NorthEast = "700,200";

    private static string Assets(TempFolder temp) =>
        new TempAssets(temp["assets"]).CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds").CopyFromRepo("fonts").CopyFromRepo("levels").Root;

    private static string Frames(int n) => n.ToString(CultureInfo.InvariantCulture);

    [SkippableFact]
    public void AScriptedEditMovesAGuardPlacesAGrenadierAndSavesAndTheAutoplayerWinsTheEditedLevel()
    {
        using var temp = new TempFolder();
        string assets = Assets(temp);
        string level = Path.Combine(assets, "levels", "Level01.json");
        string before = File.ReadAllText(level);

        GameResult run = GameProcess.RunWindowed(["--edit", "Level01", "--assets", assets, "--window-size", "1280x720", "--screenshot", temp["editor.png"], "--frames", Frames(70),
            "--touch-script", $"10:down {GunnerWest}; 15:move 580,330; 20:move {DragTo}; 25:up; 35:down {GrenadierInPalette}; 37:up; 45:down {NorthEast}; 47:up; 55:key ctrl+s"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("saved levels/Level01.json", run.Output, StringComparison.Ordinal);
        string after = File.ReadAllText(level);
        Assert.Contains("""{ "name": "Gunner West", "template": "NpcGunner", "position": [-4, 0, 8.5], "rotation": [0, 170, 0],""", after, StringComparison.Ordinal);
        Assert.Contains("""{ "name": "Grenadier", "template": "NpcGrenadier", "position": [3, 0, 14.5], "rotation": [0, 180, 0] }""", after, StringComparison.Ordinal);
        // Nothing else of the file moved: its lines are the old ones, one changed and one added.
        Assert.Equal(before.Split('\n').Length + 1, after.Split('\n').Length);
        var shot = Picture.Load(temp["editor.png"]);
        Assert.True(IsPanel(shot, 5, 40), "no palette down the left side");

        GameResult played = GameProcess.Run(["--autoplay", "--headless", "--level", "Level01", "--assets", assets]);

        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}: {played.Error}");
        Assert.Matches(WonLine(), played.Output);
    }

    [SkippableFact]
    public void ProveRunsTheAutoplayerOnTheLevelAsEditedAndShowsWhatItMadeOfIt()
    {
        using var temp = new TempFolder();
        string assets = Assets(temp);

        // The Prove button of the top bar, then time for a headless level to be played.
        GameResult run = GameProcess.RunWindowed(["--edit", "Level01", "--assets", assets, "--window-size", "1280x720", "--frames", Frames(900), "--touch-script", "10:down 344,14; 12:up"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Matches(@"hopjack: prove Level01: Won in \d+(\.\d+)? s of play, \d+ retr(y|ies), [1-3] stars?", run.Output);
    }

    [SkippableTheory]
    [InlineData(40, false)]
    [InlineData(80, true)]
    public void F5PlaysTheLevelInTheWindowAndEscComesBackToTheEditor(int frame, bool editor)
    {
        using var temp = new TempFolder();
        string assets = Assets(temp);

        GameResult run = GameProcess.RunWindowed(["--edit", "Level01", "--assets", assets, "--window-size", "1280x720", "--screenshot", temp["shot.png"], "--frames", Frames(frame),
            "--touch-script", "10:key f5; 60:key esc"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Playing, the game's own picture fills the window: the yard, not the editor's palette.
        Assert.Equal(editor, IsPanel(Picture.Load(temp["shot.png"]), 5, 40));
    }

    [SkippableFact]
    public void ThePauseWindowsEditButtonOpensTheLevelInTheEditorInTheSameWindow()
    {
        using var temp = new TempFolder();
        string assets = Assets(temp);

        // Esc pauses; the Edit button sits in the card's top right corner in the 540×960 window.
        GameResult run = GameProcess.RunWindowed(["--level", "Level01", "--assets", assets, "--data-dir", temp["data"], "--window-size", "540x960", "--screenshot", temp["editor.png"], "--frames", Frames(180),
            "--touch-script", "60:key esc; 110:down 412,155; 112:up"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var shot = Picture.Load(temp["editor.png"]);
        // Widened for the editor, its palette down the left side.
        Assert.True(shot.Width > shot.Height, $"{shot.Width}×{shot.Height}");
        Assert.True(IsPanel(shot, 5, 40), "no palette down the left side");
    }

    [Theory]
    [InlineData("../Level01", 2, "hopjack: --edit: '../Level01' is not a level name")]
    [InlineData("/etc/passwd", 2, "hopjack: --edit: '/etc/passwd' is not a level name")]
    [InlineData("Nowhere", 1, "hopjack: --edit: no level named 'Nowhere' (levels/Nowhere.json does not exist)")]
    public void ALevelThatCannotBeEditedIsSaidInOneLine(string name, int exitCode, string line)
    {
        GameResult run = GameProcess.Run(["--edit", name]);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.StartsWith(line, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Level01 result=won game_s=7.6 retries=0 stars=3\nend frame=1", 0, true, "Won in 7.6 s of play, 0 retries, 3 stars")]
    [InlineData("Level01 result=won game_s=20.1 retries=1 stars=1\n", 0, true, "Won in 20.1 s of play, 1 retry, 1 star")]
    [InlineData("Level01 result=lost game_s=180.0 retries=4 stars=0\n", 1, false, "Lost after 180.0 s of play, 4 retries")]
    [InlineData("hopjack: levels/Level01.json: line 3: expected ','\n", 1, false, "Not proved: hopjack: levels/Level01.json: line 3: expected ','")]
    [InlineData("Level02 result=won game_s=7.6 retries=0 stars=3\n", 0, false, "Not proved: Level02 result=won game_s=7.6 retries=0 stars=3")]
    public void TheProofIsReadFromTheAutoplayersResultLine(string output, int exitCode, bool won, string text)
    {
        EditorWindow.ProofResult result = EditorWindow.ReadProof("Level01", output, exitCode);

        Assert.Equal((won, text), (result.Won, result.Text));
    }

    // The editor's panels are a dark slate, darker than anything of a level.
    private static bool IsPanel(Picture p, int x, int y) => p.Pixels[(y * p.Width) + x] is { R: < 60, G: < 60, B: < 70 };

    [GeneratedRegex(@"(?m)^Level01 result=won game_s=\d+\.\d retries=\d+ stars=[1-3]$")]
    private static partial Regex WonLine();
}
