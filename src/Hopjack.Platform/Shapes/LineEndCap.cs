namespace Hopjack.Platform.Shapes;

/// <summary>The ends of a line (or of each dash of a rounded dash pattern).</summary>
public enum LineEndCap
{
    /// <summary>Square ends at the end points.</summary>
    None,

    /// <summary>Half-round ends reaching half the thickness past the end points.</summary>
    Round,
}
