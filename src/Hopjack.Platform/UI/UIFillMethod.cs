namespace Hopjack.Platform.UI;

/// <summary>How much of a <see cref="UIImage"/> shows.</summary>
public enum UIFillMethod
{
    /// <summary>The whole image shows; the fill amount is ignored.</summary>
    None,

    /// <summary>A horizontal share of the image shows, growing from <see cref="UIImage.FillOrigin"/>.</summary>
    Horizontal,
}
