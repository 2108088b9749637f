using Hopjack.Platform.CameraRig;

namespace Hopjack.Game.Cameras;

/// <summary>
/// What the camera controller keeps of one virtual camera, filled once when the controller starts: its
/// noise (for shakes), its follow body (for look-ahead), its confiner (bound to the level's bounds) and
/// the follow offset it had then, the rest position around which look-ahead moves the offset.
/// </summary>
public sealed class CameraConfig
{
    /// <summary>The camera's noise, shaken by <see cref="CameraController.ShakeCamera"/>; null when it has none.</summary>
    public CameraNoise? camNoise;

    /// <summary>The camera's follow body, whose offset look-ahead moves; null when it has none.</summary>
    public FollowBody? camBody;

    /// <summary>The confiner on the camera's object, or null.</summary>
    public CameraConfiner? camConfiner;

    /// <summary>The follow offset at start, in world units.</summary>
    public Vec3 baseOffset;
}
