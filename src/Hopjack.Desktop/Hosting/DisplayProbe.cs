using System.Runtime.InteropServices;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: its window layer aborts the whole
/// process when there is no display, so the host asks the X server itself first and turns every
/// failure into one sentence.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when the display answers.</summary>
    public static unsafe string? FindProblem(Func<string, string?> environment)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            // The bundled window layer speaks X11 only; a Wayland session serves it through XWayland,
            // which sets DISPLAY.
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run from a desktop session, or under xvfb-run)"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (Hopjack needs X11 or XWayland)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return "cannot open a window: the X11 client library (libX11.so.6) is not installed";
        }
        // The library stays loaded: the window layer loads it again right after.
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        IntPtr handle;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        fixed (byte* p = name)
        {
            handle = open(p);
        }
        if (handle == IntPtr.Zero)
        {
            return $"cannot open display '{display}' (is the X server running and may this user connect?)";
        }
        close(handle);
        return null;
    }
}
