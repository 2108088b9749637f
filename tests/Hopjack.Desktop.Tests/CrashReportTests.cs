/*
 * Runs HostLog, CrashGuard and CrashReport against temporary data folders and checks what they
 * leave on disk and write to the error stream. Most tests open a log, pass a body to
 * CrashGuard.Run, dispose the log and then read the folder back. State passes from one start to
 * the next only through that folder, so the order of starts within a test matters: the first start
 * after a bad end reports it, the second is silent. Start and Lines are the shared helpers for
 * such a start and its printed lines; one test runs the whole game through GameProcess instead.
 */
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// What a player can send when the game dies: the log in the data folder, a crash report for an error
/// nothing caught, and one line at the next start saying where to find them.
/// </summary>
public class CrashReportTests
{
    /// <summary>
    /// A fixed clock, handed to HostLog.Open as a function, so no test depends on the time it runs
    /// at.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void AnErrorNothingCaughtEndsTheRunWithAReportAndOneLineAndTheNextStartNamesIt()
    {
        using var temp = new TempFolder();
        // The folder is not created here, unlike in the tests that first put a file in it, so
        // opening the log has to cope with it missing.
        string data = temp["data"];
        var error = new StringWriter();
        int exit;
        using (var log = HostLog.Open(data, () => Noon))
        {
            log.Write($"hopjack: loaded {data}/settings.json from /home/ann/games/hopjack");
            // The lambda only throws, which still fits a body returning an exit code; the 1
            // checked below therefore comes from CrashGuard.
            exit = CrashGuard.Run(log, error, () => throw new InvalidOperationException("the frame pacer lost its clock"));
        }

        Assert.Equal(1, exit);
        string line = Assert.Single(Lines(error));
        Assert.StartsWith("hopjack: the game stopped on an unexpected error (InvalidOperationException: the frame pacer lost its clock); a report is ", line);
        string report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        // GetFiles gives paths that begin with data, so the printed line has to end with the whole
        // path of the report, not its bare name.
        Assert.EndsWith(report, line, StringComparison.Ordinal);
        string text = File.ReadAllText(report);
        Assert.Contains("Hopjack ", text, StringComparison.Ordinal);
        Assert.Contains("Platform: ", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the frame pacer lost its clock", text, StringComparison.Ordinal);
        // The line logged above comes back scrubbed in two ways: the data folder turns into
        // <data>, and /home/ann/games/hopjack is cut to its last part, hopjack.
        Assert.Contains("hopjack: loaded <data>/settings.json from hopjack", text, StringComparison.Ordinal);
        // No path of the machine but the data folder's, and that one only as <data>.
        Assert.DoesNotContain(temp.Path, text, StringComparison.Ordinal);
        Assert.DoesNotContain("/home/", text, StringComparison.Ordinal);
        Assert.DoesNotContain(Path.GetDirectoryName(typeof(CrashGuard).Assembly.Location)!, text, StringComparison.Ordinal);
        Assert.EndsWith("--- run ended, exit code 1", File.ReadAllLines(Path.Combine(data, HostLog.FileName))[^1], StringComparison.Ordinal);

        // The next start names the report once, under its lasting name; the start after says nothing.
        string next = Start(data);
        // The pattern fits the report both before and after its renaming, so a single match also
        // shows that the next start neither deleted nor copied it.
        string named = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Equal($"hopjack: the last run stopped on an error; its report is {named} (send it along with what happened)", next);
        Assert.DoesNotContain("crash-new-", named, StringComparison.Ordinal);
        Assert.Equal("", Start(data));
    }

    [Fact]
    public void ARunThatNeverReachedItsEndIsNamedAtTheNextStartWithItsLog()
    {
        // A native crash leaves no report, only a log whose last run has no end.
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, HostLog.FileName);
        // The one run in this log has a start and no end. Its process number, 2147483647, is above
        // the 4194304 that Linux allows at most, so no live process there can hold it.
        File.WriteAllText(path, $"2026-03-14 11:59:00 --- run started, process {int.MaxValue}\n2026-03-14 11:59:01 hopjack: a line\n");

        Assert.Equal($"hopjack: the last run ended without closing (the game or the machine may have crashed); its log is {path}", Start(data));
        // The start above added a run with an end of its own, so the last run in the log is now a
        // closed one.
        Assert.Equal("", Start(data));
    }

    [Fact]
    public void ALogPastItsSizeStartsOverAndKeepsOneOldLog()
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        string path = Path.Combine(data, HostLog.FileName);
        // RotateAt characters plus a 48-character tail put the file just past the limit. The tail
        // is an end line, so the old log closes like a finished run.
        string old = new string('x', (int)HostLog.RotateAt) + "\n2026-03-14 11:00:00 --- run ended, exit code 0\n";
        File.WriteAllText(path, old);

        Start(data);

        Assert.Equal(old, File.ReadAllText(path + ".1"));
        Assert.True(new FileInfo(path).Length < 200, "the new log holds this run alone");
    }

    [Fact]
    public void TheLinesTheGamePrintsGoToTheLogToo()
    {
        using var temp = new TempFolder();
        string data = temp["data"];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ broken");

        GameResult run = GameProcess.Run(["--headless", "--level", "Sandbox", "--frames", "5", "--data-dir", data]);

        Assert.True(run.ExitCode == 0, run.Error);
        string printed = Assert.Single(run.ErrorLines);
        string[] logged = File.ReadAllLines(Path.Combine(data, HostLog.FileName));
        // Three lines: the run's start, the one complaint about the broken settings, and the run's
        // end. EndsWith is used below because each logged line has a time in front.
        Assert.Equal(3, logged.Length);
        Assert.EndsWith(printed, logged[1], StringComparison.Ordinal);
        Assert.EndsWith("--- run ended, exit code 0", logged[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("at Game.Run() in /home/ann/src/hopjack/src/GameLauncher.cs:line 12", "at Game.Run() in GameLauncher.cs:line 12")]
    [InlineData("could not read '/media/usb/levels/Level01.json'", "could not read 'Level01.json'")]
    [InlineData(@"in C:\Users\Ann\hopjack\WindowLoop.cs:line 7", "in WindowLoop.cs:line 7")]
    [InlineData("DATA/settings.json was unreadable", "<data>/settings.json was unreadable")]
    [InlineData("a ratio 3/4 and the word and/or stay", "a ratio 3/4 and the word and/or stay")]
    public void AReportNamesNoPathOfTheMachineButTheDataFolder(string written, string reported)
    {
        const string data = "/home/ann/.local/share/hopjack";

        // DATA in a row stands for the data folder and is swapped in first, so the fourth row is
        // scrubbed as /home/ann/.local/share/hopjack/settings.json. The last row holds slashes
        // that begin no path and must come through unchanged.
        Assert.Equal(reported, CrashReport.Scrub(written.Replace("DATA", data, StringComparison.Ordinal), data));
    }

    // A start of the game on the folder: what it says about the run before.
    private static string Start(string data)
    {
        var error = new StringWriter();
        using (var log = HostLog.Open(data, () => Noon))
        {
            // The body prints nothing and returns 0, so whatever lands in error is about an
            // earlier run. The log is disposed before the method returns, which lets the next
            // start open a finished file.
            CrashGuard.Run(log, error, () => 0);
        }

        return string.Join("\n", Lines(error));
    }

    /// <summary>
    /// Trimming also drops the '\r' that WriteLine leaves before '\n' on Windows, and empty entries
    /// go, so silence gives an empty array.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
