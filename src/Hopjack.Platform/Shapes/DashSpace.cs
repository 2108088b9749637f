namespace Hopjack.Platform.Shapes;

/// <summary>The unit of a dash pattern's size and spacing.</summary>
public enum DashSpace
{
    /// <summary>Multiples of the line's thickness, so thicker lines get longer dashes.</summary>
    Relative,

    /// <summary>World units.</summary>
    Meters,
}
