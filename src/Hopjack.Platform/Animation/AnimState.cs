namespace Hopjack.Platform.Animation;

/// <summary>A state of a layer: the clip it plays, how fast, whether it loops, and its behaviours. Immutable.</summary>
public sealed class AnimState
{
    /// <summary>Builds a state.</summary>
    /// <param name="name">Unique within its layer.</param>
    /// <param name="clip">The clip, or null for a state that holds the bones in their rest pose.</param>
    /// <param name="speed">Playback rate (1 = the clip's own pace; may be negative).</param>
    /// <param name="speedParameter">Index of a float parameter multiplying the speed, or −1.</param>
    /// <param name="loop">Whether the clip repeats or holds its last pose.</param>
    /// <param name="behaviourTypes">Types of the behaviours instantiated for each machine.</param>
    public AnimState(string name, AnimClip? clip, float speed, int speedParameter, bool loop, Type[] behaviourTypes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(behaviourTypes);
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
        Loop = loop;
        BehaviourTypes = behaviourTypes;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip played, or null.</summary>
    public AnimClip? Clip { get; }

    /// <summary>Playback rate.</summary>
    public float Speed { get; }

    /// <summary>Index of the float parameter multiplying <see cref="Speed"/>, or −1.</summary>
    public int SpeedParameter { get; }

    /// <summary>Whether the clip repeats.</summary>
    public bool Loop { get; }

    /// <summary>Seconds of clip time that make one normalised unit (the clip's length, 1 without a clip).</summary>
    public float Length => Clip?.Length ?? 1f;

    /// <summary>The behaviour types attached to the state.</summary>
    public IReadOnlyList<Type> BehaviourTypes { get; }
}
