/*
 * Works out a usable rectangle for each monitor rectangle the caller passes in. Read is the entry
 * point: on Linux it queries the X server once and clips that one rectangle to each monitor, while
 * on Windows it queries user32 separately for each monitor. Both native helpers return null when
 * they get no answer, and Read then falls back to the monitor's full bounds. No state is kept
 * between calls, so each call reflects the desktop's current settings.
 */
using System.Runtime.InteropServices;

namespace Hopjack.Desktop.Windowing;

/// <summary>
/// The part of each monitor that windows may use, asked of the desktop itself because Raylib only
/// tells whole monitor sizes: on X11 the desktop's work area (the window manager's
/// <c>_NET_WORKAREA</c>, which leaves out panels and docks) cut to each monitor, on Windows each
/// monitor's work area (without the task bar). Elsewhere, or when the desktop does not say, a
/// monitor's work area is the whole monitor, which the 90% rule of the default window still leaves
/// room around.
/// </summary>
internal static partial class WorkAreas
{
    /// <summary>
    /// Serves both as the type requested from XGetWindowProperty and as the type the reply must
    /// carry.
    /// </summary>
    private const nint CardinalAtom = 6;
    private const uint DefaultToNearest = 2;

    /// <summary>
    /// The result has one entry per monitor, in the same order as the input, so callers can pair
    /// them by index.
    /// </summary>
    public static ScreenRect[] Read(IReadOnlyList<ScreenRect> monitors)
    {
        var areas = new ScreenRect[monitors.Count];
        ScreenRect? desktop = OperatingSystem.IsLinux() ? X11WorkArea() : null;
        for (int i = 0; i < areas.Length; i++)
        {
            ScreenRect bounds = monitors[i];
            ScreenRect? work = OperatingSystem.IsWindows() ? WindowsWorkArea(bounds)
                : desktop is { } d ? bounds.Intersect(d)
                : null;
            // An empty rectangle counts as no answer, for instance when the desktop's area does
            // not overlap this monitor.
            areas[i] = work is { Width: > 0, Height: > 0 } w ? w : bounds;
        }
        return areas;
    }

    private static unsafe ScreenRect? X11WorkArea()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        // Loading the library at run time lets a machine without an X display or libX11 fall back
        // through null.
        if (string.IsNullOrEmpty(name) || !NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return null;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var internAtom = (delegate* unmanaged<IntPtr, byte*, int, nint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var rootWindow = (delegate* unmanaged<IntPtr, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var getProperty = (delegate* unmanaged<IntPtr, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, nint**, int>)
            NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");

        IntPtr display;
        byte[] displayName = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = displayName)
        {
            display = open(p);
        }
        if (display == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            nint root = rootWindow(display);
            nint[]? area = Cardinals("_NET_WORKAREA"u8);
            nint[]? current = Cardinals("_NET_CURRENT_DESKTOP"u8);
            // A missing current-desktop property means desktop 0. The work area holds four values
            // (x, y, width, height) per desktop, so desktop 1 reads indices 4 to 7 and needs a
            // length of at least 8; a shorter array yields null.
            int desktop = current is { Length: > 0 } ? (int)current[0] : 0;
            if (area is null || desktop < 0 || (desktop * 4) + 4 > area.Length)
            {
                return null;
            }
            return new ScreenRect((int)area[desktop * 4], (int)area[(desktop * 4) + 1], (int)area[(desktop * 4) + 2], (int)area[(desktop * 4) + 3]);

            // A root window property of 32-bit cardinals, which Xlib hands out as C longs.
            nint[]? Cardinals(ReadOnlySpan<byte> atomName)
            {
                // The extra byte is for the terminating zero, which the span of a u8 literal
                // leaves out.
                Span<byte> z = stackalloc byte[atomName.Length + 1];
                atomName.CopyTo(z);
                nint atom;
                fixed (byte* a = z)
                {
                    // The last argument, 1, asks only for an existing atom, so an unknown name
                    // gives 0 instead of being created.
                    atom = internAtom(display, a, 1);
                }
                if (atom == 0)
                {
                    return null;
                }
                nint type;
                int format;
                nuint count, after;
                nint* data = null;
                int status = getProperty(display, root, atom, 0, 1024, 0, CardinalAtom, &type, &format, &count, &after, &data);
                try
                {
                    // The values are copied into a managed array before the finally block frees
                    // Xlib's buffer. Format 32 still means pointer-sized elements here, hence nint
                    // rather than int.
                    return status == 0 && data is not null && type == CardinalAtom && format == 32
                        ? new ReadOnlySpan<nint>(data, (int)count).ToArray()
                        : null;
                }
                finally
                {
                    if (data is not null)
                    {
                        free(data);
                    }
                }
            }
        }
        finally
        {
            close(display);
        }
    }

    private static ScreenRect? WindowsWorkArea(ScreenRect bounds)
    {
        // The monitor is found by its centre: bounds at 1920,0 sized 1920x1080 give the point
        // 2880,540.
        nint monitor = MonitorFromPoint(new Point(bounds.X + (bounds.Width / 2), bounds.Y + (bounds.Height / 2)), DefaultToNearest);
        // GetMonitorInfoW requires the structure's size to be filled in before the call.
        var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
        if (monitor == 0 || !GetMonitorInfoW(monitor, ref info))
        {
            return null;
        }
        Rect w = info.Work;
        // Windows reports edges, so the size is a difference: top 0 and bottom 1040 give height
        // 1040.
        return new ScreenRect(w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top);
    }

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static partial nint MonitorFromPoint(Point point, uint flags);

    [LibraryImport("user32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetMonitorInfoW(nint monitor, ref MonitorInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct Point(int x, int y)
    {
        public int X = x;
        public int Y = y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    /// <summary>
    /// Field order and types must match the native MONITORINFO, because user32 writes straight into
    /// this layout.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor;
        public Rect Work;
        public uint Flags;
    }
}
