using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// Keeps its <see cref="VirtualCamera"/> inside a volume: the camera's position is moved to the nearest
/// point of the <see cref="BoundingVolume"/> collider's world bounds, grown by <see cref="Margin"/> on every
/// side. The volume may be set or changed at run time (a level binds its bounds once it has registered);
/// with none, or a destroyed one, the camera is not confined. Main thread only.
/// </summary>
public sealed class CameraConfiner : Component
{
    [SceneField]
    private Collider? boundingVolume;

    [SceneField, SceneRange(0, 1e4)]
    private Vec3 margin;

    /// <summary>The collider whose bounds hold the camera; none lets the camera go anywhere.</summary>
    public Collider? BoundingVolume
    {
        get => boundingVolume;
        set => boundingVolume = value;
    }

    /// <summary>
    /// World units per axis by which the camera may leave the volume's bounds on either side (a camera
    /// that must see past the level's edge, such as the one that frames a jump's landing point).
    /// </summary>
    public Vec3 Margin
    {
        get => margin;
        set => margin = Vec3.Max(Vec3.Zero, value);
    }

    /// <summary>True when <paramref name="position"/> (world units) lies inside the volume, or there is no volume.</summary>
    public bool IsInside(Vec3 position) => Confine(position) == position;

    /// <summary>The nearest point to <paramref name="position"/> inside the grown volume; the position itself when there is no volume.</summary>
    public Vec3 Confine(Vec3 position)
    {
        if (!boundingVolume.IsAlive())
        {
            return position;
        }

        // The bounds are a box, so the nearest point is a clamp per axis: what lies past a face by no more
        // than the margin stays where it is.
        Vec3 onBounds = boundingVolume.ClosestPointOnBounds(position);
        return onBounds + Vec3.Clamp(position - onBounds, -margin, margin);
    }
}
