namespace Hopjack.Platform.Animation;

/// <summary>
/// A state of a layer: the clip it plays (or the clips it blends along a float parameter), how fast,
/// whether it loops, and its behaviours. Immutable.
/// </summary>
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

    /// <summary>Builds a state that blends clips along a float parameter (see <see cref="AnimBlend"/>).</summary>
    /// <param name="name">Unique within its layer.</param>
    /// <param name="blend">The clips and the parameter they are placed along.</param>
    /// <param name="speed">Playback rate (1 = the pace of the mixed clips; may be negative).</param>
    /// <param name="speedParameter">Index of a float parameter multiplying the speed, or −1.</param>
    /// <param name="loop">Whether the clips repeat or hold their last pose.</param>
    /// <param name="behaviourTypes">Types of the behaviours instantiated for each machine.</param>
    public AnimState(string name, AnimBlend blend, float speed, int speedParameter, bool loop, Type[] behaviourTypes)
        : this(name, (AnimClip?)null, speed, speedParameter, loop, behaviourTypes)
    {
        ArgumentNullException.ThrowIfNull(blend);
        Blend = blend;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }

    /// <summary>The clip played, or null (for a rest-pose state or a blend state).</summary>
    public AnimClip? Clip { get; }

    /// <summary>The clips blended along a float parameter, or null for a state of one clip.</summary>
    public AnimBlend? Blend { get; }

    /// <summary>Playback rate.</summary>
    public float Speed { get; }

    /// <summary>Index of the float parameter multiplying <see cref="Speed"/>, or −1.</summary>
    public int SpeedParameter { get; }

    /// <summary>Whether the clip repeats.</summary>
    public bool Loop { get; }

    /// <summary>
    /// Seconds of state time that make one normalised unit: the clip's length, or 1 without a clip. A
    /// blend state counts in plays (1), its pace set by the mix of its clips' lengths.
    /// </summary>
    public float Length => Clip?.Length ?? 1f;

    /// <summary>The behaviour types attached to the state.</summary>
    public IReadOnlyList<Type> BehaviourTypes { get; }
}
