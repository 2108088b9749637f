namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Runs the game so that its end is always told: an error nothing else caught (on the main thread or
/// any other) becomes a crash report in the data folder and one line naming it, the log marks the run's
/// end, and the next start says in one line how the run before it ended when that was not cleanly.
/// </summary>
internal static class CrashGuard
{
    /// <summary>Runs <paramref name="play"/> and returns its exit code, or 1 when it threw.</summary>
    public static int Run(HostLog log, TextWriter error, Func<int> play)
    {
        SayHowTheLastRunEnded(log, error);
        UnhandledExceptionEventHandler onThread = (_, e) => Report(log, error, (Exception)e.ExceptionObject);
        AppDomain.CurrentDomain.UnhandledException += onThread;
        int exit = GameLauncher.ExitFailure;
        try
        {
            exit = play();
        }
        catch (Exception e)
        {
            Report(log, error, e);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThread;
            log.End(exit);
        }

        return exit;
    }

    private static void SayHowTheLastRunEnded(HostLog log, TextWriter error)
    {
        if (log.Folder is { } folder && CrashReport.TakeNew(folder) is { } report)
        {
            error.WriteLine($"hopjack: the last run stopped on an error; its report is {report} (send it along with what happened)");
        }
        else if (log.LastRunEndedUnclean && log.FilePath is { } path)
        {
            error.WriteLine($"hopjack: the last run ended without closing (the game or the machine may have crashed); its log is {path}");
        }
    }

    private static void Report(HostLog log, TextWriter error, Exception e)
    {
        string? report = CrashReport.Write(log, e, DateTimeOffset.Now);
        string message = e.Message.ReplaceLineEndings(" ").Trim();
        error.WriteLine($"hopjack: the game stopped on an unexpected error ({e.GetType().Name}: {message}); "
            + (report is null ? "no report could be written" : $"a report is {report}"));
    }
}
