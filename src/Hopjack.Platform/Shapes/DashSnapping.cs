namespace Hopjack.Platform.Shapes;

/// <summary>How a dash pattern fits the length of each line segment.</summary>
public enum DashSnapping
{
    /// <summary>The pattern runs at its own size; the last dash may be cut by the segment's end.</summary>
    Off,

    /// <summary>Dashes and gaps are stretched or squeezed so that each segment holds a whole number of periods.</summary>
    Tiling,
}
