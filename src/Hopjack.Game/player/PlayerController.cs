using Hopjack.Game.Cameras;
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Timer = Hopjack.Game.Core.Timer;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Shapes;

namespace Hopjack.Game.Player;

/// <summary>
/// The player's creature, on the root of the object tagged "Player". Forwards the finger to
/// <see cref="PlayerMovement"/>, possesses an NPC reached in flight and steers it, marks what that NPC
/// aims at, reacts to damage (its own and the possessed NPC's), dies and fails the level, and shows the
/// nearest enemy's attack range on a ring around it.
/// </summary>
public partial class PlayerController : Component
{
    [SceneField]
    private PlayerMovement? _playerMovement;

    [SceneField]
    private Hittable? _hittable;

    [SceneField]
    private PlayerAnimatorController? _playerAnimatorController;

    [SceneField]
    private CapsuleCollider? _capsuleCollider;

    [SceneField]
    private CameraController? _cameraController;

    [SceneField]
    private DiscShape? _detectionDisc;

    [SceneField]
    private GameObject? _aimTarget;

    [SceneField]
    private GameObject? _playerVisual;

    /// <summary>Effect played where the flying creature touches a wall.</summary>
    public Template<ParticleEffect>? wallHitFX;

    [SceneField]
    private float _scareRange;

    [SceneField]
    private float _invulnerableTime = 1f;

    [SceneField]
    private Curve? _discAnimationCurve;

    [SceneField]
    private float _NPCPossessRange = 1f;

    [SceneField]
    private float _possessMinDistance = 3f;

    [SceneField]
    private int _unPossessDamage = 1;

    [SceneField]
    private float _aimTargetSmoothTime = 0.01f;

    [SceneField]
    private int _minDamageToKnockBack = -1;

    /// <summary>A valid release launches the creature.</summary>
    public WiredEvent OnJump = new();

    /// <summary>A possession has been set up.</summary>
    public WiredEvent OnPossessNPC = new();

    /// <summary>The creature took damage.</summary>
    public WiredEvent OnGetHit = new();

    /// <summary>The creature landed.</summary>
    public WiredEvent OnHitGround = new();

    /// <summary>The creature died.</summary>
    public WiredEvent OnPlayerDie = new();

    /// <summary>The level was won.</summary>
    public WiredEvent OnPlayerWin = new();

    private NpcController? _possessedNpc;
    private NpcController? _lastNpcPossessed;
    private Hittable? _currentTarget;
    private int _damageTaken;
    private int _hitsTaken;
    private float _detectionRadiusOffset = 0.5f;
    private SceneNode? _discTransform;
    private SceneNode? _trs;
    private Vec3 _targetPos;
    private TimerRef _invulnerableTimer;
    private List<NpcController> _detectedNPCs = [];
    private Vec3 _aimTargetCurrentVelocity;
    private NpcController? _lastClosestEnemy;

    static PlayerController() => Engine.RegisterStaticReset(static () =>
    {
        OnChangeTarget.Clear();
        OnChangeShootingTarget.Clear();
    });

    /// <summary>Fired by the possessed NPC with the target it picked, or with null.</summary>
    public static Callback<Hittable?> OnChangeTarget { get; } = new();

    /// <summary>Fired by the possessed NPC with its target, and with null when the creature leaves it; the camera frames it.</summary>
    public static Callback<Hittable?> OnChangeShootingTarget { get; } = new();

    /// <summary>The NPC released last; it cannot be possessed again until the creature lands or is knocked back.</summary>
    public NpcController? LastNpcPossessed => _lastNpcPossessed.IsAlive() ? _lastNpcPossessed : null;

    /// <summary>The NPC being ridden, or null.</summary>
    public NpcController? PossessedNpc => _possessedNpc.IsAlive() ? _possessedNpc : null;

    /// <summary>The movement component.</summary>
    public PlayerMovement? Movement => _playerMovement.IsAlive() ? _playerMovement : null;

    /// <summary>The animator bridge.</summary>
    public PlayerAnimatorController? AnimatorController => _playerAnimatorController.IsAlive() ? _playerAnimatorController : null;

    /// <summary>The camera rig.</summary>
    public CameraController? CameraController => _cameraController.IsAlive() ? _cameraController : null;

