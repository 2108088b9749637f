namespace Hopjack.Platform.Navigation;

/// <summary>
/// A point on a <see cref="NavMesh"/>: its world position (on the walkable surface) and the triangle
/// that holds it. Only meaningful for the mesh that produced it.
/// </summary>
public readonly struct NavPoint
{
    /// <summary>Creates a point on triangle <paramref name="triangle"/> of a mesh.</summary>
    public NavPoint(Vec3 position, int triangle)
    {
        Position = position;
        Triangle = triangle;
    }

    /// <summary>World position in world units, with y at the surface height.</summary>
    public Vec3 Position { get; }

    /// <summary>Index of the mesh triangle holding the point; −1 for no point.</summary>
    public int Triangle { get; }

    /// <summary>Whether this is a point of a mesh (false for <c>default</c>).</summary>
    public bool IsValid => Triangle >= 0;

    /// <summary>No point.</summary>
    public static NavPoint None => new(Vec3.Zero, -1);
}
