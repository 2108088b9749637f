namespace Hopjack.Platform.Physics;

/// <summary>A solid contact reported to the components of both objects.</summary>
/// <remarks>
/// The physics world hands the same report object to every hook it calls: it describes the contact
/// during the call only, so a hook that keeps something keeps the values it needs (the collider, the point).
/// </remarks>
public sealed partial class Collision
{
    /// <summary>Creates a contact report about <paramref name="other"/>.</summary>
    public Collision(Collider other) => Collider = other;

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>Makes the report describe another contact (the world reuses one report for every delivery).</summary>
    internal Collision Describe(Collider other, Vec3 point, Vec3 normal, Vec3 relativeVelocity)
    {
        Collider = other;
        _point = point;
        _normal = normal;
        _relativeVelocity = relativeVelocity;
        return this;
    }
}
