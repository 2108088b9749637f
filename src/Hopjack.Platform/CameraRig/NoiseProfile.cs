using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// The shape of a camera shake before the gains of <c>CameraNoise</c> scale it: how far and how fast the
/// camera moves at gains of 1. Scene data sets it as a nested object of the noise component.
/// </summary>
public sealed class NoiseProfile
{
    /// <summary>Largest position offset per camera-local axis, in world units, at an amplitude gain of 1.</summary>
    [SceneRange(0, 1e3)]
    public Vec3 positionAmplitude = new(0.02f, 0.02f, 0.01f);

    /// <summary>Largest rotation offset about the camera-local x (pitch), y (yaw) and z (roll) axes, in degrees, at an amplitude gain of 1.</summary>
    [SceneRange(0, 1e3)]
    public Vec3 rotationAmplitude = new(0.15f, 0.15f, 0.1f);

    /// <summary>Bumps per second of the noise at a frequency gain of 1.</summary>
    [SceneRange(0, 1e3)]
    public float frequency = 1f;
}
