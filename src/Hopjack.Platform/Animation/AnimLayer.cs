namespace Hopjack.Platform.Animation;

/// <summary>
/// A layer of a state machine asset: its states, its transitions and its default weight. Layer 0
/// poses the whole skeleton; a higher layer overrides only the bones its clips animate, mixed in by
/// its weight. Immutable.
/// </summary>
public sealed class AnimLayer
{
    private readonly AnimTransition[][] _transitionsFrom;

    /// <summary>Builds a layer.</summary>
    /// <param name="name">The layer's name.</param>
    /// <param name="weight">Weight at start (0..1); code may change it per machine.</param>
    /// <param name="states">At least one state, names unique.</param>
    /// <param name="defaultState">Index of the state the layer starts in.</param>
    /// <param name="transitions">All transitions, in priority order (any-state ones are checked first).</param>
    public AnimLayer(string name, float weight, AnimState[] states, int defaultState, AnimTransition[] transitions)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        if (states.Length == 0)
        {
            throw new ArgumentException($"Layer \"{name}\" has no states.", nameof(states));
        }
        if ((uint)defaultState >= (uint)states.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultState));
        }
        Name = name;
        Weight = Math.Clamp(weight, 0f, 1f);
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = Array.FindAll(transitions, t => t.From < 0);
        _transitionsFrom = new AnimTransition[states.Length][];
        for (int i = 0; i < states.Length; i++)
        {
            int from = i;
            _transitionsFrom[i] = Array.FindAll(transitions, t => t.From == from);
        }
        foreach (AnimTransition t in transitions)
        {
            if ((uint)t.To >= (uint)states.Length || t.From >= states.Length)
            {
                throw new ArgumentException($"Layer \"{name}\": a transition names a state index outside the layer.", nameof(transitions));
            }
        }
    }

    /// <summary>The layer's name.</summary>
    public string Name { get; }

    /// <summary>Initial weight, 0..1.</summary>
    public float Weight { get; }

    /// <summary>The states.</summary>
    public IReadOnlyList<AnimState> States { get; }

    /// <summary>Index of the starting state.</summary>
    public int DefaultState { get; }

    /// <summary>Transitions from any state, in priority order.</summary>
    public AnimTransition[] AnyStateTransitions { get; }

    /// <summary>Transitions leaving state <paramref name="state"/>, in priority order.</summary>
    public AnimTransition[] TransitionsFrom(int state) => _transitionsFrom[state];

    /// <summary>Index of the state named <paramref name="stateName"/>, or −1.</summary>
    public int IndexOf(string stateName)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == stateName)
            {
                return i;
            }
        }
        return -1;
    }
}
