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
    private readonly RigidBodyShape _primitive;
    private readonly JVector _translation;
    private readonly JMatrix _rotation;

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
        _primitive = primitive;
        _translation = translation;
        _rotation = rotation;
    }

    /// <summary>The collider this shape stands for.</summary>
    public Collider Owner { get; }

    /// <summary>
    /// A ray in the body's frame against the primitive: closed-form for spheres, capsules and boxes (see
    /// <see cref="ShapeRays"/>), the library's general cast for any other kind.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.TransposedTransform(origin - _translation, _rotation);
        var d = JVector.TransposedTransform(direction, _rotation);
        bool hit;
        switch (_primitive)
        {
            case SphereShape sphere:
                hit = ShapeRays.Sphere(o, d, sphere.Radius, out normal, out lambda);
                break;
            case CapsuleShape capsule:
                hit = ShapeRays.Capsule(o, d, capsule.Radius, capsule.Length * 0.5f, out normal, out lambda);
                break;
            case BoxShape box:
                hit = ShapeRays.Box(o, d, box.Size * 0.5f, out normal, out lambda);
                break;
            default:
                return base.LocalRayCast(origin, direction, out normal, out lambda);
        }

        if (hit)
        {
            normal = JVector.Transform(normal, _rotation);
        }

        return hit;
    }
}
