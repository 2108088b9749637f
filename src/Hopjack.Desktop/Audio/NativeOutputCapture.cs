using System.Runtime.InteropServices;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// For as long as it lives, sends what native libraries print on the process's standard output and
/// standard error (file descriptors 1 and 2: the sound libraries write there directly, past .NET) to a
/// temporary file, and gives the lines back. Unix only; elsewhere it captures nothing. Main thread,
/// while nothing else prints.
/// </summary>
internal sealed partial class NativeOutputCapture : IDisposable
{
    private readonly string? _path;
    private readonly int _savedOut = -1;
    private readonly int _savedError = -1;
    private bool _restored;

    public NativeOutputCapture()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Console.Out.Flush();
        Console.Error.Flush();
        _path = Path.Combine(Path.GetTempPath(), $"hopjack-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int target = Open(_path, OpenWriteOnly | OpenCreate | OpenTruncate, 0x180);
        if (target < 0)
        {
            _path = null;
            return;
        }

        _savedOut = Dup(1);
        _savedError = Dup(2);
        bool redirected = _savedOut >= 0 && _savedError >= 0 && Dup2(target, 1) >= 0 && Dup2(target, 2) >= 0;
        _ = Close(target);
        if (!redirected)
        {
            Restore();
            _path = null;
        }
    }

    /// <summary>Puts the terminal back and returns the non-empty lines printed meanwhile.</summary>
    public IReadOnlyList<string> Lines()
    {
        Restore();
        if (_path is null)
        {
            return [];
        }

        try
        {
            return [.. File.ReadAllLines(_path).Select(static l => l.Trim()).Where(static l => l.Length > 0)];
        }
        catch (IOException)
        {
            return [];
        }
    }

    public void Dispose()
    {
        Restore();
        if (_path is not null)
        {
            try
            {
                File.Delete(_path);
            }
            catch (IOException)
            {
                // A leftover in the temporary folder is harmless.
            }
        }
    }

    private void Restore()
    {
        if (_restored || _savedOut < 0 || _savedError < 0)
        {
            return;
        }

        _restored = true;
        // C's own buffer of standard output (the sound library's printf) goes to the file, not after it.
        _ = Flush(IntPtr.Zero);
        _ = Dup2(_savedOut, 1);
        _ = Dup2(_savedError, 2);
        _ = Close(_savedOut);
        _ = Close(_savedError);
    }

    // The flags of open(2); the same on Linux (x64, arm64), the one that matters here, and O_CREAT/O_TRUNC differ on macOS.
    private static int OpenWriteOnly => 1;

    private static int OpenCreate => OperatingSystem.IsMacOS() ? 0x200 : 0x40;

    private static int OpenTruncate => OperatingSystem.IsMacOS() ? 0x400 : 0x200;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int onto);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
