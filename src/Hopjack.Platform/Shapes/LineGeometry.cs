namespace Hopjack.Platform.Shapes;

/// <summary>How a line's width is laid out in space.</summary>
public enum LineGeometry
{
    /// <summary>A flat ribbon turned toward the camera, so it always shows its full thickness.</summary>
    Billboard,

    /// <summary>A flat ribbon lying in the horizontal plane (for marks on the ground).</summary>
    Flat,
}
