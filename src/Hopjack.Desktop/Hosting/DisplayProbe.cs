using System.Runtime.InteropServices;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Checks that a window can be opened before Raylib tries: its window layer aborts the whole
/// process when there is no display, so the host asks the X server itself first and turns every
/// failure into one sentence. Only where that layer speaks X11 (Linux): on Windows and macOS it
/// opens windows of the system's own, with no X server to ask.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when the display answers (or there is no X11 to ask).</summary>
    public static string? FindProblem(Func<string, string?> environment) =>
        FindProblem(environment, WindowLayerUsesX11(RuntimeInformation.IsOSPlatform));

    /// <summary>As <see cref="FindProblem(Func{string, string?})"/>, on a system whose window layer does (or does not) use X11.</summary>
    internal static string? FindProblem(Func<string, string?> environment, bool x11)
    {
        if (!x11)
        {
            return null;
        }
        string? problem = FindX11Problem(environment, out XConnection? connection);
        connection?.Dispose();
        return problem;
    }

    /// <summary>
    /// Why no window with an OpenGL 3.3 context can be opened, or null when one can (or there is no X11 to
    /// ask). When one can on X11, <paramref name="connection"/> is a connection to the display that the
    /// caller holds until its window is closed (see <see cref="XConnection"/>).
    /// </summary>
    public static string? FindWindowProblem(Func<string, string?> environment, out XConnection? connection)
    {
        connection = null;
        if (!WindowLayerUsesX11(RuntimeInformation.IsOSPlatform))
        {
            return null;
        }
        string? problem = FindX11Problem(environment, out connection) ?? GlProbe.FindProblem(connection!);
        if (problem is null)
        {
            // The connection held is a fresh one, opened before the probed one closes (so the server does not
            // reset): the GL library keeps its own state for a display it was asked about (its renderer among
            // it), which goes with that connection instead of staying for the whole run beside the window's.
            XConnection probed = connection!;
            connection = XConnection.Open(probed.Library, probed.Name);
            probed.Dispose();
            return connection is null ? CannotOpen(probed.Name) : null;
        }
        connection?.Dispose();
        connection = null;
        return problem;
    }

    /// <summary>True on the systems whose bundled window layer draws through X11: Linux (a Wayland desktop serves it through XWayland).</summary>
    internal static bool WindowLayerUsesX11(Func<OSPlatform, bool> isSystem) => isSystem(OSPlatform.Linux);

    /// <summary>Why the X server named by <c>DISPLAY</c> cannot be reached, or null when it answers (and <paramref name="connection"/> is open to it).</summary>
    private static string? FindX11Problem(Func<string, string?> environment, out XConnection? connection)
    {
        connection = null;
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
        connection = XConnection.Open(x11, display);
        if (connection is null)
        {
            return CannotOpen(display);
        }
        return null;
    }

    private static string CannotOpen(string display) => $"cannot open display '{display}' (is the X server running and may this user connect?)";
}
