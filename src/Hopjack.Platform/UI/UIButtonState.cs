namespace Hopjack.Platform.UI;

/// <summary>The look a <see cref="UIButton"/> shows.</summary>
public enum UIButtonState
{
    /// <summary>At rest.</summary>
    Normal,

    /// <summary>The pointer hovers over it (a mouse), a finger that went down elsewhere slides over it, or it has the keys' focus.</summary>
    Highlighted,

    /// <summary>A finger that went down on it is still down and over it.</summary>
    Pressed,

    /// <summary>It, or a canvas group above it, is not interactable.</summary>
    Disabled,
}
