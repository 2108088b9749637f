using Hopjack.Platform.Maths;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private LayerBits _queryLayers;
    private bool _queryTriggers;

    /// <summary>
    /// Finds the colliders on <paramref name="layers"/> that overlap a sphere (world space, world units).
    /// </summary>
    /// <param name="center">Centre of the sphere.</param>
    /// <param name="radius">Radius of the sphere; a negative radius finds nothing.</param>
    /// <param name="layers">Layers to search.</param>
    /// <param name="results">Cleared, then filled with the colliders found in creation order (the order in
    /// which they were first enabled), each once. The caller owns the list; no allocation once its capacity
    /// suffices.</param>
    /// <param name="includeTriggers">Whether trigger colliders are found too.</param>
    /// <returns>The number of colliders found.</returns>
    public int OverlapSphere(Vec3 center, float radius, LayerBits layers, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (radius < 0f || layers.Bits == 0)
        {
            return 0;
        }

        SyncForQuery();
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, box);
        SupportPrimitives.Sphere sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not ColliderShape shape)
            {
                continue;
            }

            Collider collider = shape.Owner;
            if (!collider.IsLive || !layers.Contains(collider.Layer))
            {
                continue;
            }

            if (collider.IsTrigger && !includeTriggers)
            {
                continue;
            }

            RigidBody host = shape.RigidBody!;
            if (!NarrowPhase.Overlap(sphere, shape, identity, host.Orientation, c, host.Position))
            {
                continue;
            }

            InsertById(results, collider);
        }

        _queryCandidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider on <paramref name="layers"/> within
    /// <paramref name="maxDistance"/> world units. A ray that starts inside a collider does not hit that
    /// collider.
    /// </summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction of the ray (any length; zero finds nothing).</param>
    /// <param name="hit">The nearest hit, or the default value when nothing was hit.</param>
    /// <param name="maxDistance">Length of the ray in world units; zero or less finds nothing; infinity casts without a limit.</param>
    /// <param name="layers">Layers that can be hit.</param>
    /// <param name="includeTriggers">Whether trigger colliders can be hit too.</param>
    /// <returns>True when something was hit.</returns>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, LayerBits layers, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!(maxDistance > 0f) || length < 1e-8f || layers.Bits == 0 || float.IsNaN(length))
        {
            return false;
        }

        SyncForQuery();
        JVector dir = (direction / length).ToJ();
        _queryLayers = layers;
        _queryTriggers = includeTriggers;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit.Collider = shape.Owner;
        hit.Distance = lambda;
        hit.Point = origin + (dir.ToVec3() * lambda);
        hit.Normal = normal.ToVec3();
        return true;
    }

    /// <summary>Casts <paramref name="ray"/>; see <see cref="Raycast(Vec3, Vec3, out RaycastHit, float, LayerBits, bool)"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerBits layers, bool includeTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layers, includeTriggers);

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape)
        {
            return false;
        }

        Collider collider = shape.Owner;
        return collider.IsLive && _queryLayers.Contains(collider.Layer) && (_queryTriggers || !collider.IsTrigger);
    }

    // Jitter2 reports a ray that starts inside a shape as a hit at distance zero with no normal.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
