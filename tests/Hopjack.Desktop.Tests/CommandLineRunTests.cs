/*
 * Starts the built game with various options and environments and checks three things: the exit
 * code, the error lines and, in some tests, standard output. Failures that stop the game must give
 * exactly one error line starting with "hopjack: ", while a data folder that cannot be created
 * only gives a warning and the run still exits with 0. Most runs get a data folder inside a
 * temporary folder, which keeps their settings apart from those of other runs.
 */
using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>The built game's command line, end to end, without a window.</summary>
public class CommandLineRunTests
{
    /// <summary>
    /// The path-like level name is refused for its form, while NoSuchLevel is well formed and fails
    /// only in the lookup. That message lists the levels in order, so renaming or reordering the
    /// first four means changing this row.
    /// </summary>
    public static TheoryData<string[], string> BadRuns => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["--level"], "--level needs a value" },
        { ["--frames", "0", "--headless"], "at least 1" },
        { ["--screenshot", "shot.png"], "--screenshot needs --frames" },
        { ["--headless", "--level", "../assets/project"], "not a valid scene name" },
        { ["--headless", "--level", "NoSuchLevel", "--frames", "1"], "no level or scene named 'NoSuchLevel'; the levels are: Tutorial, Level01, Level02, Level03" },
        { ["--headless", "--assets", "/nonexistent/hopjack-assets", "--frames", "1"], "no assets folder" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void BadInputGivesOneLineAndAFailingExit(string[] args, string expected)
    {
        using var temp = new TempFolder();
        // The data folder comes after the row's own arguments. In the bare "--level" row the next
        // argument is therefore "--data-dir", which the parser must not take as the level's name.
        GameResult run = GameProcess.Run([.. args, "--data-dir", temp["data"]]);

        Assert.NotEqual(0, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("hopjack: ", line);
        Assert.Contains(expected, line);
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// Each row holds a label used only in the failure message, the level's JSON and the expected
    /// error. 1e39 is beyond the largest float, about 3.4e38, and so reads as infinity; 1e30 is
    /// finite but outside the allowed range of -100000 to 100000.
    /// </summary>
    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { "a height that reads as infinity", """{"objects": [{"name": "Pole", "components": {"CapsuleCollider": {"height": 1e39}}}]}""", "levels/Broken.json: object 'Pole', field 'CapsuleCollider.height': expected a finite number, got the number 1e39" },
        { "a huge joint anchor", """{"objects": [{"name": "Bone", "components": {"PhysicsBody": {}, "RagdollJoint": {"anchor": [0, 1e30, 0]}}}]}""", "field 'RagdollJoint.anchor': expected a number from -100000 to 100000" },
        { "a null timeline step", """{"objects": [{"name": "T", "components": {"AnimParameterTimeline": {"steps": [null]}}}]}""", "field 'AnimParameterTimeline.steps[0]': expected AnimParameterStep, got null" },
        { "a null burst", """{"objects": [{"name": "Fx", "components": {"ParticleEffect": {"bursts": [null]}}}]}""", "field 'ParticleEffect.bursts[0]': expected ParticleBurst, got null" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelAtStartUpGivesOneLineAndExitCode1(string what, string json, string expected)
    {
        using var temp = new TempFolder();
        string assets = temp.AssetsWithLevel("Broken", json);

        GameResult run = GameProcess.Run(["--headless", "--assets", assets, "--level", "Broken", "--frames", "30", "--data-dir", temp["data"]]);

        // Exactly 1 is required here, not just any failing code, and the label tells which broken
        // level was run.
        Assert.True(run.ExitCode == 1, $"{what}: exit {run.ExitCode}: {run.Error}");
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("hopjack: levels/Broken.json: ", line);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedIsNamedAndTheGamePlaysOn()
    {
        using var temp = new TempFolder();
        // A plain file stands where the parent folder should be, so creating a folder below it
        // fails whatever rights the user has.
        File.WriteAllText(temp["blocker"], "");
        string data = Path.Combine(temp["blocker"], "hopjack");

        GameResult run = GameProcess.Run(["--headless", "--level", "Sandbox", "--frames", "10", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        string line = Assert.Single(run.ErrorLines);
        // The reason in the parentheses is left unchecked; only the text before and after it is
        // fixed.
        Assert.StartsWith($"hopjack: the data folder {data} cannot be created (", line);
        Assert.EndsWith("settings and analytics are kept in memory for this run", line);
    }

    [Theory]
    [InlineData(null, "no display: DISPLAY is not set")]
    [InlineData(":4242", "cannot open display ':4242'")]
    public void WithoutADisplayTheGameSaysSoAndExits(string? display, string expected)
    {
        using var temp = new TempFolder();
        GameResult run = GameProcess.Run(["--level", "Sandbox", "--data-dir", temp["data"]], env =>
        {
            env["DISPLAY"] = display;
            // Without this, a Wayland session on the test machine could be used in place of the
            // missing X display.
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.NotEqual(0, run.ExitCode);
        // 9 is the length of "hopjack: ", so the slice keeps just the expected prefix and ignores
        // what follows. For the unset display that is 9 + 30 = 39 characters.
        Assert.Equal($"hopjack: {expected}", Assert.Single(run.ErrorLines)[..(9 + expected.Length)]);
    }

    /// <summary>
    /// The first row takes GLX away from the display server itself; the others leave the server
    /// alone and change what OpenGL offers through one environment variable, written as NAME=value.
    /// </summary>
    [Theory]
    [InlineData("-extension GLX", null, "has no GLX extension, so no OpenGL (an OpenGL 3.3 display is needed)")]
    [InlineData("", "MESA_GL_VERSION_OVERRIDE=3.0", "offers OpenGL below 3.3 (an OpenGL 3.3 display is needed")]
    [InlineData("", "LIBGL_ALWAYS_INDIRECT=1", "offers OpenGL below 3.3 (an OpenGL 3.3 display is needed")]
    public void OnADisplayWithoutOpenGL33TheGameSaysSoInOneLineAndExits(string server, string? variable, string expected)
    {
        // The window layer would open and the renderer crash the process on its first GL call.
        using var temp = new TempFolder();
        GameResult run = GameProcess.RunOnVirtualScreen(server, ["--level", "Sandbox", "--frames", "3", "--data-dir", temp["data"]], env =>
        {
            // A null variable makes the pattern fail and leaves the environment untouched. The
            // text must split into exactly two parts, so a value containing "=" would not be set.
            if (variable?.Split('=') is [string name, string value])
            {
                env[name] = value;
            }
        });

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Error}");
        string line = Assert.Single(run.ErrorLines);
        // The prefix stops after the colon, because the number of the virtual display is not fixed
        // by the test.
        Assert.StartsWith("hopjack: cannot draw: the display ':", line);
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunsTheLevelForTheGivenFramesQuietly()
    {
        using var temp = new TempFolder();
        GameResult run = GameProcess.Run(["--headless", "--level", "Sandbox", "--frames", "30", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // Exit code 0 alone would let warnings pass; an empty error stream shows that there were
        // none.
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void VersionPrintsTheGameAndTheLibraryVersionsWithoutStartingTheGame()
    {
        // No display is needed, and no asset folder: the version is known without either.
        GameResult run = GameProcess.Run(["--version", "--assets", "/nonexistent/hopjack-assets"], env => env["DISPLAY"] = null);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal("", run.Error);
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The game's own version has to come first; the library lines are looked up by name and
        // may come in any order.
        Assert.Matches(@"^Hopjack \d+\.\d+\.\d+$", lines[0]);
        foreach (string library in new[] { "Raylib-cs", "Jitter2", "Clipper2", ".NET" })
        {
            // Escape keeps the dot of ".NET" literal, and Single requires exactly one line per
            // library. The closing \b lets a suffix follow the third number.
            Assert.Matches($@"^{System.Text.RegularExpressions.Regex.Escape(library)} \d+\.\d+\.\d+\b", lines.Single(l => l.StartsWith(library + " ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void FrameCostPrintsPercentilesAndAllocations()
    {
        using var temp = new TempFolder();
        // No --frames is passed, as --frame-cost carries its own frame count, which the heading
        // must repeat.
        GameResult run = GameProcess.Run(["--frame-cost", "60", "--level", "Sandbox", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("frame cost of Sandbox: 60 frames", run.Output);
        // Only the layout and the number of decimals are checked, since the times depend on the
        // machine.
        Assert.Matches(@"frame time ms: p50 \d+\.\d{3}  p90 \d+\.\d{3}  p99 \d+\.\d{3}  max \d+\.\d{3}", run.Output);
        Assert.Matches(@"allocated bytes per frame: mean \d+\.\d  max \d+  total \d+", run.Output);
    }
}
