using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

/// <summary>
/// An armed character of a level: its health, its state (free, possessed by the creature, scared) and
/// the notification of every state change. Perception, attacks and locomotion add to this class.
/// </summary>
public partial class NpcController : Component
{
    /// <summary>Fired after every state change with (this NPC, new state); the NPC's own handler is subscribed first.</summary>
    public readonly Callback<NpcController, NpcState> OnChangeState = new();

    [SceneField]
    private Hittable? _hittable;

    // Shown in scene data for the editor; code overwrites it during play.
    [SceneField]
    private NpcState _currentState;

    private NpcState _lastState;

    /// <summary>The states of an NPC. Death is not a state: it is the health's <see cref="HealthStates.Dead"/>.</summary>
    public enum NpcState
    {
        /// <summary>Not started yet.</summary>
        None = 0,

        /// <summary>Standing guard, searching for and attacking the player's side.</summary>
        Free = 1,

        /// <summary>Ridden and steered by the creature.</summary>
        Possessed = 2,

        /// <summary>Frightened by the creature's jump.</summary>
        Scared = 3,
    }

    /// <summary>The current state.</summary>
    public NpcState NPCState => _currentState;

    /// <summary>The state before the current one.</summary>
    public NpcState LastState => _lastState;

    /// <summary>The NPC's health component (on its root), or null when the scene left it unset.</summary>
    public Hittable? Hittable => _hittable.IsAlive() ? _hittable : null;

    /// <summary>The only way a state changes: stores it and fires <see cref="OnChangeState"/>. Setting the current state does nothing.</summary>
    public void SetState(NpcState state)
    {
        if (state == _currentState)
        {
            return;
        }

        _lastState = _currentState;
        _currentState = state;
        OnChangeState.Invoke(this, state);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!_hittable.IsAlive())
        {
            _hittable = GetComponent<Hittable>();
        }
    }
}
