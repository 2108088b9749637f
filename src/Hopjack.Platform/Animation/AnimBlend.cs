namespace Hopjack.Platform.Animation;

/// <summary>
/// A one-dimensional blend: clips placed along a float parameter (idle at 0, walk at 2, run at 6 along
/// "Speed"). The parameter's value mixes the two clips around it in proportion to how near it lies to
/// each; below the first clip's value or above the last one's that clip plays alone. All clips share one
/// phase, so the feet of a walk and a run stay in step, and the state advances at the pace of the mix
/// of their lengths. Immutable.
/// </summary>
public sealed class AnimBlend
{
    private readonly AnimBlendMotion[] _motions;

    /// <summary>Builds a blend.</summary>
    /// <param name="parameter">Index of the float parameter the blend follows.</param>
    /// <param name="motions">At least one clip, with strictly increasing values.</param>
    public AnimBlend(int parameter, AnimBlendMotion[] motions)
    {
        ArgumentNullException.ThrowIfNull(motions);
        if (motions.Length == 0)
        {
            throw new ArgumentException("A blend needs at least one clip.", nameof(motions));
        }

        for (int i = 0; i < motions.Length; i++)
        {
            ArgumentNullException.ThrowIfNull(motions[i].Clip, nameof(motions));
            if (!float.IsFinite(motions[i].At) || (i > 0 && !(motions[i].At > motions[i - 1].At)))
            {
                throw new ArgumentException("The values of a blend's clips must be finite and strictly increasing.", nameof(motions));
            }
        }

        Parameter = parameter;
        _motions = motions;
    }

    /// <summary>Index of the float parameter the blend follows.</summary>
    public int Parameter { get; }

    /// <summary>The clips in increasing order of their values.</summary>
    public IReadOnlyList<AnimBlendMotion> Motions => _motions;

    internal AnimBlendMotion[] MotionArray => _motions;

    /// <summary>
    /// The two clips that <paramref name="value"/> falls between and the weight of the second
    /// (0 plays the first alone). Outside the range both are the nearest end clip.
    /// </summary>
    public void Weigh(float value, out int first, out int second, out float weight)
    {
        AnimBlendMotion[] m = _motions;
        if (!(value > m[0].At))
        {
            first = second = 0;
            weight = 0f;
            return;
        }

        int last = m.Length - 1;
        if (value >= m[last].At)
        {
            first = second = last;
            weight = 0f;
            return;
        }

        int i = 1;
        while (m[i].At < value)
        {
            i++;
        }

        first = i - 1;
        second = i;
        weight = (value - m[first].At) / (m[second].At - m[first].At);
    }

    /// <summary>Seconds one play of the mix lasts at <paramref name="value"/>: the clips' lengths mixed by their weights.</summary>
    public float LengthAt(float value)
    {
        Weigh(value, out int first, out int second, out float weight);
        return float.Lerp(_motions[first].Clip.Length, _motions[second].Clip.Length, weight);
    }
}
