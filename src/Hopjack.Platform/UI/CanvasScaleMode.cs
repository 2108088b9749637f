namespace Hopjack.Platform.UI;

/// <summary>How a <see cref="Canvas"/> chooses its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>Fit the reference resolution into the window (see <see cref="CanvasScaling.ScaleWithScreenSize"/>).</summary>
    ScaleWithScreenSize,

    /// <summary>A fixed number of pixels per canvas unit, whatever the window size.</summary>
    ConstantPixelSize,
}
