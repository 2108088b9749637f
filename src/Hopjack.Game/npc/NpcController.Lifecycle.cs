using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Npc;

// Creation, the start routine, the per-frame dispatch and destruction.
public partial class NpcController
{
    private readonly Action<NpcController, NpcState> _changeState;
    private readonly Action _onWinLevel;
    private readonly Action<int, Vec3> _damageFeedback;
    private readonly Action<Hittable> _die;
    private Hittable? _subscribedHittable;

    /// <summary>Creates the component (the scene loader does).</summary>
    public NpcController()
    {
        _changeState = ChangeState;
        _runAwayBody = new RunAway(this);
        _onWinLevel = OnWinLevel;
        _damageFeedback = DamageFeedback;
        _die = Die;
        _possessTimerComplete = OnPossessTimerComplete;
        _stunTimerComplete = OnStunTimerComplete;
        _afterPossessionStun = AfterPossessionStun;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!_hittable.IsAlive())
        {
            _hittable = GetComponent<Hittable>();
        }

        // Subscribed first, so the NPC's own entry actions run before any other listener sees the new state.
        OnChangeState.Subscribe(_changeState);
        GameManager.OnWinLevel.Subscribe(_onWinLevel);
        PrewarmShots();
        if (_hittable.IsAlive())
        {
            _subscribedHittable = _hittable;
            _hittable.OnDamage.Subscribe(_damageFeedback);
            _hittable.OnDie.Subscribe(_die);
        }
    }

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(CoStart());

    /// <inheritdoc/>
    protected override void Update()
    {
        if (IsDead())
        {
            return;
        }

        if (_currentState == NpcState.Free)
        {
            CheckMinDistanceToPlayer();
            if (agent.IsAlive() && agent.Enabled)
            {
                float s = agent.Velocity.Length();
                Anim?.SetVelocity(s);
                _agentVelocity = s;
            }
        }

        if (!targetRoutine.Started)
        {
            FindTarget();
        }

        GetNearbyTarget();
        if (!_currentTarget.IsAlive())
        {
            return;
        }

        float d = UtilClass.DistanceIgnoreY(_currentTarget.Node.Position, Node.Position);
        bool gate = _currentState switch
        {
            NpcState.Possessed => true,
            NpcState.Free => !_isRunningAway || _fleeAndAttack,
            _ => !_isRunningAway,
        };
        if (gate && _targetIsOnSight && d < _attackRange)
        {
            AttackCheck();
        }
    }

    /// <inheritdoc/>
    // The search chain waits in game time like a routine and, like one, resumes after all frame updates.
    protected override void LateUpdate() => TickTargetSearch();

    /// <inheritdoc/>
    // A disabled NPC's search chain ends, as a routine of a disabled component would.
    protected override void OnDisable() => targetRoutine.Running = false;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        OnChangeState.Unsubscribe(_changeState);
        GameManager.OnWinLevel.Unsubscribe(_onWinLevel);
        if (_subscribedHittable is not null)
        {
            _subscribedHittable.OnDamage.Unsubscribe(_damageFeedback);
            _subscribedHittable.OnDie.Unsubscribe(_die);
            _subscribedHittable = null;
        }
    }

    private IEnumerator<RoutineWait> CoStart()
    {
        if (agent.IsAlive())
        {
            agent.Speed = baseSpeed;
            agent.AngularSpeed = baseAgentRotationSpeed;
        }

        SetState(NpcState.Free);
        yield return RoutineWait.Seconds(0.1f);
        GameManager.Instance?.CurrentLevel?.AddEnemy(this);
        _player = LevelController.Player;
        _hasFirstAttack = true;
    }

    private bool IsDead() => !_hittable.IsAlive() || _hittable.CurrentHealthState == HealthStates.Dead;
}
