namespace Hopjack.Platform.Animation;

/// <summary>
/// A named set of keyframed bone channels with a length. Immutable and shared by every machine
/// that plays it. Whether it loops is a property of the state that plays it.
/// </summary>
public sealed class AnimClip
{
    /// <summary>Builds a clip.</summary>
    /// <param name="name">The clip's asset name.</param>
    /// <param name="length">Length in seconds of clip time; at least the last key's time, and above 0.</param>
    /// <param name="channels">The channels; at most one per bone and property.</param>
    public AnimClip(string name, float length, AnimChannel[] channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(channels);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentException($"Clip \"{name}\": the length must be a positive number of seconds.", nameof(length));
        }
        for (int i = 0; i < channels.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (channels[j].Target == channels[i].Target && channels[j].BonePath == channels[i].BonePath)
                {
                    throw new ArgumentException($"Clip \"{name}\": two {channels[i].Target} channels for bone \"{channels[i].BonePath}\".", nameof(channels));
                }
            }
        }
        Name = name;
        Length = length;
        ChannelArray = channels;
    }

    /// <summary>The clip's asset name.</summary>
    public string Name { get; }

    /// <summary>Length in seconds of clip time.</summary>
    public float Length { get; }

    /// <summary>The channels, in file order.</summary>
    public IReadOnlyList<AnimChannel> Channels => ChannelArray;

    internal AnimChannel[] ChannelArray { get; }

    /// <summary>
    /// Clip time for a state that has played for <paramref name="elapsed"/> seconds of clip time:
    /// wrapped into [0, length) when looping, clamped to [0, length] otherwise.
    /// </summary>
    public float LocalTime(float elapsed, bool loop)
    {
        if (elapsed <= 0f)
        {
            return 0f;
        }
        if (!loop)
        {
            return MathF.Min(elapsed, Length);
        }
        float t = elapsed % Length;
        return t < 0f ? t + Length : t;
    }
}
