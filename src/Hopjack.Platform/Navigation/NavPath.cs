namespace Hopjack.Platform.Navigation;

/// <summary>
/// A calculated path: its status and its corners from the start to the end, at surface height.
/// Owned by the caller and reused across calculations (the corner list keeps its capacity, so a
/// calculation into a warm path allocates nothing). Main thread only.
/// </summary>
public sealed class NavPath
{
    private readonly List<Vec3> _corners = new(16);

    /// <summary>Status of the last calculation; <see cref="NavPathStatus.Invalid"/> before any.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners in world units: the start first, the end last; empty when invalid.</summary>
    public IReadOnlyList<Vec3> Corners => _corners;

    /// <summary>Length of the polyline through the corners, in world units.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < _corners.Count; i++)
            {
                length += Vec3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal List<Vec3> CornerList => _corners;
}
