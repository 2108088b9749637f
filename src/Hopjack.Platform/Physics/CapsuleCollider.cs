using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace Hopjack.Platform.Physics;

/// <summary>
/// An upright capsule along the node's local y axis: <see cref="Height"/> from the bottom of the lower cap
/// to the top of the upper one, <see cref="Radius"/> around the axis. The radius scales with the larger of
/// the node's x and z scale, the height with its y scale; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SceneField, SceneRange(0, 1e4)] private float radius = 0.5f;
    [SceneField, SceneRange(0, 1e4)] private float height = 2f;

    /// <summary>Radius in local units; negative counts as positive.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            GeometryChanged();
        }
    }

    /// <summary>Total height including both caps, in local units; negative counts as positive.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            GeometryChanged();
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => WorldRadiusFor(AbsScale());

    /// <summary>Total height in world units (never less than twice <see cref="WorldRadius"/>).</summary>
    public float WorldHeight
    {
        get
        {
            Vec3 s = AbsScale();
            return MathF.Max(MathF.Abs(height) * s.Y, 2f * WorldRadiusFor(s));
        }
    }

    private float WorldRadiusFor(Vec3 absScale) => MathF.Max(MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Z), MinSize);

    /// <summary>Length of the straight part between the two cap centres, in world units.</summary>
    private float SegmentLength(Vec3 absScale) => MathF.Max(MathF.Abs(height) * absScale.Y - 2f * WorldRadiusFor(absScale), 0f);

    /// <inheritdoc />
    public override Vec3 ClosestPointOnBounds(Vec3 position) => Bounds.ClosestPoint(position);

    internal override bool GetNavFootprint(List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        float radius = WorldRadius;
        var axis = Vec3.Transform(new Vec3(0f, (WorldHeight * 0.5f) - radius, 0f), WorldRotation);
        Vec3 c = WorldCenter;
        NavShapes.Capsule(c - axis, c + axis, radius, footprint, out bottom, out top);
        flatTop = false;
        return true;
    }

    internal override RigidBodyShape? CreatePrimitive(Vec3 absScale) =>
        new CapsuleShape(WorldRadiusFor(absScale), SegmentLength(absScale));

    internal override Bounds ComputeBounds(Vec3 worldCenter, Quat rotation, Vec3 absScale)
    {
        var axis = Vec3.Transform(new Vec3(0f, SegmentLength(absScale) * 0.5f, 0f), rotation);
        Vec3 half = Vec3.Abs(axis) + new Vec3(WorldRadiusFor(absScale));
        return new Bounds(worldCenter - half, worldCenter + half);
    }

    internal override float MinHalfExtent(Vec3 absScale) => WorldRadiusFor(absScale);
}
