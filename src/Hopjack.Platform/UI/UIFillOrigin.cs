namespace Hopjack.Platform.UI;

/// <summary>The side a horizontal fill grows from.</summary>
public enum UIFillOrigin
{
    /// <summary>Fills from the left edge to the right.</summary>
    Left,

    /// <summary>Fills from the right edge to the left.</summary>
    Right,
}
