namespace Hopjack.Platform.CameraRig;

/// <summary>
/// One-dimensional gradient noise: smooth, deterministic, in -1..1, with about one bump per unit of time.
/// Each seed gives an unrelated channel, so a camera can shake on six channels at once.
/// </summary>
public static class SmoothNoise
{
    /// <summary>The noise of channel <paramref name="seed"/> at time <paramref name="t"/> (any unit).</summary>
    public static float Sample(float t, int seed)
    {
        float floor = MathF.Floor(t);
        int i = (int)floor;
        float f = t - floor;
        float g0 = Gradient(i, seed);
        float g1 = Gradient(i + 1, seed);
        float fade = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);
        // Gradient noise peaks at half a gradient; doubling brings it to the full -1..1 range.
        float value = 2f * ((g0 * f) + (fade * ((g1 * (f - 1f)) - (g0 * f))));
        return Math.Clamp(value, -1f, 1f);
    }

    private static float Gradient(int lattice, int seed)
    {
        unchecked
        {
            uint h = (uint)lattice * 0x9E3779B1u;
            h ^= (uint)seed * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
        }
    }
}
