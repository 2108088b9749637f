using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Core;

/// <summary>
/// Geometry helpers shared by the player and the NPCs (the jump arc, distance and direction on the
/// ground plane) and a cached reference to the scene camera. World units throughout.
/// </summary>
public static class UtilClass
{
    private static Camera? _mainCamera;

    static UtilClass() => Engine.RegisterStaticReset(static () => _mainCamera = null);

    /// <summary>
    /// <paramref name="engine"/>'s main camera (see <see cref="Camera.MainOf"/>), cached: looked up again
    /// whenever the cached one no longer exists or belongs to another engine.
    /// </summary>
    public static Camera? MainCamera(Engine engine)
    {
        if (!_mainCamera.IsAlive() || _mainCamera.Engine != engine)
        {
            _mainCamera = Camera.MainOf(engine);
        }

        return _mainCamera;
    }

    /// <summary>
    /// The point at <paramref name="t"/> of a jump arc from <paramref name="start"/> to <paramref name="end"/>
    /// that rises <paramref name="height"/> above the straight line at its middle. Outside 0..1 the
    /// horizontal position stays at an end while the arc keeps falling.
    /// </summary>
    public static Vec3 Parabola(Vec3 start, Vec3 end, float height, float t)
    {
        float rise = (-4f * height * t * t) + (4f * height * t);
        var p = Vec3.Lerp(start, end, Math.Clamp(t, 0f, 1f));
        return new Vec3(p.X, p.Y + rise, p.Z);
    }

    /// <summary>The distance between the two points on the ground plane (y ignored).</summary>
    public static float DistanceIgnoreY(Vec3 target1, Vec3 target2)
    {
        float dx = target1.X - target2.X;
        float dz = target1.Z - target2.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>The ground-plane vector from <paramref name="target2"/> to <paramref name="target1"/>, not normalised (y is 0).</summary>
    public static Vec3 DirectionIgnoreY(Vec3 target1, Vec3 target2) => new(target1.X - target2.X, 0f, target1.Z - target2.Z);

    /// <summary>
    /// The object <paramref name="collider"/> is part of: the object of the body it rides on (a child volume
    /// such as the creature's wall sensor belongs to the creature), or its own object when it has no body.
    /// </summary>
    public static GameObject ObjectOf(Collider collider) => collider.AttachedBody is { } body ? body.GameObject : collider.GameObject;

    /// <summary>Whether <paramref name="collider"/> is part of <paramref name="target"/>: on it, or riding on its body.</summary>
    public static bool BelongsTo(Collider? collider, GameObject target) =>
        collider is not null && (collider.GameObject == target || ObjectOf(collider) == target);
}
