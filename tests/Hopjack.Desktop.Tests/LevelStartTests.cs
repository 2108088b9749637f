using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>Where the built game starts: the loader scene, which resumes or starts a level of the list.</summary>
public class LevelStartTests
{
    // Enough headless frames for the loader's background load of the first level to finish.
    private const string Frames = "3000";

    [Theory]
    [InlineData(null, "Tutorial")]
    [InlineData("Level02", "Level02")]
    public void TheGameStartsThroughTheLoaderSceneOnTheFirstLevelOrTheNamedEntryOfTheList(string? level, string started)
    {
        using var temp = new TempFolder();
        string[] choice = level is null ? [] : ["--level", level];
        GameResult run = GameProcess.Run(["--headless", .. choice, "--frames", Frames, "--data-dir", temp["data"]]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        string analytics = File.ReadAllText(temp["data/analytics.jsonl"]);
        Assert.Contains($"\"event\":\"level_started\",\"scene\":\"{started}\"", analytics, StringComparison.Ordinal);
    }
}
