namespace Hopjack.Platform.Shapes;

/// <summary>
/// How a line is cut into dashes: dash and gap sizes, a scroll offset, the look of the dash ends and
/// whether the pattern is fitted to each segment. A plain settings object; scene files set its
/// fields by name, code may change them between frames (for instance <see cref="offset"/> to scroll).
/// </summary>
public sealed class DashPattern
{
    /// <summary>Unit of <see cref="size"/> and <see cref="spacing"/>.</summary>
    public DashSpace space = DashSpace.Relative;

    /// <summary>Look of the dash ends.</summary>
    public DashType type = DashType.Rounded;

    /// <summary>Fitting of the pattern to each segment.</summary>
    public DashSnapping snap = DashSnapping.Tiling;

    /// <summary>Length of a dash, in <see cref="space"/> units.</summary>
    public float size = 0.2f;

    /// <summary>Length of a gap between dashes, in <see cref="space"/> units.</summary>
    public float spacing = 0.2f;

    /// <summary>
    /// Shift of the pattern along each segment, in dash periods (dash plus gap): 1 moves every dash
    /// forward onto the next one, so a whole number of periods looks like no shift at all.
    /// </summary>
    public float offset;
}
