using System.Diagnostics;
using System.Globalization;

namespace Hopjack.Desktop.Tests.Support;

/// <summary>
/// A started run of the built game whose output is read as it goes: a test can signal it as a terminal
/// would, then wait for its end. Disposing it kills what is still running.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly bool _underXvfb;
    private readonly IDisposable? _leftovers;
    private readonly Task<string> _output;
    private readonly Task<string> _error;
    private bool _disposed;

    /// <summary>A run of <paramref name="process"/>; <paramref name="leftovers"/> (files the run used) is disposed once it has ended.</summary>
    public RunningGame(Process process, bool underXvfb, IDisposable? leftovers = null)
    {
        _process = process;
        _underXvfb = underXvfb;
        _leftovers = leftovers;
        _output = process.StandardOutput.ReadToEndAsync();
        _error = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Sends the signal <paramref name="name"/> (<c>TERM</c>, <c>INT</c>) to the game itself, not to the
    /// xvfb-run script around it, as <c>kill</c> in a terminal does.
    /// </summary>
    public void Signal(string name)
    {
        var info = new ProcessStartInfo("kill") { UseShellExecute = false };
        info.ArgumentList.Add("-s");
        info.ArgumentList.Add(name);
        info.ArgumentList.Add(GamePid().ToString(CultureInfo.InvariantCulture));
        using Process kill = Process.Start(info) ?? throw new InvalidOperationException("could not start kill");
        kill.WaitForExit();
        Assert.True(kill.ExitCode == 0, $"kill -s {name} failed");
    }

    /// <summary>
    /// Waits until the file <paramref name="path"/> is there (written, or renamed into place) or the game
    /// has ended; past <paramref name="limit"/> the test fails. True when the file came first.
    /// </summary>
    public bool WaitForFile(string path, TimeSpan limit)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var appeared = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var watcher = new FileSystemWatcher(folder, Path.GetFileName(path));
        watcher.Created += (_, _) => appeared.TrySetResult();
        watcher.Renamed += (_, _) => appeared.TrySetResult();
        watcher.EnableRaisingEvents = true;
        if (!File.Exists(path))
        {
            int first = Task.WaitAny([appeared.Task, _process.WaitForExitAsync()], limit);
            Assert.True(first >= 0, $"{path} was not written within {limit.TotalSeconds} s");
        }
        return File.Exists(path);
    }

    /// <summary>Waits for the end of the run; past <paramref name="limit"/> the game is killed and the test fails.</summary>
    public GameResult WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {limit.TotalSeconds} s: {_process.StartInfo.FileName} {string.Join(' ', _process.StartInfo.ArgumentList)}");
        }
        _process.WaitForExit();
        return new GameResult(_process.ExitCode, _output.GetAwaiter().GetResult(), _error.GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        _leftovers?.Dispose();
    }

    // Under xvfb-run the game is the script's child that runs Hopjack.dll (the other one is the X server).
    private int GamePid()
    {
        if (!_underXvfb)
        {
            return _process.Id;
        }
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
            {
                continue;
            }
            try
            {
                // The parent id is the second field after the command name, which is in parentheses.
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1], CultureInfo.InvariantCulture) == _process.Id
                    && File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("Hopjack.dll", StringComparison.Ordinal))
                {
                    return pid;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A process that ended while the list was read, or one that is not ours to read.
            }
        }
        throw new InvalidOperationException("the game's process under xvfb-run was not found");
    }
}
