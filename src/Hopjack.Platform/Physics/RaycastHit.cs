namespace Hopjack.Platform.Physics;

/// <summary>The result of a ray cast: the first collider met along the ray.</summary>
/// <remarks>A default value (no collider) stands for "nothing hit".</remarks>
public struct RaycastHit
{
    /// <summary>The collider hit; null when nothing was hit.</summary>
    public Collider? Collider;

    /// <summary>The hit point in world space.</summary>
    public Vec3 Point;

    /// <summary>The unit surface normal at the hit point, in world space.</summary>
    public Vec3 Normal;

    /// <summary>The distance from the ray's origin to the hit point, in world units.</summary>
    public float Distance;

    /// <summary>The body the hit collider belongs to, or null for a collider without a body.</summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;
}
