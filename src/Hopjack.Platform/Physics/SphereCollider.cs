/*
 * Turns one stored radius and the node's scale into a world radius, and sizes the physics shape,
 * bounds, smallest half extent and navigation footprint from it, so a change to that formula moves
 * them all together.
 */
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace Hopjack.Platform.Physics;

/// <summary>A sphere volume of <see cref="Radius"/> (local units, scaled by the node's largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    [SceneField, SceneRange(0, 1e4)] private float radius = 0.5f;

    /// <summary>Radius in local units; negative counts as positive.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            // Comes after the store so that code reacting to the change reads the new radius;
            // setting an equal value calls it too.
            GeometryChanged();
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => WorldRadiusFor(AbsScale());

    /// <summary>
    /// A sphere cannot stretch per axis, so the largest scale wins: radius -0.5 at scale (1, 3, 2)
    /// gives 1.5. A zero radius or scale gives MinSize.
    /// </summary>
    private float WorldRadiusFor(Vec3 absScale) =>
        MathF.Max(MathF.Abs(radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), MinSize);

    /// <inheritdoc />
    public override Vec3 ClosestPointOnBounds(Vec3 position) => Bounds.ClosestPoint(position);

    internal override bool GetNavFootprint(List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        Vec3 c = WorldCenter;
        // A sphere is a capsule whose two ends coincide, hence the same centre twice.
        NavShapes.Capsule(c, c, WorldRadius, footprint, out bottom, out top);
        flatTop = false;
        return true;
    }

    internal override RigidBodyShape? CreatePrimitive(Vec3 absScale) => new SphereShape(WorldRadiusFor(absScale));

    /// <summary>
    /// Rotation is ignored because turning a sphere about its centre leaves its extent unchanged.
    /// </summary>
    internal override Bounds ComputeBounds(Vec3 worldCenter, Quat rotation, Vec3 absScale)
    {
        var r = new Vec3(WorldRadiusFor(absScale));
        return new Bounds(worldCenter - r, worldCenter + r);
    }

    internal override float MinHalfExtent(Vec3 absScale) => WorldRadiusFor(absScale);
}
