using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Game.Projectiles;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;


namespace Hopjack.Game.Npc;

/// <summary>
/// An armed character of a level: its health, its state (free, possessed by the creature, scared), the
/// notification of every state change, and the per-frame dispatch of perception, attacks and locomotion
/// (split over the partial files of this class). An NPC is a root object tagged "Npc" carrying this
/// component, a <see cref="Core.Hittable"/>, a navigation agent and a capsule body collider.
/// Contract: every reference may be missing or destroyed; each step that needs one skips when it is.
/// </summary>
public partial class NpcController : Component
{
    /// <summary>The tag of every NPC root.</summary>
    public const string NpcTag = "Npc";

    /// <summary>Fired after every state change with (this NPC, new state); the NPC's own handler is subscribed first.</summary>
    public readonly Callback<NpcController, NpcState> OnChangeState = new();

    [SceneField]
    private NavAgent? agent;

    /// <summary>The point on the NPC where a possessing creature sits.</summary>
    public SceneNode? alienPoint;

    [SceneField]
    private Hittable? _hittable;

    [SceneField]
    private Template<BaseProjectile>? projectileTemplate;

    [SceneField]
    private NpcAnimationController? _animationController;

    [SceneField]
    private CapsuleCollider? _capsuleCollider;

    [SceneField]
    private MaterialController? _materialController;

    [SceneField]
    private IKController? _ikController;

    /// <summary>Fired when the NPC dies.</summary>
    public WiredEvent OnNPCDie = new();

    /// <summary>Fired on every damage taken.</summary>
    public WiredEvent OnGetHit = new();

    /// <summary>Fired when a free NPC spots its target.</summary>
    public WiredEvent OnSpotPlayer = new();

    /// <summary>Fired when the NPC loses its hat.</summary>
    public WiredEvent OnDropHat = new();

    /// <summary>Fired with every attack: each volley of a gun, each burst of a flamethrower.</summary>
    public WiredEvent OnShoot = new();

    [SceneField]
    private bool _hasHat;

    [SceneField]
    private int _hatDamageDrop = 2;

    /// <summary>Agent speed for ordinary walking, units per second.</summary>
    public float baseSpeed;

    /// <summary>Speed while possessed, units per second.</summary>
    public float possessedSpeed;

    /// <summary>Agent speed while running away, units per second.</summary>
    public float fleeSpeed;

    /// <summary>Factor of the smooth turns, per second of real time.</summary>
    public float rotationSpeed;

    /// <summary>Agent angular speed when not fleeing, degrees per second.</summary>
    public float baseAgentRotationSpeed = 500f;

    [SceneField]
    private float[] _cooldown = [];

    [SceneField]
    private bool _canMoveAndAttack;

    [SceneField]
    private SceneNode[] _spawnPoints = [];

    [SceneField]
    private float _attackRange = 10f;

    [SceneField]
    private float _playerAttackRange = 10f;

    [SceneField]
    private float _firstAttackCooldown = 0.2f;

    [SceneField]
    private float _spotAttackDelay = 0.7f;

    [SceneField]
    private float _detectionRange = 11f;

    [SceneField]
    private float _checkRate = 0.2f;

    [SceneField]
    private LayerBits _sightLayer;

    [SceneField]
    private float _visionAngle = 360f;

    [SceneField]
    private float _minDistanceFromPlayer = 2f;

    [SceneField]
    private bool _fleeAndAttack;

    [SceneField]
    private bool _runAwayWhileScared;

    [SceneField]
    private float _stunTime;

    [SceneField]
    private float _maxVerticalDistance = 0.2f;

    [SceneField]
    private float _deathRagdollForce = 10f;

    // From here to _hasFirstAttack the fields show in scene data for the editor; play overwrites them.
    [SceneField]
    private NpcState _currentState;

    [SceneField]
    private bool _targetIsOnSight;

    [SceneField]
    private bool _targetIsCloseEnough;

    [SceneField]
    private bool _isRunningAway;

    [SceneField]
    private bool _canAttack = true;

    [SceneField]
    private Hittable? _currentTarget;

    [SceneField]
    private Hittable? _lastTarget;

    [SceneField]
    private float _attackElapsedTime;

    [SceneField]
    private bool _hasFirstAttack = true;

    private NpcState _lastState;
    private PlayerController? _player;
    private Vec3 _lastPos;
    private bool _wasSeeingTarget;
    private int _currentAttackCooldownIndex;

    /// <summary>The target-search chain last started.</summary>
    protected SearchChain targetRoutine;

    private TimerRef _invincibleTimer;
    private bool _hasSpottedTarget;
    private float _agentVelocity;
    private float _spotDelayElapsedTime;
    private bool _hasPathToRunAway = true;
    /// <summary>Characters a search list has room for from the start: what a crowd puts in one guard's range.</summary>
    protected const int CrowdInRange = 64;

    private readonly List<Hittable> _nearbyTargets = new(CrowdInRange);
    private Routine? _runAwayRoutine;

    // The scared flight's kept body and routine object; a second flight begun while one goes on runs in
    // its own (a rare scare on a scare).
    private readonly RunAway _runAwayBody;
    private Routine? _runAway;
    private Routine? _extraRunAway;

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

    /// <summary>Horizontal distance within which the NPC attacks; its sight range while the creature possesses an NPC.</summary>
    public float AttackRange => _attackRange;

    /// <summary>The current state.</summary>
    public NpcState NPCState => _currentState;

    /// <summary>The state before the current one.</summary>
    public NpcState LastState => _lastState;

    /// <summary>The NPC's health component (on its root), or null when the scene left it unset.</summary>
    public Hittable? Hittable => _hittable.IsAlive() ? _hittable : null;

    /// <summary>Sight range while the creature possesses no NPC.</summary>
    public float PlayerAttackRange => _playerAttackRange;

    /// <summary>Whether the NPC wears a hat; a hatted NPC cannot be possessed.</summary>
    public bool HasHat => _hasHat;

    /// <summary>Knocks the hat off (its wired drop effect plays); nothing when the NPC wears none.</summary>
    public void DropHat()
    {
        if (_hasHat)
        {
            _hasHat = false;
            OnDropHat.Invoke();
        }
    }

    /// <summary>The navigation agent, or null when the scene left it unset.</summary>
    public NavAgent? Agent => agent.IsAlive() ? agent : null;

    /// <summary>Whether a target was visible at the last evaluation.</summary>
    public bool TargetIsOnSight => _targetIsOnSight;

    /// <summary>Whether the NPC is fleeing.</summary>
    public bool IsRunningAway => _isRunningAway;

    /// <summary>Whether attacks are allowed now (false while stunned, frozen, dead or after the win).</summary>
    public bool CanAttack => _canAttack;

    private NpcAnimationController? Anim => _animationController.IsAlive() ? _animationController : null;
}
