namespace Hopjack.Platform.Navigation;

/// <summary>How far a calculated <see cref="NavPath"/> gets toward the requested destination.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination (within the mesh's sample tolerance).</summary>
    Complete = 0,

    /// <summary>
    /// The destination is off the mesh or on a region the start cannot reach; the path ends at the
    /// reachable point nearest to it.
    /// </summary>
    Partial = 1,

    /// <summary>No path: the start is off the mesh, or there is no mesh. The path has no corners.</summary>
    Invalid = 2,
}
