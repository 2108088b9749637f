using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>The built game's command line, end to end, without a window.</summary>
public class CommandLineRunTests
{
    public static TheoryData<string[], string> BadRuns => new()
    {
        { ["--bogus"], "unknown option '--bogus'" },
        { ["--level"], "--level needs a value" },
        { ["--frames", "0", "--headless"], "at least 1" },
        { ["--screenshot", "shot.png"], "--screenshot needs --frames" },
        { ["--headless", "--level", "../assets/project"], "not a valid scene name" },
        { ["--headless", "--level", "NoSuchLevel", "--frames", "1"], "no scene named 'NoSuchLevel'" },
        { ["--headless", "--assets", "/nonexistent/hopjack-assets", "--frames", "1"], "no assets folder" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void BadInputGivesOneLineAndAFailingExit(string[] args, string expected)
    {
        using var temp = new TempFolder();
        GameResult run = GameProcess.Run([.. args, "--data-dir", temp["data"]]);

        Assert.NotEqual(0, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("hopjack: ", line);
        Assert.Contains(expected, line);
        Assert.Equal("", run.Output);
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
            env.Remove("WAYLAND_DISPLAY");
        });

        Assert.NotEqual(0, run.ExitCode);
        Assert.Equal($"hopjack: {expected}", Assert.Single(run.ErrorLines)[..(9 + expected.Length)]);
    }

    [Fact]
    public void HeadlessRunsTheLevelForTheGivenFramesQuietly()
    {
        using var temp = new TempFolder();
        GameResult run = GameProcess.Run(["--headless", "--level", "Sandbox", "--frames", "30", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void FrameCostPrintsPercentilesAndAllocations()
    {
        using var temp = new TempFolder();
        GameResult run = GameProcess.Run(["--frame-cost", "60", "--level", "Sandbox", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains("frame cost of Sandbox: 60 frames", run.Output);
        Assert.Matches(@"frame time ms: p50 \d+\.\d{3}  p90 \d+\.\d{3}  p99 \d+\.\d{3}  max \d+\.\d{3}", run.Output);
        Assert.Matches(@"allocated bytes per frame: mean \d+\.\d  max \d+  total \d+", run.Output);
    }
}
