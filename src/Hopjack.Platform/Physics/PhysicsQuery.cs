using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Physics;

/// <summary>
/// Queries on the running engine's <see cref="PhysicsWorld"/>: sphere overlaps and ray casts filtered by
/// <see cref="LayerBits"/>. Distances are in world units. Main thread only.
/// </summary>
public static class PhysicsQuery
{
    private static PhysicsWorld? _world;

    // The cached world belongs to the engine that made it; a new engine must not keep the old one alive.
    static PhysicsQuery() => Engine.RegisterStaticReset(static () => _world = null);

    /// <summary>The running engine's physics world (created on first use).</summary>
    public static PhysicsWorld World
    {
        get
        {
            Engine engine = Engine.Current;
            PhysicsWorld? world = _world;
            if (world is null || world.Engine != engine)
            {
                _world = world = engine.GetSystem<PhysicsWorld>();
            }

            return world;
        }
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vec3 center, float radius, LayerBits layers, List<Collider> results, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, layers, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Ray, out RaycastHit, float, LayerBits, bool)"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, LayerBits layers, bool includeTriggers = false) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layers, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vec3, Vec3, out RaycastHit, float, LayerBits, bool)"/>
    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, LayerBits layers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layers, includeTriggers);
}
