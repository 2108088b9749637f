using Hopjack.Platform.Core;

namespace Hopjack.Platform.Physics;

public sealed partial class Collision
{
    private Vec3 _point;
    private Vec3 _normal;
    private Vec3 _relativeVelocity;

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    /// <summary>A point of the contact in world space.</summary>
    public Vec3 Point { get => _point; init => _point = value; }

    /// <summary>
    /// Unit contact normal in world space, pointing from the other collider toward this object (zero when
    /// unknown, for a contact found only by sweeping).
    /// </summary>
    public Vec3 Normal { get => _normal; init => _normal = value; }

    /// <summary>This object's body velocity minus the other's, in world units per second.</summary>
    public Vec3 RelativeVelocity { get => _relativeVelocity; init => _relativeVelocity = value; }
}
