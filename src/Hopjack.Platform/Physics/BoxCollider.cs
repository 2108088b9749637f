using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace Hopjack.Platform.Physics;

/// <summary>A box volume: <see cref="Size"/> full extents along the node's local axes (local units).</summary>
public sealed class BoxCollider : Collider
{
    [SceneField, SceneRange(0, 1e4)] private Vec3 size = Vec3.One;

    /// <summary>Full size of the box along the node's local x, y and z (local units; negative counts as positive).</summary>
    public Vec3 Size
    {
        get => size;
        set
        {
            size = value;
            GeometryChanged();
        }
    }

    /// <summary>Full size of the box in world units (scaled by the node).</summary>
    public Vec3 WorldSize => WorldSizeFor(AbsScale());

    private Vec3 WorldSizeFor(Vec3 absScale) => Vec3.Max(Vec3.Abs(size) * absScale, new Vec3(MinSize));

    /// <inheritdoc />
    public override Vec3 ClosestPointOnBounds(Vec3 position) => Bounds.ClosestPoint(position);

    internal override bool GetNavFootprint(List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        NavShapes.Box(WorldCenter, WorldRotation, WorldSize, footprint, out bottom, out top, out flatTop);
        return true;
    }

    internal override RigidBodyShape? CreatePrimitive(Vec3 absScale) => new BoxShape(WorldSizeFor(absScale).ToJ());

    internal override Bounds ComputeBounds(Vec3 worldCenter, Quat rotation, Vec3 absScale)
    {
        Vec3 half = RotatedHalfExtents(WorldSizeFor(absScale) * 0.5f, rotation);
        return new Bounds(worldCenter - half, worldCenter + half);
    }

    internal override float MinHalfExtent(Vec3 absScale)
    {
        Vec3 s = WorldSizeFor(absScale);
        return MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.5f;
    }
}
