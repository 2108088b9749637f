namespace Hopjack.Platform.CameraRig;

/// <summary>
/// What a virtual camera asks of the real camera for one frame: a world position, a world rotation
/// and a vertical field of view in degrees.
/// </summary>
/// <param name="Position">World position in world units.</param>
/// <param name="Rotation">World rotation; the camera looks along its local +z.</param>
/// <param name="FieldOfView">Vertical field of view in degrees.</param>
public readonly record struct CameraState(Vec3 Position, Quat Rotation, float FieldOfView)
{
    /// <summary>
    /// The state a share <paramref name="t"/> (clamped to 0..1) of the way from <paramref name="from"/> to
    /// <paramref name="to"/>: positions and field of view interpolate linearly, rotations along the shortest arc.
    /// </summary>
    public static CameraState Blend(in CameraState from, in CameraState to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraState(
            Vec3.Lerp(from.Position, to.Position, t),
            Quat.Normalize(Quat.Slerp(from.Rotation, to.Rotation, t)),
            from.FieldOfView + ((to.FieldOfView - from.FieldOfView) * t));
    }
}
