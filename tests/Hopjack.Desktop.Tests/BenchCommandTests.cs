/*
 * Runs the bench command with very few frames and checks the shape and order of its output, not
 * the timings, which vary by machine. The expected level names are read directly from the shipped
 * JSON list, so the test follows that list without starting an engine. Bad options must end in a
 * single error line with nothing on standard output.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>The headless bench command of the built game: its lines and its mistakes.</summary>
public partial class BenchCommandTests
{
    /// <summary>
    /// Only the name is captured, for the order check; the anchors make an extra or missing figure
    /// fail the match.
    /// </summary>
    [GeneratedRegex(@"^(?<name>\S+) median_ms=\d+\.\d{3} p99_ms=\d+\.\d{3} max_ms=\d+\.\d{3} bytes_per_frame=\d+\.\d load_ms=\d+\.\d$")]
    private static partial Regex CostLine();

    [GeneratedRegex(@"^peak_working_set_mb=\d+\.\d$")]
    private static partial Regex MemoryLine();

    [Fact]
    public void ABenchPrintsOneWellFormedLinePerLevelThenTheStressScenesThenThePeakMemory()
    {
        GameResult run = GameProcess.Run(["bench", "--frames", "5", "--warm-up", "2"]);

        Assert.True(run.ExitCode == 0, run.Error);
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var names = new List<string>();
        // The memory line must be last, and every line before it must be a cost line, so a stray
        // message fails with its own text.
        Assert.Matches(MemoryLine(), lines[^1]);
        foreach (string line in lines[..^1])
        {
            Match m = CostLine().Match(line);
            Assert.True(m.Success, $"not a cost line: '{line}'");
            names.Add(m.Groups["name"].Value);
        }

        Assert.Equal([.. ShippedLevelList(), "stress200", "stress400"], names);
    }

    [Fact]
    public void AnAllocationProfileListsBytesPerFrameByPassThenTheAllocatingFramesUnderTheLine()
    {
        GameResult run = GameProcess.Run(["bench", "--frames", "5", "--warm-up", "2", "--only", "Level01", "--alloc-profile"]);

        Assert.True(run.ExitCode == 0, run.Error);
        // Entries are not trimmed here, because the two-space indent of the profile lines is part
        // of what is checked.
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Matches(CostLine(), lines[0].Trim());
        Assert.Matches(MemoryLine(), lines[^1].Trim());
        // Leaves out the cost line at the front and the last two lines, the frame summary and the
        // memory. With six lines, this checks indexes 1 to 3.
        Assert.All(lines[1..^2], line => Assert.Matches(@"^  \S.* bytes_per_frame=\d+\.\d$", line));

        // Last under the scene: how many of its 5 frames allocated, and the largest (none: a dash).
        Assert.Matches(@"^  frames_allocating=\d/5 largest_frames_bytes=(\d+(,\d+){0,2}|-)$", lines[^2]);
    }

    private static List<string> ShippedLevelList()
    {
        string file = Path.Combine(AssetLibrary.FindAssetRoot()!, "levels", "LevelsHolder.json");
        // JsonDocument rejects comments by default, so they are skipped explicitly. The names are
        // copied into a list before the document is disposed.
        using var json = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        return [.. json.RootElement.GetProperty("fields").GetProperty("Levels").EnumerateArray().Select(e => e.GetString()!)];
    }

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of frames of at least 1, not '0'")]
    [InlineData(new[] { "--only", "Level99" }, "no level or stress scene named 'Level99'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    public void ABadBenchOptionGivesOneLineAndAFailingExit(string[] args, string expected)
    {
        // The verb goes in front, so the rows list only the options that follow it.
        GameResult run = GameProcess.Run(["bench", .. args]);

        Assert.NotEqual(0, run.ExitCode);
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("hopjack bench: ", line);
        Assert.Contains(expected, line);
        Assert.Equal("", run.Output);
    }
}
