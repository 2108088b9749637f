using System.Runtime.InteropServices;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// A connection to the X server that the display probe opens and the host holds, asking nothing on it,
/// until its window has closed. An X server whose last client leaves resets itself, and refuses new
/// connections while it does: a game that is the server's only client (under xvfb-run, or started
/// alone on a bare server) would close the probe's connection and open the window layer's into the
/// reset. Held open, the connection keeps the server from resetting until the window layer has its own.
/// </summary>
internal sealed unsafe class XConnection : IDisposable
{
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private IntPtr _handle;

    private XConnection(string name, IntPtr x11, IntPtr handle, delegate* unmanaged<IntPtr, int> close)
    {
        Name = name;
        Library = x11;
        _handle = handle;
        _close = close;
    }

    /// <summary>The display it is connected to, as DISPLAY names it.</summary>
    public string Name { get; }

    /// <summary>The loaded libX11 the connection was made through.</summary>
    public IntPtr Library { get; }

    /// <summary>Xlib's Display pointer; zero once disposed.</summary>
    public IntPtr Handle => _handle;

    /// <summary>Connects to the display <paramref name="name"/> through the loaded libX11; null when the server does not answer.</summary>
    public static XConnection? Open(IntPtr x11, string name)
    {
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        IntPtr handle;
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            handle = open(p);
        }
        return handle == IntPtr.Zero ? null : new XConnection(name, x11, handle, close);
    }

    public void Dispose()
    {
        if (_handle != IntPtr.Zero)
        {
            _close(_handle);
            _handle = IntPtr.Zero;
        }
    }
}
