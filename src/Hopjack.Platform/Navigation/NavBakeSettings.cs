namespace Hopjack.Platform.Navigation;

/// <summary>Parameters of a nav-mesh bake. All lengths are world units.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Clearance kept from obstacles and from the edges of surfaces: the agent radius.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Standing height: a solid whose bottom is this far or more above a surface does not block it.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Surfaces whose heights differ by at most this much are one level and join where they touch.</summary>
    public float HeightTolerance { get; init; } = 0.01f;

    /// <summary>Largest gap between a rounded corner of the mesh and the true circle around an obstacle corner.</summary>
    public float ArcTolerance { get; init; } = 0.01f;

    /// <summary>
    /// Distance within which a point counts as on the mesh: a path start must be this close, and a
    /// destination this close to a reachable point makes the path complete.
    /// </summary>
    public float SampleTolerance { get; init; } = 0.1f;

    /// <summary>Side of the cells of the lookup grid used by point queries.</summary>
    public float CellSize { get; init; } = 2f;
}
