namespace Hopjack.Platform.Navigation;

/// <summary>
/// A flat walkable surface for the bake: a closed outline on the ground plane at one height.
/// Outline points are (world x, world z); winding does not matter.
/// </summary>
public sealed class NavSurface
{
    /// <summary>Creates a surface whose outline is <paramref name="outline"/> at <paramref name="height"/> (world y).</summary>
    public NavSurface(IReadOnlyList<Vec2> outline, float height)
    {
        Outline = outline;
        Height = height;
    }

    /// <summary>The outline as (x, z) points in world units.</summary>
    public IReadOnlyList<Vec2> Outline { get; }

    /// <summary>World y of the surface.</summary>
    public float Height { get; }

    /// <summary>An axis-aligned rectangle from <paramref name="min"/> to <paramref name="max"/> (x, z) at a height.</summary>
    public static NavSurface Rectangle(Vec2 min, Vec2 max, float height) =>
        new(NavObstacle.RectangleOutline(min, max), height);
}
