namespace Hopjack.Platform.UI;

/// <summary>Where the lines of a <see cref="UIText"/> sit across its rectangle.</summary>
public enum UITextAlignment
{
    /// <summary>Lines start at the left edge.</summary>
    Left,

    /// <summary>Lines are centred.</summary>
    Center,

    /// <summary>Lines end at the right edge.</summary>
    Right,
}
