using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

/// <summary>
/// The Jitter2 shape of one attached collider: the collider's primitive placed at its offset inside
/// the host body. Filters, queries and the contact pass find the collider (and through it the layer,
/// the trigger flag and the body) from here.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    /// <summary>The collider this shape stands for.</summary>
    public Collider Owner { get; }
}
