/*
 * Runs the built game as a separate process and checks its exit codes and printed lines for
 * automatic play, touch recording, replay and the soak command. A recording made by one run is
 * handed to a second run through a temporary folder, and the two end lines are compared. Two
 * things happen in the test's own process instead: the refused option pairs go straight to the
 * parser, and the expected level order is read through an engine.
 */
using System.Text.RegularExpressions;
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>The autoplay, record and replay options and the soak command, run as the built game.</summary>
public sealed partial class AutoplayCommandTests
{
    [Fact]
    public void AutoplayAllPrintsOneResultLinePerLevelOfTheListInOrder()
    {
        GameResult run = GameProcess.Run(["--headless", "--autoplay-all"]);

        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Other output is let through. A malformed result line is dropped here too, and then shows
        // up below as a missing level.
        string[] results = [.. lines.Where(l => ResultLine().IsMatch(l))];
        List<string> levels = ShippedLevelList();
        // The first word of a result line is the level name; comparing whole sequences catches a
        // missing, repeated or misplaced level.
        Assert.Equal(levels, results.Select(l => l.Split(' ')[0]));
        bool allWon = results.All(l => l.Contains("result=won", StringComparison.Ordinal));
        // A lost level does not fail the test. The exit code only has to agree with the printed
        // results: 0 when all are won, 1 when at least one is lost.
        Assert.True(run.ExitCode == (allWon ? 0 : 1), $"exit {run.ExitCode}: {run.Error}\n{run.Output}");
    }

    [Fact]
    public void AHeadlessAutoplayRecordedToAFileReplaysToTheSameEndState()
    {
        using var temp = new TempFolder();
        string file = temp["runs/autoplay.txt"];
        GameResult recorded = GameProcess.Run(["--headless", "--autoplay", "--frames", "900", "--record", file]);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}: {recorded.Error}");
        Assert.Contains("hopjack-touches 1", File.ReadAllText(file), StringComparison.Ordinal);

        GameResult replayed = GameProcess.Run(["--headless", "--replay", file]);

        Assert.True(replayed.ExitCode == 0, $"exit {replayed.ExitCode}: {replayed.Error}\n{replayed.Output}");
        Assert.Contains("replay: the run ends as recorded", replayed.Output, StringComparison.Ordinal);
        Assert.Equal(EndLine(recorded.Output), EndLine(replayed.Output));
    }

    [Fact]
    public void AReplayThatEndsElsewhereThanRecordedFailsWithOneLine()
    {
        using var temp = new TempFolder();
        string file = temp["moved.txt"];
        // The script is well formed, so the replay gets as far as comparing end states; the
        // failure must come from the end line and not from parsing.
        File.WriteAllText(file, "hopjack-touches 1\nscreen 540 960\n40 down 0 270 200\n60 move 0 300 100\n90 up 0 300 100\nend 120 0000000000000001\n");

        GameResult run = GameProcess.Run(["--headless", "--replay", file]);

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.ErrorLines);
        Assert.Contains("ends in another state than recorded", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the arguments and a fragment of the expected message.
    /// </summary>
    public static TheoryData<string[], string> BadAutoplayRuns => new()
    {
        { ["--autoplay-all"], "--autoplay-all needs --headless" },
        { ["--replay", "r.txt", "--autoplay"], "cannot be combined with --autoplay" },
        { ["--replay", "r.txt", "--record", "s.txt"], "--replay and --record cannot be combined" },
        { ["--autoplay", "--touch-script", "5:down 1,1; 9:up"], "cannot be combined with --touch-script" },
        { ["--record", "s.txt", "--headless"], "needs --frames N" },
        { ["--record"], "--record needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadAutoplayRuns))]
    public void AutoplayOptionsThatCannotGoTogetherAreRefused(string[] args, string expected)
    {
        // No game starts and parsing is refused first, so r.txt and s.txt need not exist.
        Assert.False(HostOptionsParser.TryParse(args, out _, out string error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("missing.txt", null, "--replay: cannot read")]
    [InlineData("broken.txt", "hopjack-touches 1\n12 jump 0 1 1\n", "line 2: a step is")]
    public void AReplayFileThatCannotBeUsedGivesOneLine(string name, string? text, string expected)
    {
        using var temp = new TempFolder();
        if (text is not null)
        {
            File.WriteAllText(temp[name], text);
        }

        GameResult run = GameProcess.Run(["--headless", "--replay", temp[name]]);

        Assert.Equal(1, run.ExitCode);
        Assert.Single(run.ErrorLines);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ASoakPrintsItsFiguresAtTheStartAndTheEnd()
    {
        GameResult run = GameProcess.Run([SoakCommand.Verb, "--minutes", "0.5"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Matches(FiguresLine("start"), run.Output);
        // The two trailing spaces pad "end" to the width of "start", so the figures line up in the
        // output.
        Assert.Matches(FiguresLine("end  "), run.Output);
    }

    [GeneratedRegex(@"^\S+ result=(won|lost) game_s=\d+\.\d retries=\d+ stars=[0-3]$")]
    private static partial Regex ResultLine();

    /// <summary>
    /// The whole output is searched, so (?m) lets ^ match at each line start. The label goes into
    /// the pattern unescaped and must hold no regex characters.
    /// </summary>
    private static Regex FiguresLine(string which) => new($"(?m)^{which} objects=\\d+ timers=\\d+ heap_kb=\\d+ scene=\\S+");

    /// <summary>
    /// Last throws when no line matches, so a run without an end line fails the test.
    /// </summary>
    private static string EndLine(string output) => output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("end frame=", StringComparison.Ordinal));

    private static List<string> ShippedLevelList()
    {
        using var engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot(), ComponentAssemblies = [typeof(GameManager).Assembly] });
        return engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels;
    }
}
