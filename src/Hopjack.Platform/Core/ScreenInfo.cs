namespace Hopjack.Platform.Core;

/// <summary>The size of the window's drawing area in pixels, and whether it fills the screen; the desktop host keeps both current.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>True while the window fills the screen (false without a window).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Width divided by height.</summary>
    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
