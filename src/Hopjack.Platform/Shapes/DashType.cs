namespace Hopjack.Platform.Shapes;

/// <summary>The look of each dash's ends.</summary>
public enum DashType
{
    /// <summary>Square ends.</summary>
    Basic,

    /// <summary>Half-round ends, inside the dash's length.</summary>
    Rounded,
}
