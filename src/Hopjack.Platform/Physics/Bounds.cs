namespace Hopjack.Platform.Physics;

/// <summary>An axis-aligned box in world space (world units).</summary>
public readonly record struct Bounds(Vec3 Min, Vec3 Max)
{
    /// <summary>The centre of the box.</summary>
    public Vec3 Center => (Min + Max) * 0.5f;

    /// <summary>The full size of the box along each axis.</summary>
    public Vec3 Size => Max - Min;

    /// <summary>Half the size of the box along each axis.</summary>
    public Vec3 Extents => (Max - Min) * 0.5f;

    /// <summary>Builds a box from its centre and full size.</summary>
    public static Bounds FromCenterSize(Vec3 center, Vec3 size)
    {
        Vec3 half = Vec3.Abs(size) * 0.5f;
        return new Bounds(center - half, center + half);
    }

    /// <summary>Whether the point lies inside the box or on its surface.</summary>
    public bool Contains(Vec3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when it is inside.</summary>
    public Vec3 ClosestPoint(Vec3 point) => Vec3.Clamp(point, Min, Max);
}
