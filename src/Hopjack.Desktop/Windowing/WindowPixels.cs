using Raylib_cs;

namespace Hopjack.Desktop.Windowing;

/// <summary>
/// The mouse in drawing pixels. Raylib reports the mouse in window coordinates, which are drawing
/// pixels everywhere but on a high-resolution macOS display, where the window is measured in points
/// and drawn at twice (or more) the pixels.
/// </summary>
internal static class WindowPixels
{
    /// <summary>The mouse from the drawing area's top-left, y down, in drawing pixels.</summary>
    public static Vec2 Mouse()
    {
        Vec2 m = Raylib.GetMousePosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        return w > 0 && h > 0
            ? new Vec2(m.X * Raylib.GetRenderWidth() / w, m.Y * Raylib.GetRenderHeight() / h)
            : m;
    }
}
