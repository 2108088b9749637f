using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

/// <summary>The kinds of volume the exact pair tests know.</summary>
internal enum ShapeKind
{
    /// <summary>Not a kind the pair tests know: the general narrow phase decides.</summary>
    Other,

    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's volume as it stands in the world: a sphere (centre, radius), a capsule (the segment from
/// <see cref="Centre"/> − <see cref="HalfLength"/>·<see cref="AxisY"/> to + with <see cref="Radius"/> around
/// it) or a box (centre, axes, half extents). Read from the shape's body pose, for <see cref="ShapePairs"/>.
/// </summary>
internal readonly struct ShapeVolume
{
    public readonly ShapeKind Kind;
    public readonly Vec3 Centre;
    public readonly Vec3 AxisX;
    public readonly Vec3 AxisY;
    public readonly Vec3 AxisZ;

    /// <summary>Half sizes of a box along its axes.</summary>
    public readonly Vec3 HalfExtents;

    /// <summary>Radius of a sphere or capsule.</summary>
    public readonly float Radius;

    /// <summary>Half the length of a capsule's segment, along <see cref="AxisY"/>.</summary>
    public readonly float HalfLength;

    private ShapeVolume(ShapeKind kind, Vec3 centre, Quat rotation, Vec3 halfExtents, float radius, float halfLength)
    {
        Kind = kind;
        Centre = centre;
        AxisX = Vec3.Transform(Vec3.UnitX, rotation);
        AxisY = Vec3.Transform(Vec3.UnitY, rotation);
        AxisZ = Vec3.Transform(Vec3.UnitZ, rotation);
        HalfExtents = halfExtents;
        Radius = radius;
        HalfLength = halfLength;
    }

    /// <summary>A sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public static ShapeVolume Sphere(Vec3 centre, float radius) => new(ShapeKind.Sphere, centre, Quat.Identity, Vec3.Zero, radius, 0f);

    /// <summary>A capsule whose segment of <paramref name="halfLength"/> each way runs along the rotated y axis.</summary>
    public static ShapeVolume Capsule(Vec3 centre, Quat rotation, float radius, float halfLength) =>
        new(ShapeKind.Capsule, centre, rotation, Vec3.Zero, radius, halfLength);

    /// <summary>A box of half sizes <paramref name="halfExtents"/> along its rotated axes.</summary>
    public static ShapeVolume Box(Vec3 centre, Quat rotation, Vec3 halfExtents) => new(ShapeKind.Box, centre, rotation, halfExtents, 0f, 0f);

    /// <summary>The volume of an attached collider shape at its body's current pose.</summary>
    public static ShapeVolume Of(ColliderShape shape)
    {
        ref RigidBodyData data = ref shape.RigidBody!.Data;
        Quat hostRotation = data.Orientation.ToQuat();
        Vec3 centre = data.Position.ToVec3() + Vec3.Transform(shape.Translation.ToVec3(), hostRotation);
        Quat rotation = hostRotation * LocalRotation(shape.Transformation);
        return shape.OriginalShape switch
        {
            SphereShape s => Sphere(centre, s.Radius),
            CapsuleShape c => Capsule(centre, rotation, c.Radius, c.Length * 0.5f),
            BoxShape b => Box(centre, rotation, b.Size.ToVec3() * 0.5f),
            _ => default,
        };
    }

    /// <summary>A point of the capsule's segment: <paramref name="t"/> from −1 (one end) to 1 (the other).</summary>
    public Vec3 SegmentPoint(float t) => Centre + (AxisY * (HalfLength * t));

    /// <summary>The rotation held by a shape's placement matrix (Jitter2's column-vector convention).</summary>
    private static Quat LocalRotation(in JMatrix m)
    {
        if (m.M11 == 1f && m.M22 == 1f && m.M33 == 1f)
        {
            return Quat.Identity;
        }

        // System.Numerics' matrices are row-vector: the transpose of Jitter2's.
        var rows = new System.Numerics.Matrix4x4(
            m.M11, m.M21, m.M31, 0f,
            m.M12, m.M22, m.M32, 0f,
            m.M13, m.M23, m.M33, 0f,
            0f, 0f, 0f, 1f);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(rows));
    }
}
