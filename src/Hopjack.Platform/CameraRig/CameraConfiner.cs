using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// Keeps its <see cref="VirtualCamera"/> inside a volume: the camera's position is moved to the nearest
/// point of the <see cref="BoundingVolume"/> collider's world bounds. The volume may be set or changed at
/// run time (a level binds its bounds once it has registered); with none, or a destroyed one, the camera
/// is not confined. Main thread only.
/// </summary>
public sealed class CameraConfiner : Component
{
    [SceneField]
    private Collider? boundingVolume;

    /// <summary>The collider whose bounds hold the camera; none lets the camera go anywhere.</summary>
    public Collider? BoundingVolume
    {
        get => boundingVolume;
        set => boundingVolume = value;
    }

    /// <summary>True when <paramref name="position"/> (world units) lies inside the volume, or there is no volume.</summary>
    public bool IsInside(Vec3 position) => Confine(position) == position;

    /// <summary>The nearest point to <paramref name="position"/> inside the volume; the position itself when there is no volume.</summary>
    public Vec3 Confine(Vec3 position) =>
        boundingVolume.IsAlive() ? boundingVolume.ClosestPointOnBounds(position) : position;
}
