using System.Diagnostics;
using Hopjack.Desktop.Hosting;

namespace Hopjack.Desktop.Tests.Support;

/// <summary>What a run of the built game printed and returned.</summary>
internal sealed record GameResult(int ExitCode, string Output, string Error)
{
    /// <summary>Standard error's non-empty lines.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>
/// Runs the built game (Hopjack.dll, copied beside the tests) as a child process. Window runs use
/// the display the tests have, or a virtual one through xvfb-run; when there is neither, window
/// tests are skipped, unless HOPJACK_REQUIRE_DISPLAY=1 (CI) turns that into a failure.
/// </summary>
internal static class GameProcess
{
    public const string RequireDisplayVariable = "HOPJACK_REQUIRE_DISPLAY";

    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Hopjack.dll");

    /// <summary>Runs the game without needing a display (headless runs, command-line errors).</summary>
    public static GameResult Run(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
        => Start(DotnetHost(), [GameDll, .. args], environment);

    /// <summary>Runs the game in a real window; skips (or fails in CI) when no display can be had.</summary>
    public static GameResult RunWindowed(IEnumerable<string> args) => Wait(StartWindowed(args));

    /// <summary>
    /// Starts the game in a real window and leaves it running, for a test that ends it from outside; skips
    /// (or fails in CI) when no display can be had. Dispose the game to make sure it is gone.
    /// </summary>
    public static RunningGame StartWindowed(IEnumerable<string> args)
    {
        if (DisplayProbe.FindProblem(Environment.GetEnvironmentVariable) is null)
        {
            return new RunningGame(Launch(DotnetHost(), [GameDll, .. args], null), underXvfb: false);
        }
        if (FindOnPath("xvfb-run") is { } xvfb)
        {
            return OnVirtualScreen(xvfb, "", args, null);
        }
        const string reason = "no display and no xvfb-run: the window tests need one of them";
        if (Environment.GetEnvironmentVariable(RequireDisplayVariable) == "1")
        {
            Assert.Fail(reason + $" ({RequireDisplayVariable}=1)");
        }
        throw new SkipException(reason);
    }

    /// <summary>
    /// Runs the game on a virtual screen of its own, started with the X server options
    /// <paramref name="serverOptions"/> (a display without GLX, say); skips when xvfb-run is missing.
    /// </summary>
    public static GameResult RunOnVirtualScreen(string serverOptions, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        if (FindOnPath("xvfb-run") is not { } xvfb)
        {
            const string reason = "no xvfb-run: the test needs a virtual screen it can set up";
            if (Environment.GetEnvironmentVariable(RequireDisplayVariable) == "1")
            {
                Assert.Fail(reason + $" ({RequireDisplayVariable}=1)");
            }
            throw new SkipException(reason);
        }
        return Wait(OnVirtualScreen(xvfb, serverOptions, args, environment));
    }

    // The virtual screen's authority file is one of ours: in a folder of its own, xvfb-run removes that
    // folder as it ends, and the X server's reset when the game (its last client) leaves signals the
    // script then, which can break the removal off and turn the game's exit code into the script's 5.
    private static RunningGame OnVirtualScreen(string xvfb, string serverOptions, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment)
    {
        var auth = new TempFolder();
        try
        {
            string screen = $"-screen 0 1280x720x24 {serverOptions}".TrimEnd();
            return new RunningGame(Launch(xvfb, ["-a", "-n", FreshServerNumber(), "-f", auth["Xauthority"], "-s", screen, DotnetHost(), GameDll, .. args], environment), underXvfb: true, auth);
        }
        catch
        {
            auth.Dispose();
            throw;
        }
    }

    /// <summary>Waits for a started game to end (failing the test past the time limit) and returns what it printed.</summary>
    public static GameResult Wait(RunningGame game)
    {
        using (game)
        {
            return game.WaitForExit(Limit);
        }
    }

    private static GameResult Start(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment)
        => Wait(new RunningGame(Launch(file, args, environment), underXvfb: false));

    private static Process Launch(string file, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        environment?.Invoke(info.Environment);
        Process process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {file}");
        process.StandardInput.Close();
        return process;
    }

    // Where a virtual screen's search for a free display number starts. xvfb-run -a looks for the first
    // number without a lock file and only then starts its server, so two runs started together from the
    // same number can both take it, and one game then draws on the other's screen; starting each search
    // at a number of its own keeps parallel window tests apart.
    private static string FreshServerNumber() =>
        System.Security.Cryptography.RandomNumberGenerator.GetInt32(200, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string DotnetHost()
        => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
