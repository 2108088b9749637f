using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// Shakes its <see cref="VirtualCamera"/> with smooth noise: the <see cref="Profile"/> gives the shape, the
/// gains scale it. An amplitude gain of 0 leaves the camera exactly still; the frequency gain scales how
/// fast the noise runs (0 freezes it). Offsets are in the camera's own axes and do not move its node.
/// Noise time runs with the brain's clock (game time unless the brain ignores the time scale).
/// </summary>
public sealed class CameraNoise : Component
{
    [SceneField, SceneRange(0, 1e3)]
    private float amplitudeGain;

    [SceneField, SceneRange(0, 1e3)]
    private float frequencyGain;

    [SceneField]
    private NoiseProfile profile = new();

    [SceneField]
    private int seed;

    private float _noiseTime;

    /// <summary>Multiplies the profile's amplitudes; 0 (the default) means no shake.</summary>
    public float AmplitudeGain
    {
        get => amplitudeGain;
        set => amplitudeGain = value;
    }

    /// <summary>Multiplies the profile's frequency; 0 (the default) freezes the noise.</summary>
    public float FrequencyGain
    {
        get => frequencyGain;
        set => frequencyGain = value;
    }

    /// <summary>The shake's shape at gains of 1.</summary>
    public NoiseProfile Profile
    {
        get => profile ??= new NoiseProfile();
        set => profile = value ?? new NoiseProfile();
    }

    /// <summary>Picks the noise channels, so that cameras with different seeds shake differently.</summary>
    public int Seed
    {
        get => seed;
        set => seed = value;
    }

    /// <summary>Advances the noise by <paramref name="deltaTime"/> seconds and returns the shaken state.</summary>
    internal CameraState Apply(in CameraState state, float deltaTime)
    {
        NoiseProfile shape = Profile;
        _noiseTime += deltaTime * frequencyGain * shape.frequency;
        if (amplitudeGain == 0f)
        {
            return state;
        }

        int channel = seed * 6;
        float t = _noiseTime;
        Vec3 localOffset = new Vec3(
            SmoothNoise.Sample(t, channel) * shape.positionAmplitude.X,
            SmoothNoise.Sample(t, channel + 1) * shape.positionAmplitude.Y,
            SmoothNoise.Sample(t, channel + 2) * shape.positionAmplitude.Z) * amplitudeGain;
        Vec3 angles = new Vec3(
            SmoothNoise.Sample(t, channel + 3) * shape.rotationAmplitude.X,
            SmoothNoise.Sample(t, channel + 4) * shape.rotationAmplitude.Y,
            SmoothNoise.Sample(t, channel + 5) * shape.rotationAmplitude.Z) * amplitudeGain;

        return state with
        {
            Position = state.Position + QuatUtil.Rotate(state.Rotation, localOffset),
            Rotation = Quat.Normalize(state.Rotation * QuatUtil.Euler(angles)),
        };
    }
}
