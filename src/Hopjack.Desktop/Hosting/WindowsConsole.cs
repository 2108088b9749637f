using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Where the Windows build's output goes. It is a window program, so no console window opens when a
/// player starts it. Its lines go where a console program's would: to the file or pipe its output
/// was sent to, else to the terminal it was started from; <c>--console</c> opens a console window of
/// its own when there is neither. When no console shows them (started from Explorer, or a console
/// window of its own that closes with the game), the lines written to standard error and a crash's
/// report are shown in a message box.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const int AttachParentProcess = -1;
    private const uint FileTypeUnknown = 0;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 2;
    private const uint OpenExisting = 3;
    private const uint IconError = 0x10;

    /// <summary>Runs <paramref name="run"/> with writers for standard output and error as the start of the program allows.</summary>
    public static int Run(string[] args, bool openConsole, Func<string[], TextWriter, TextWriter, int> run)
    {
        if (IsSent(StdOutputHandle) || IsSent(StdErrorHandle))
        {
            return run(args, Console.Out, Console.Error);
        }

        bool attached = AttachConsole(AttachParentProcess);
        TextWriter? console = (attached || (openConsole && AllocConsole())) ? OpenConsole() : null;
        if (console is not null)
        {
            Console.SetOut(console);
            Console.SetError(console);
        }

        if (attached && console is not null)
        {
            return run(args, console, console);
        }

        // Nobody reads standard error here (or the console goes with the game): its lines end in a
        // message box, and so does an error that ends the process (its report is in the data folder,
        // and the next start names it).
        var errors = new StringWriter();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Show($"{errors}hopjack: the game stopped on an unexpected error ({e.ExceptionObject.GetType().Name}: {(e.ExceptionObject as Exception)?.Message})");
        int code = run(args, console ?? TextWriter.Null, console is null ? errors : new Tee(console, errors));
        if (errors.GetStringBuilder().Length > 0)
        {
            Show(errors.ToString().TrimEnd());
        }

        return code;
    }

    // A standard handle that the starting program filled in: a file, a pipe or a console it shares.
    private static bool IsSent(int which)
    {
        IntPtr handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;
    }

    private static StreamWriter? OpenConsole()
    {
        var handle = new SafeFileHandle(CreateFileW("CONOUT$", GenericWrite, FileShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero), ownsHandle: true);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            return null;
        }

        return new StreamWriter(new FileStream(handle, FileAccess.Write)) { AutoFlush = true };
    }

    private static void Show(string text) => _ = MessageBoxW(IntPtr.Zero, text, WindowLoop.Title, IconError);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllocConsole();

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint creation, uint flags, IntPtr template);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);

    /// <summary>Writes to a console and keeps a copy of the text.</summary>
    private sealed class Tee(TextWriter console, TextWriter copy) : TextWriter
    {
        public override System.Text.Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            copy.Write(value);
        }

        public override void Write(string? value)
        {
            console.Write(value);
            copy.Write(value);
        }
    }
}
