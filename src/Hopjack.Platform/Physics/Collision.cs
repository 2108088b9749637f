using Hopjack.Platform.Core;

namespace Hopjack.Platform.Physics;

/// <summary>
/// A solid contact as seen by one of the two objects: the other collider, a contact point and normal.
/// </summary>
/// <remarks>
/// The engine reuses one instance for every notification: read it inside
/// <see cref="Component.OnCollisionEnter"/> / <see cref="Component.OnCollisionExit"/> and copy what you
/// need to keep. For an exit the point and normal are those of the contact's last step.
/// </remarks>
public class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>A point of the contact in world space.</summary>
    public Vec3 Point { get; private set; }

    /// <summary>Unit contact normal in world space, pointing from the other collider toward this object (zero when unknown).</summary>
    public Vec3 Normal { get; private set; }

    /// <summary>This object's body velocity minus the other's, in world units per second.</summary>
    public Vec3 RelativeVelocity { get; private set; }

    internal void Set(Collider other, Vec3 point, Vec3 normal, Vec3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
