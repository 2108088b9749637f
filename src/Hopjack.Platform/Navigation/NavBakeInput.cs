namespace Hopjack.Platform.Navigation;

/// <summary>What a bake reads: walkable surfaces and solids. Built by the caller; not thread-safe.</summary>
public sealed class NavBakeInput
{
    /// <summary>Walkable surfaces. A raised platform is a surface at its top and also an obstacle.</summary>
    public List<NavSurface> Surfaces { get; } = [];

    /// <summary>Solids that block the surfaces below their tops (walls, crates, the sides of platforms).</summary>
    public List<NavObstacle> Obstacles { get; } = [];

    /// <summary>Removes all surfaces and obstacles.</summary>
    public void Clear()
    {
        Surfaces.Clear();
        Obstacles.Clear();
    }
}