    /// <summary>Radius of the scare at take-off, world units.</summary>
    public float ScareRange => _scareRange;

    /// <summary>Radius of the sphere that collects possession candidates, world units.</summary>
    public float NpcPossessRange => _NPCPossessRange;

    /// <summary>The creature's health.</summary>
    public Hittable? Hittable => _hittable.IsAlive() ? _hittable : null;

    /// <summary>The target of the possessed NPC that the aim-target marker follows.</summary>
    public Hittable? CurrentTarget => _currentTarget.IsAlive() ? _currentTarget : null;

    /// <summary>Damage the possessed NPC has taken since the last release.</summary>
    public int DamageTaken => _damageTaken;

    /// <summary>
    /// Hits the player's side has taken in this level: every accepted hit on the creature and on the NPC it
    /// rides (while ridden, that NPC is the player's body: its hits shake the camera as the creature's do).
    /// The damage of leaving an NPC is not a hit taken.
    /// </summary>
    public int HitsTaken => _hitsTaken;

    /// <summary>The ring on the ground showing an attack range.</summary>
    public DiscShape? DetectionDisc => _detectionDisc.IsAlive() ? _detectionDisc : null;

    /// <summary>The marker placed on the possessed NPC's target.</summary>
    public GameObject? AimTarget => _aimTarget.IsAlive() ? _aimTarget : null;

    /// <summary>The nearest enemy whose range the disc shows.</summary>
    public NpcController? LastClosestEnemy => _lastClosestEnemy.IsAlive() ? _lastClosestEnemy : null;

    /// <summary>The protection timer after a knock-back landing, while it runs.</summary>
    public Timer? InvulnerableTimer => _invulnerableTimer.Timer;

    private bool IsAlive => Hittable is { CurrentHealthState: HealthStates.Alive };

    /// <summary>A press began: hands it to the movement while the creature lives.</summary>
    public void BeginMoveJoystick()
    {
        if (IsAlive)
        {
            Movement?.BeginMove();
        }
    }

    /// <summary>The press ended: hands it to the movement while the creature lives.</summary>
    public void EndMoveJoystick()
    {
        if (IsAlive)
        {
            Movement?.EndMove();
        }
    }

    /// <summary>The possessed NPC picked <paramref name="targetHittable"/> (or nothing) as its target.</summary>
    public void ChangeTarget(Hittable? targetHittable) => _currentTarget = targetHittable;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsAlive)
        {
            return;
        }

        // Frame order: the input rig comes before the creature in a level, so this is the stick of this
        // frame; a possessed NPC is walked with it now, before or after its own update as the engine's
        // creation order has it. What a physics step makes (the possession's pull, a disc timer) takes
        // its first step in the next frame, as every component made during a frame does.
        Movement?.Move(InputController.Instance?.GetInputAxis() ?? Vec2.Zero);
        Vec3 p = Node.Position;
        _targetPos = new Vec3(p.X, 0.1f, p.Z);
        if (_discTransform is { } disc && disc.GameObject.IsAlive())
        {
            disc.Position = _targetPos;
        }

        MoveAimTarget(CurrentTarget is { } t ? t.Node.Position : Vec3.Zero);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (!IsAlive || Movement is not { } movement)
        {
            return;
        }

        if (movement.CurrentMovement == PlayerMovement.MovementType.Sligshot)
        {
            CheckNPCToPosses();
        }

        if (PossessedNpc is null && movement.CurrentMovement is PlayerMovement.MovementType.None or PlayerMovement.MovementType.Ground)
        {
            CheckNPCsDetectionRange();
        }
    }

    // Moves the aim-target marker onto the target; the zero vector hides it.
    private void MoveAimTarget(Vec3 pos)
    {
        if (AimTarget is not { } marker)
        {
            return;
        }

        if (pos.LengthSquared() < 1e-10f)
        {
            if (marker.ActiveSelf)
            {
                marker.SetActive(false);
            }

            return;
        }

        if (!marker.ActiveSelf)
        {
            marker.SetActive(true);
        }

        marker.Node.Position = Smooth.Damp(marker.Node.Position, pos, ref _aimTargetCurrentVelocity, _aimTargetSmoothTime, Time.DeltaTime, float.MaxValue);
    }
}
