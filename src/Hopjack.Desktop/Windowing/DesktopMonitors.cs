using Raylib_cs;

namespace Hopjack.Desktop.Windowing;

/// <summary>The connected monitors as the open window's layer sees them (needs an open, possibly hidden, window).</summary>
internal static class DesktopMonitors
{
    public static MonitorArea[] Read()
    {
        int count = Raylib.GetMonitorCount();
        var bounds = new ScreenRect[count];
        for (int i = 0; i < count; i++)
        {
            Vec2 at = Raylib.GetMonitorPosition(i);
            bounds[i] = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        ScreenRect[] work = WorkAreas.Read(bounds);
        // Window sizes are in pixels except on macOS, where they are in points and the drawing
        // surface is made at the display's full resolution anyway.
        float scale = OperatingSystem.IsMacOS() ? 1f : Raylib.GetWindowScaleDPI().Y;
        var monitors = new MonitorArea[count];
        for (int i = 0; i < count; i++)
        {
            monitors[i] = new MonitorArea(bounds[i], work[i], scale);
        }
        return monitors;
    }
}
