namespace Hopjack.Platform.Animation;

/// <summary>
/// A transition of one layer: from a state (or from any state) to a state, when all its conditions
/// hold and, if it has one, its exit time has come. Immutable.
/// </summary>
public sealed class AnimTransition
{
    /// <summary>Builds a transition.</summary>
    /// <param name="from">Index of the source state in the layer, or −1 for "from any state".</param>
    /// <param name="to">Index of the destination state in the layer.</param>
    /// <param name="conditions">All must hold for the transition to fire.</param>
    /// <param name="exitTime">
    /// Normalised time of the source state (1 = one play of its clip) before which the transition
    /// cannot fire, or null for none. On a looping state an exit time below 1 comes round once per loop.
    /// </param>
    /// <param name="duration">Cross-fade length in seconds of game time (0 = a cut).</param>
    /// <param name="offset">Normalised time at which the destination state starts.</param>
    /// <param name="canTransitionToSelf">For transitions from any state: may fire while the destination is already playing.</param>
    public AnimTransition(int from, int to, AnimCondition[] conditions, float? exitTime, float duration, float offset, bool canTransitionToSelf)
    {
        ArgumentNullException.ThrowIfNull(conditions);
        if (conditions.Length == 0 && exitTime is null)
        {
            throw new ArgumentException("A transition needs a condition or an exit time.", nameof(conditions));
        }
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = MathF.Max(0f, duration);
        Offset = offset;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>Index of the source state, or −1 for any state.</summary>
    public int From { get; }

    /// <summary>Index of the destination state.</summary>
    public int To { get; }

    /// <summary>Conditions, all of which must hold.</summary>
    public AnimCondition[] Conditions { get; }

    /// <summary>Normalised exit time, or null.</summary>
    public float? ExitTime { get; }

    /// <summary>Cross-fade length in seconds of game time.</summary>
    public float Duration { get; }

    /// <summary>Normalised start time of the destination.</summary>
    public float Offset { get; }

    /// <summary>May fire into the state already playing (any-state transitions only).</summary>
    public bool CanTransitionToSelf { get; }
}
