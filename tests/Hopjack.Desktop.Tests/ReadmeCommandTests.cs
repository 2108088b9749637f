using System.Text;
using System.Text.RegularExpressions;
using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The README's commands, as a newcomer copies them: every one that starts the game is run here, with the
/// game built beside the tests, bounded to a few frames where the command itself would play until the
/// window is closed, and with the data folder moved into the test's own. The others are named below with
/// where they run; a command added to the README that is neither fails here until it is placed.
/// </summary>
public partial class ReadmeCommandTests
{
    private const string Game = "dotnet run --project src/Hopjack.Desktop -c Release";

    // Commands the README gives that do not start the game, and what runs them.
    private static readonly Dictionary<string, string> RunElsewhere = new(StringComparer.Ordinal)
    {
        ["dotnet test"] = "CI: .ci/run runs it under a virtual screen",
        ["bash .ci/run"] = "CI itself",
        [".ci/windows-under-wine"] = "CI: .ci/run runs it",
        ["dotnet publish src/Hopjack.Desktop -p:PublishProfile=win-x64"] = "CI: .ci/windows-under-wine publishes it and plays it under Wine",
        ["publish/win-x64/Hopjack.exe"] = "CI: .ci/windows-under-wine",
        ["start /wait Hopjack.exe --version"] = "CI: .ci/windows-under-wine runs the published Hopjack.exe --version",
        ["dotnet publish src/Hopjack.Desktop -p:PublishProfile=linux-x64"] = "CI: .ci/run publishes it",
        ["dotnet publish src/Hopjack.Desktop -p:PublishProfile=osx-arm64"] = "CI: .ci/run publishes it",
        ["publish/linux-x64/Hopjack"] = "CI: .ci/run runs it with --version",
        // Not run on this machine: they need another system, or minutes of measuring.
        ["publish/osx-arm64/Hopjack.app"] = "not run: macOS only",
        ["codesign --force --deep --sign - Hopjack.app"] = "not run: macOS only",
        ["xattr -dr com.apple.quarantine Hopjack.app"] = "not run: macOS only",
        ["dotnet run -c Release --project benchmarks/Hopjack.Benchmarks -- --filter '*'"] = "not run: the full measuring suite takes many minutes",
    };

    private static readonly string[] CommandStarts = ["dotnet ", "bash ", ".ci/", "publish/", "codesign ", "xattr ", "start /wait "];

    /// <summary>Every command of the README: the lines of its code blocks and its code spans that start like a command.</summary>
    private static List<string> Commands()
    {
        string readme = File.ReadAllText(Path.Combine(Path.GetDirectoryName(TempAssets.RepoAssets)!, "README.md"));
        var commands = new List<string>();
        foreach (Match block in FencedBlock().Matches(readme))
        {
            commands.AddRange(block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }

        string prose = FencedBlock().Replace(readme, "");
        foreach (Match span in CodeSpan().Matches(prose))
        {
            // A span may be broken over two lines of the README.
            string text = Spaces().Replace(span.Groups[1].Value, " ").Trim();
            // A folder named in passing (`publish/`) is not a command.
            if (CommandStarts.Any(s => text.StartsWith(s, StringComparison.Ordinal)) && !text.EndsWith('/'))
            {
                commands.Add(text);
            }
        }

        return [.. commands.Distinct()];
    }

    public static TheoryData<string> GameCommands()
    {
        var data = new TheoryData<string>();
        foreach (string c in Commands().Where(c => c == Game || c.StartsWith(Game + " -- ", StringComparison.Ordinal)))
        {
            data.Add(c);
        }

        return data;
    }

    [Fact]
    public void EveryCommandOfTheReadmeIsRunHereOrNamedWithWhereItRuns()
    {
        List<string> commands = Commands();
        string[] unplaced = [.. commands.Where(c => c != Game && !c.StartsWith(Game + " -- ", StringComparison.Ordinal) && !RunElsewhere.ContainsKey(c))];

        Assert.True(unplaced.Length == 0, "README commands nothing runs: " + string.Join(" | ", unplaced));
        Assert.True(GameCommands().Count >= 1, "no command of the README starts the game");
    }

    [SkippableTheory]
    [MemberData(nameof(GameCommands))]
    public void TheReadmesGameCommandRuns(string command)
    {
        using var temp = new TempFolder();
        List<string> args = Split(command.Length > Game.Length ? command[(Game.Length + 4)..] : "");

        // The README's own data folder (and the files it names inside it) move into the test's.
        bool bench = args.Count > 0 && args[0] == "bench";
        int dataAt = args.IndexOf("--data-dir");
        string data = temp["data"];
        if (dataAt >= 0)
        {
            string theirs = args[dataAt + 1];
            for (int i = 0; i < args.Count; i++)
            {
                args[i] = args[i].StartsWith(theirs, StringComparison.Ordinal) ? data + args[i][theirs.Length..] : args[i];
            }
        }
        else if (!bench)
        {
            args.AddRange(["--data-dir", data]);
        }

        GameResult run;
        if (bench)
        {
            // The measuring run, on one level and a few frames.
            args.AddRange(["--only", "Tutorial", "--frames", "5", "--warm-up", "2"]);
            run = GameProcess.Run(args);
        }
        else
        {
            // A run that would play until the window closes stops after a moment.
            if (!args.Contains("--frames"))
            {
                args.AddRange(["--frames", "30"]);
            }

            run = GameProcess.RunWindowed(args);
        }

        Assert.True(run.ExitCode == 0, $"'{command}' exited {run.ExitCode}: {run.Error}");
        int shotAt = args.IndexOf("--screenshot");
        if (shotAt >= 0)
        {
            Assert.True(File.Exists(args[shotAt + 1]), $"'{command}' saved no screenshot");
        }
    }

    /// <summary>A command line's words as a POSIX shell splits them (quotes kept together, not kept).</summary>
    private static List<string> Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        char quote = '\0';
        foreach (char c in line)
        {
            if (quote != '\0')
            {
                if (c == quote)
                {
                    quote = '\0';
                }
                else
                {
                    word.Append(c);
                }
            }
            else if (c is '"' or '\'')
            {
                quote = c;
                inWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
            }
            else
            {
                word.Append(c);
                inWord = true;
            }
        }

        if (inWord)
        {
            words.Add(word.ToString());
        }

        return words;
    }

    [GeneratedRegex(@"```[a-z]*\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex FencedBlock();

    [GeneratedRegex(@"`([^`]+)`")]
    private static partial Regex CodeSpan();

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
