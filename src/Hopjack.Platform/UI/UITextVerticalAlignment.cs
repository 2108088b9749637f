namespace Hopjack.Platform.UI;

/// <summary>Where the block of lines of a <see cref="UIText"/> sits up and down its rectangle.</summary>
public enum UITextVerticalAlignment
{
    /// <summary>Against the top edge.</summary>
    Top,

    /// <summary>Centred.</summary>
    Middle,

    /// <summary>Against the bottom edge.</summary>
    Bottom,
}
