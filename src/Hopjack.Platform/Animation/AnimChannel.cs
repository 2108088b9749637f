using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Animation;

/// <summary>
/// A keyframed curve of one local transform property of one bone. The bone is named by its path
/// of node names below the animated object ("Hips/Spine/Head"). Immutable once built and shared
/// by every machine that plays the clip; evaluation does not allocate and is safe from any thread.
/// </summary>
public sealed class AnimChannel
{
    private readonly AnimKey[] _keys;

    /// <summary>Builds a channel from keys sorted by strictly increasing time.</summary>
    /// <exception cref="ArgumentException">No keys, or times not strictly increasing.</exception>
    public AnimChannel(string bonePath, AnimChannelTarget target, AnimInterpolation interpolation, AnimKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(bonePath);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A channel needs at least one key.", nameof(keys));
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (!(keys[i].Time > keys[i - 1].Time))
            {
                throw new ArgumentException($"Key times must increase (key {i} at {keys[i].Time} s follows {keys[i - 1].Time} s).", nameof(keys));
            }
        }
        BonePath = bonePath;
        Target = target;
        Interpolation = interpolation;
        _keys = keys;
        if (keys.Length == 1 && target == AnimChannelTarget.Rotation)
        {
            HeldRotation = QuatUtil.Euler(keys[0].Value);
        }
    }

    /// <summary>
    /// The rotation of a rotation channel with a single key, which is the same at every time: a pose
    /// builder takes it instead of turning the same angles into a rotation every frame. Null otherwise.
    /// </summary>
    internal Quat? HeldRotation { get; }

    /// <summary>Path of node names from the animated object to the bone, separated by '/'.</summary>
    public string BonePath { get; }

    /// <summary>The property driven.</summary>
    public AnimChannelTarget Target { get; }

    /// <summary>How values between keys are found.</summary>
    public AnimInterpolation Interpolation { get; }

    /// <summary>The keys, in time order.</summary>
    public ReadOnlySpan<AnimKey> Keys => _keys;

    /// <summary>Time of the last key, in seconds.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>
    /// Keys whose tangents are chosen for a smooth curve: each inner key gets the slope between its
    /// neighbours, the first and last keys a flat slope, so clips ease in and out of their ends and a
    /// loop whose first and last keys match joins without a kink.
    /// </summary>
    public static AnimKey[] SmoothKeys(ReadOnlySpan<float> times, ReadOnlySpan<Vec3> values)
    {
        if (times.Length != values.Length)
        {
            throw new ArgumentException("Every key time needs one value.", nameof(values));
        }
        var keys = new AnimKey[times.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            Vec3 slope = Vec3.Zero;
            if (i > 0 && i < keys.Length - 1)
            {
                float span = times[i + 1] - times[i - 1];
                slope = span > 0f ? (values[i + 1] - values[i - 1]) / span : Vec3.Zero;
            }
            keys[i] = new AnimKey(times[i], values[i], slope, slope);
        }
        return keys;
    }

    /// <summary>
    /// The channel's value at <paramref name="time"/> seconds of clip time. Before the first key the
    /// first value holds, after the last key the last value holds.
    /// </summary>
    public Vec3 Evaluate(float time)
    {
        AnimKey[] keys = _keys;
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        int last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        // The segment [lo, lo + 1] holding the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        ref readonly AnimKey a = ref keys[lo];
        ref readonly AnimKey b = ref keys[lo + 1];
        float dt = b.Time - a.Time;
        float u = (time - a.Time) / dt;
        if (Interpolation == AnimInterpolation.Linear)
        {
            return Vec3.Lerp(a.Value, b.Value, u);
        }
        return Hermite(a.Value, a.OutTangent * dt, b.Value, b.InTangent * dt, u);
    }

    /// <summary>Cubic Hermite interpolation with tangents already scaled to the segment's length.</summary>
    internal static Vec3 Hermite(Vec3 p0, Vec3 m0, Vec3 p1, Vec3 m1, float u)
    {
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * p0 + h10 * m0 + h01 * p1 + h11 * m1;
    }
}
