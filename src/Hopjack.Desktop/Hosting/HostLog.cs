using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The game's log, <c>hopjack.log</c> in the data folder: every line the host prints on standard error,
/// the sound library's messages, and a line where each run starts and ends, so that a player started
/// from a desktop icon (whose standard error goes nowhere) still has something to send. Kept small: a
/// log past <see cref="RotateAt"/> bytes becomes <c>hopjack.log.1</c> (one old log kept) when a run
/// starts. The last lines are also kept in memory for a crash report. Without a data folder, or when
/// the file cannot be written, the lines are kept in memory only. Main thread, except
/// <see cref="Write"/>, which any thread may call.
/// </summary>
internal sealed class HostLog : IDisposable
{
    public const string FileName = "hopjack.log";

    /// <summary>The size at which the log starts over at the next run, in bytes.</summary>
    public const long RotateAt = 256 * 1024;

    /// <summary>How many of the last lines a crash report quotes.</summary>
    public const int TailLines = 40;

    private const string StartMark = "--- run started, process ";
    private const string EndMark = "--- run ended, exit code ";

    private readonly Queue<string> _tail = new();
    private readonly Func<DateTimeOffset> _clock;
    private StreamWriter? _file;

    private HostLog(string? folder, Func<DateTimeOffset> clock)
    {
        _clock = clock;
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>The data folder the log (and crash reports) go to, or null.</summary>
    public string? Folder { get; }

    /// <summary>The log file, or null when the lines stay in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// True when the log shows that the run before this one never reached its end (the process was
    /// killed, or crashed where no report could be written) and no other copy is running it.
    /// </summary>
    public bool LastRunEndedUnclean { get; private set; }

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Tail
    {
        get
        {
            lock (_tail)
            {
                return [.. _tail];
            }
        }
    }

    /// <summary>Opens the log of <paramref name="folder"/> (null: in memory) and marks the start of this run.</summary>
    public static HostLog Open(string? folder, Func<DateTimeOffset> clock)
    {
        var log = new HostLog(folder, clock);
        if (log.FilePath is { } path)
        {
            try
            {
                Directory.CreateDirectory(folder!);
                log.LastRunEndedUnclean = EndedUnclean(path);
                if (File.Exists(path) && new FileInfo(path).Length > RotateAt)
                {
                    File.Move(path, path + ".1", overwrite: true);
                }

                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                log._file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The game plays on; the lines stay in memory (a crash report still quotes them).
                log._file = null;
            }
        }

        log.Write(StartMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        return log;
    }

    /// <summary>Adds one line, stamped with the time.</summary>
    public void Write(string line)
    {
        string stamped = _clock().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + line;
        lock (_tail)
        {
            if (_tail.Count == TailLines)
            {
                _tail.Dequeue();
            }

            _tail.Enqueue(stamped);
            try
            {
                _file?.WriteLine(stamped);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk costs the log, not the game.
                _file = null;
            }
        }
    }

    /// <summary>Marks the end of this run with its exit code.</summary>
    public void End(int exitCode) => Write(EndMark + exitCode.ToString(CultureInfo.InvariantCulture));

    public void Dispose()
    {
        lock (_tail)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    // The log's last run started and never ended, and its process is gone.
    private static bool EndedUnclean(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        string? lastStart = null;
        bool ended = false;
        foreach (string line in LastLines(path))
        {
            if (line.Contains(StartMark, StringComparison.Ordinal))
            {
                lastStart = line;
                ended = false;
            }
            else if (line.Contains(EndMark, StringComparison.Ordinal))
            {
                ended = true;
            }
        }

        if (lastStart is null || ended)
        {
            return false;
        }

        string pid = lastStart[(lastStart.IndexOf(StartMark, StringComparison.Ordinal) + StartMark.Length)..];
        return !int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !IsRunning(id);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    // The log's last lines (at most its last 64 KB), without reading a large file whole.
    private static string[] LastLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long from = Math.Max(0, stream.Length - (64 * 1024));
        stream.Seek(from, SeekOrigin.Begin);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string text = reader.ReadToEnd();
        return text.Split('\n');
    }
}
