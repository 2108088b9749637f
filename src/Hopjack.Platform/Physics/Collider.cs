using Hopjack.Platform.Core;

namespace Hopjack.Platform.Physics;

/// <summary>Base of the physics shapes attached to objects; the physics layer fills in the kinds.</summary>
public abstract partial class Collider : Component
{
    /// <summary>
    /// The point of the collider's world-space bounding box nearest to <paramref name="position"/>
    /// (world units); the position itself when it lies inside. The camera confiner clamps with it.
    /// </summary>
    public abstract Vec3 ClosestPointOnBounds(Vec3 position);
}
