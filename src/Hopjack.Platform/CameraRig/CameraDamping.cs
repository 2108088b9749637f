namespace Hopjack.Platform.CameraRig;

/// <summary>
/// Frame-rate independent damping: a damped value covers 99% of its distance to the goal in the damping
/// time, whatever the frame times are.
/// </summary>
public static class CameraDamping
{
    // ln(0.01): after one damping time 1% of the distance is left.
    private const float LogResidual = -4.6051702f;

    /// <summary>
    /// The part of <paramref name="distance"/> to cover in a step of <paramref name="deltaTime"/> seconds
    /// with the damping time <paramref name="dampTime"/> in seconds. A damping time of 0 or less, or a
    /// negative step, covers the whole distance; a step of 0 covers nothing.
    /// </summary>
    public static float Damp(float distance, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f || deltaTime < 0f)
        {
            return distance;
        }

        return distance * (1f - MathF.Exp(LogResidual * deltaTime / dampTime));
    }

    /// <summary>Per-axis <see cref="Damp(float, float, float)"/> with one damping time per axis.</summary>
    public static Vec3 Damp(Vec3 distance, Vec3 dampTime, float deltaTime) => new(
        Damp(distance.X, dampTime.X, deltaTime),
        Damp(distance.Y, dampTime.Y, deltaTime),
        Damp(distance.Z, dampTime.Z, deltaTime));
}
