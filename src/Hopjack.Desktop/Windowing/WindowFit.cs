namespace Hopjack.Desktop.Windowing;

/// <summary>
/// Chooses the window the game opens with. The game is a portrait 9:16 picture; by default it gets
/// the largest such window whose height is at most 90% of the monitor's work area, capped at the
/// classic 540×960 (scaled by the monitor's content scale), centred in the work area, so the bottom
/// of the picture, where the thumb-stick lives, is never below the screen edge.
/// </summary>
internal static class WindowFit
{
    public const int BaseWidth = 540;
    public const int BaseHeight = 960;

    /// <summary>Share of the work area's height the default window may take.</summary>
    public const float HeightShare = 0.9f;

    /// <summary>
    /// The smallest window, in pixels: a third of the classic size, still enough to read the HUD and
    /// reach the stick. The default fit never goes below it, a remembered or asked-for size smaller in
    /// either direction is raised to it, and the window cannot be dragged smaller.
    /// </summary>
    public const int MinWidth = 180;

    /// <inheritdoc cref="MinWidth"/>
    public const int MinHeight = 320;

    /// <summary>The default window for a monitor with this work area and content scale.</summary>
    public static ScreenRect Fit(ScreenRect workArea, float scale)
    {
        float s = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        int height = Math.Min((int)MathF.Round(BaseHeight * s), (int)(workArea.Height * HeightShare));
        // A narrow (portrait) monitor can bound the width before the height does.
        height = Math.Min(height, workArea.Width * 16 / 9);
        height = Math.Max(height, MinHeight);
        int width = height * 9 / 16;
        return Centred(workArea, width, height);
    }

    /// <summary>
    /// A window of the given size centred in <paramref name="area"/>; one larger than the area starts
    /// at its top-left instead, so its title bar can still be grabbed.
    /// </summary>
    public static ScreenRect Centred(ScreenRect area, int width, int height)
        => new(area.X + Math.Max(0, (area.Width - width) / 2), area.Y + Math.Max(0, (area.Height - height) / 2), width, height);

    /// <summary>
    /// The window to open: the remembered placement when it is still on a connected monitor, else the
    /// default fit on the remembered monitor when that is still connected (the monitors were moved
    /// around), else on the main monitor (<paramref name="primary"/>). A size given on the command
    /// line wins over both and is centred on the main monitor, windowed. Either size is raised to
    /// <see cref="MinWidth"/> × <see cref="MinHeight"/> when it is smaller.
    /// </summary>
    public static WindowPlacement Choose(IReadOnlyList<MonitorArea> monitors, int primary, WindowPlacement? remembered, (int Width, int Height)? commandLineSize)
    {
        if (commandLineSize is (int askedWidth, int askedHeight))
        {
            commandLineSize = (Math.Max(askedWidth, MinWidth), Math.Max(askedHeight, MinHeight));
        }
        if (remembered is { Window: var kept } && kept.Width > 0 && kept.Height > 0 && (kept.Width < MinWidth || kept.Height < MinHeight))
        {
            // A window shrunk to nothing is not how the player wants the next start to look.
            remembered = remembered with { Window = kept with { Width = Math.Max(kept.Width, MinWidth), Height = Math.Max(kept.Height, MinHeight) } };
        }
        if (monitors.Count == 0)
        {
            (int w, int h) = commandLineSize ?? (BaseWidth, BaseHeight);
            return new WindowPlacement(new ScreenRect(0, 0, w, h), 0, false);
        }
        int main = primary >= 0 && primary < monitors.Count ? primary : 0;
        if (commandLineSize is (int width, int height))
        {
            return new WindowPlacement(Centred(monitors[main].WorkArea, width, height), main, false);
        }
        if (remembered is not null && OnMonitor(monitors, remembered.Window) is int at)
        {
            return remembered with { Monitor = at };
        }
        int fallback = remembered is { Monitor: int m } && m >= 0 && m < monitors.Count ? m : main;
        return new WindowPlacement(Fit(monitors[fallback].WorkArea, monitors[fallback].Scale), fallback, false);
    }

    /// <summary>
    /// The monitor that shows <paramref name="window"/> well enough to use it again, or null: its top
    /// edge (where the title bar is grabbed) must be on that monitor, and the window must fit the
    /// monitor, so that a place remembered on a monitor since unplugged or made smaller is not reused.
    /// </summary>
    public static int? OnMonitor(IReadOnlyList<MonitorArea> monitors, ScreenRect window)
    {
        if (window.Width <= 0 || window.Height <= 0)
        {
            return null;
        }
        for (int i = 0; i < monitors.Count; i++)
        {
            ScreenRect bounds = monitors[i].Bounds;
            ScreenRect shown = window.Intersect(bounds);
            bool topOnScreen = window.Y >= bounds.Y && window.Y < bounds.Bottom && shown.Width >= Math.Min(window.Width, 100);
            bool fits = window.Width <= bounds.Width && window.Height <= bounds.Height;
            if (topOnScreen && fits)
            {
                return i;
            }
        }
        return null;
    }
}
