namespace Hopjack.Platform.Navigation;

/// <summary>
/// A solid for the bake: a footprint outline extruded from <see cref="Bottom"/> to <see cref="Top"/>.
/// It blocks every walkable surface below its top whose standing space (surface height up to the
/// agent height) it reaches into. Outline points are (world x, world z); winding does not matter.
/// </summary>
public sealed class NavObstacle
{
    /// <summary>Creates a solid with the given footprint and vertical extent (world y).</summary>
    public NavObstacle(IReadOnlyList<Vec2> footprint, float bottom, float top)
    {
        Footprint = footprint;
        Bottom = bottom;
        Top = top;
    }

    /// <summary>The footprint as (x, z) points in world units.</summary>
    public IReadOnlyList<Vec2> Footprint { get; }

    /// <summary>World y of the lowest point.</summary>
    public float Bottom { get; }

    /// <summary>World y of the highest point.</summary>
    public float Top { get; }

    /// <summary>An axis-aligned box footprint from <paramref name="min"/> to <paramref name="max"/> (x, z).</summary>
    public static NavObstacle Box(Vec2 min, Vec2 max, float bottom, float top) =>
        new(RectangleOutline(min, max), bottom, top);

    internal static Vec2[] RectangleOutline(Vec2 min, Vec2 max) =>
        [min, new Vec2(max.X, min.Y), max, new Vec2(min.X, max.Y)];
}
