using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Player;

/// <summary>
/// Moves the player's creature: owns its movement mode, walks it over the navigation mesh with the
/// stick, decides at each press whether the press walks or aims the slingshot jump, lays out and clips
/// the jump path, flies it, bounces off walls, detects the landing and keeps a marker on the ground
/// below the flying creature. <see cref="PlayerController"/> drives it: it forwards presses and calls
/// <see cref="Move"/> every frame, before this component's own flight step (the creature template lists
/// the controller first, and the engine updates components in creation order).
/// </summary>
public partial class PlayerMovement : Component
{
    /// <summary>The creature's controller (possession, health, animator bridge, camera).</summary>
    public PlayerController? playerController;

    /// <summary>The creature's navigation agent.</summary>
    public NavAgent? agent;

    /// <summary>Template of the ground marker.</summary>
    public Template? groundTargetTemplate;

    [SceneField]
    private AimController? _aimController;

    /// <summary>Walking speed, world units per second at full stick.</summary>
    public float baseSpeed;

    /// <summary>Turning factor: fraction of the remaining turn per second of real time.</summary>
    public float rotationSpeed = 2f;

    /// <summary>Jump distance at full stick; radius of the NPC search at aim start; speed past the path's end.</summary>
    public float maxShootForce = 10f;

    /// <summary>Arc height at full stick.</summary>
    public float maxHeight = 2f;

    [SceneField]
    private Curve? _jumpAnimationCurve;

    /// <summary>Whether the arc height scales with the stick's strength.</summary>
    public bool hasHeightVariation = true;

    /// <summary>Least alignment between the stick and an NPC's direction for the in-flight steering help.</summary>
    public float aimMinValue = 0.8f;

    [SceneField]
    private float _targetVelocity;

    [SceneField]
    private float _blendForceTime = 0.1f;

    [SceneField]
    private float _slowTime = 0.4f;

    [SceneField]
    private float _aimThreshold = 0.2f;

    [SceneField]
    private float _aimJoystickSize = 2f;

    /// <summary>Least stick strength that makes a jump.</summary>
    public float minValueToJump = 0.2f;

    [SceneField]
    private float _knockBackForce = 4f;

    [SceneField]
    private float _knockBackHeight = 3f;

    /// <summary>Length of the landing ray.</summary>
    public float maxGroundDistance = 3f;

    /// <summary>Layers that count as ground for the landing ray, the marker ray and the press test.</summary>
    public LayerBits groundLayer;

    [SceneField]
    private float _slingShotSmoothTime = 0.06f;

    /// <summary>Smoothing of ground movement (smooth time = this × frame time).</summary>
    public float movementSmoothTime = 0.06f;

    /// <summary>The current mode (shown in scene data; play overwrites it).</summary>
    public MovementType currentMovement = MovementType.None;

    private bool _hasMinDistanceToJump = true;
    private float _slingShotElapsedTime;
    private GameObject? _groundTarget;
    private Vec3 _currentSlingShotVelocity;
    private Vec3 _currentVelocity;
    private Vec3 _initialPos;
    private Vec3 _targetCurrentVelocity;
    private Vec2 _blendForceVelocity;
    private Vec2 _smoothForce;
    private readonly List<NpcController> _nearbyNPCs = new(8);
    private readonly List<NpcController> _scaredNPCs = new(8);

    // The flight's steering help, started on each jump in the same routine object with the same body.
    private readonly NearbyNpcCheck _nearbyNpcCheck;
    private Routine? _nearbyNpcCheckRun;

    /// <summary>A creature's movement, with its flight's steering help ready to start.</summary>
    public PlayerMovement() => _nearbyNpcCheck = new NearbyNpcCheck(this);
    private NpcController? _npcLocked;
    private List<Vec3> _positionList = new(64);

    /// <summary>Scratch: the last ray cast and its result.</summary>
    public RaycastHit hit;

    /// <summary>Scratch: the last ray cast.</summary>
    public Ray ray;

    private int _index;

    private PhysicsWorld? _physics;
    private readonly List<Collider> _overlap = new(16);
    private readonly List<NpcController> _candidates = new(8);

    /// <summary>The modes of the creature's movement.</summary>
    public enum MovementType
    {
        /// <summary>Idle: no press in progress (also the mode while an NPC is possessed).</summary>
        None = 0,

        /// <summary>A press walks the creature.</summary>
        Ground = 1,

        /// <summary>A press aims the slingshot jump.</summary>
        SlingAim = 2,

        /// <summary>The creature flies along the jump path.</summary>
        Sligshot = 3,

        /// <summary>The creature is thrown back along a knock-back path.</summary>
        KnockBack = 4,
    }

    /// <summary>The NPC the aim has locked, or null.</summary>
    public NpcController? NPCLocked => _npcLocked.IsAlive() ? _npcLocked : null;

    /// <summary>The trajectory display.</summary>
    public AimController? AimController => _aimController.IsAlive() ? _aimController : null;

    /// <summary>The current mode.</summary>
    public MovementType CurrentMovement => currentMovement;

    /// <summary>The current jump or knock-back path (rebuilt in place; read it, do not keep it).</summary>
    public IReadOnlyList<Vec3> PositionList => _positionList;

    /// <summary>Whether the last aimed stick value was strong enough to jump.</summary>
    public bool HasMinDistanceToJump => _hasMinDistanceToJump;

    /// <summary>How hard the slingshot is drawn: the smoothed stick strength the animator gets (0..1; 0 after a release).</summary>
    public float AimStrength => _smoothForce.Length();

    /// <summary>Seconds of game time since the current aim began, counted by flight and knock-back frames.</summary>
    public float SlingShotElapsedTime => _slingShotElapsedTime;

    /// <summary>Index of the path point being approached; 99 after a wall bounce.</summary>
    public int PathIndex => _index;

    /// <summary>The ground marker, made at the first frame.</summary>
    public GameObject? GroundTarget => _groundTarget.IsAlive() ? _groundTarget : null;

    /// <summary>The NPCs scared by the current jump.</summary>
    public IReadOnlyList<NpcController> ScaredNPCs => _scaredNPCs;

    private PlayerController? Controller => playerController.IsAlive() ? playerController : null;

    private PlayerAnimatorController? AnimatorBridge => Controller?.AnimatorController;

    private NavAgent? Agent => agent.IsAlive() ? agent : null;

    private bool IsAlive => Controller?.Hittable is { CurrentHealthState: HealthStates.Alive };

    /// <summary>Whether the creature is in the air: flying a jump or thrown by a knock-back.</summary>
    public bool IsFlying => currentMovement is MovementType.Sligshot or MovementType.KnockBack;

    private PhysicsWorld Physics => _physics ??= Engine.GetSystem<PhysicsWorld>();

    /// <summary>A press began: decides between walking and aiming.</summary>
    public void BeginMove() => CheckMovementType();

    /// <summary>The press ended: a walk stops, an aim is released.</summary>
    public void EndMove()
    {
        if (currentMovement == MovementType.Ground)
        {
            SetMovementState(MovementType.None);
            Move(Vec2.Zero);
        }
        else if (currentMovement == MovementType.SlingAim)
        {
            ReleaseSlingShot();
        }
    }

    /// <summary>
    /// Start of a press. A press whose camera ray meets the creature, or the ground within 1.5 units of it,
    /// aims; any other walks. A press during a flight or knock-back changes nothing.
    /// </summary>
    public void CheckMovementType()
    {
        if (IsFlying)
        {
            return;
        }

        if (UtilClass.MainCamera(Engine) is { } cam)
        {
            Vec2 pointer = InputController.GetPointerPosition(Engine);
            ray = cam.ScreenPointToRay(pointer);
            LayerBits layers = PlayerLayerBits() | groundLayer;
            if (Physics.Raycast(ray, out hit, 99f, layers) && Vec3.Distance(hit.Point, Node.Position) < 1.5f)
            {
                BeginSlingShot();
                SetMovementState(MovementType.SlingAim);
                return;
            }
        }

        SetMovementState(MovementType.Ground);
    }

    /// <summary>Changes the mode; the same mode again changes nothing.</summary>
    public void SetMovementState(MovementType state)
    {
        if (state == currentMovement)
        {
            return;
        }

        currentMovement = state;
        if (state is MovementType.None or MovementType.Ground)
        {
            InputController.Instance?.MovementJoystick(1f);
            AnimatorBridge?.SetIsInAir(false);
            EndScareNPCs();
        }
        else if (state == MovementType.SlingAim)
        {
            InputController.Instance?.AimJoystick(_aimJoystickSize);
        }
    }

    /// <summary>
    /// One frame of the stick: aims, steers the possessed NPC, or walks and turns the creature. The stick's
    /// x goes to world x and its y to world z.
    /// </summary>
    public void Move(Vec2 input)
    {
        if (currentMovement == MovementType.SlingAim)
        {
            SlingShotAim(input);
            return;
        }

        if (Controller?.PossessedNpc is { } npc)
        {
            npc.Move(input);
            return;
        }

        if (!(input.Length() > 0f))
        {
            AnimatorBridge?.SetIsRunning(false);
            return;
        }

        if (currentMovement == MovementType.Ground && Agent is { } a)
        {
            if (!a.Enabled)
            {
                a.Enabled = true;
            }

            float dt = Time.DeltaTime;
            var desired = new Vec3(input.X * baseSpeed * dt, 0f, input.Y * baseSpeed * dt);
            Vec3 v = Smooth.Damp(a.Velocity, desired, ref _currentVelocity, movementSmoothTime * dt, dt);
            a.Move(v);
            AnimatorBridge?.SetIsRunning(true);
        }

        if (currentMovement != MovementType.KnockBack)
        {
            RotatePlayer(false);
        }
    }

    /// <summary>Turns the creature (or the possessed NPC) toward the live stick direction, or away from it.</summary>
    public void RotatePlayer(bool inverseDirection)
    {
        Vec2 a = InputController.Instance?.GetInputAxis() ?? Vec2.Zero;
        var dir = new Vec3(a.X, 0f, a.Y);
        if (inverseDirection)
        {
            dir = -dir;
        }

        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        SceneNode node = Controller?.PossessedNpc is { } npc ? npc.Node : Node;
        node.Rotation = QuatUtil.Slerp(node.Rotation, QuatUtil.LookRotation(dir), Time.UnscaledDeltaTime * rotationSpeed);
    }

    /// <summary>Turns the creature at once toward <paramref name="position"/> on the ground plane.</summary>
    public void FacePosition(Vec3 position)
    {
        Vec3 d = UtilClass.DirectionIgnoreY(position, Node.Position);
        if (d.LengthSquared() > 1e-10f)
        {
            Node.Rotation = QuatUtil.LookRotation(d);
        }
    }

    /// <summary>Turns the creature toward <paramref name="position"/> on the ground plane at the turning pace.</summary>
    public void FacePositionLerp(Vec3 position)
    {
        Vec3 d = UtilClass.DirectionIgnoreY(position, Node.Position);
        if (d.LengthSquared() > 1e-10f)
        {
            Node.Rotation = QuatUtil.Slerp(Node.Rotation, QuatUtil.LookRotation(d), Time.UnscaledDeltaTime * rotationSpeed);
        }
    }

    /// <summary>Switches the navigation agent on or off.</summary>
    public void SetGroundMovementEnabled(bool enabled)
    {
        if (Agent is { } a)
        {
            a.Enabled = enabled;
        }
    }

    /// <summary>The landing test of a flight or knock-back: a ray down from just above the creature.</summary>
    public void CheckGround()
    {
        if (!IsFlying)
        {
            return;
        }

        ray = new Ray(Node.Position + new Vec3(0f, 0.2f, 0f), -Vec3.UnitY);
        if (!Physics.Raycast(ray, out hit, maxGroundDistance, groundLayer))
        {
            return;
        }

        Vec2 stick = InputController.Instance?.GetInputAxis() ?? Vec2.Zero;
        SetDown(stick.Length() > 0f ? MovementType.Ground : MovementType.None);
    }

    // The end of a landing, wherever the creature comes down: back on the navigation agent, the
    // controller told, the given mode set and the ground marker hidden.
    private void SetDown(MovementType state)
    {
        SetGroundMovementEnabled(true);
        Controller?.HitGround();
        SetMovementState(state);
        SetGroundTargetEnabled(false);
    }

    /// <summary>Shows or hides the ground marker.</summary>
    public void SetGroundTargetEnabled(bool enabled) => GroundTarget?.SetActive(enabled);

    /// <summary>Moves the ground marker smoothly toward <paramref name="pos"/>.</summary>
    public void SetGroundTargetPosition(Vec3 pos)
    {
        if (GroundTarget is not { } marker)
        {
            return;
        }

        float dt = Time.DeltaTime;
        marker.Node.Position = Smooth.Damp(marker.Node.Position, pos, ref _targetCurrentVelocity, _targetVelocity * dt, dt);
    }

    /// <summary>Keeps the marker on the ground below the flying creature.</summary>
    public void UpdateGroundTarget()
    {
        if (currentMovement == MovementType.Sligshot && GroundTarget is { ActiveSelf: false } marker)
        {
            marker.SetActive(true);
        }

        if (Physics.Raycast(Node.Position, -Vec3.UnitY, out hit, 20f, groundLayer))
        {
            SetGroundTargetPosition(hit.Point);
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (!_groundTarget.IsAlive() && groundTargetTemplate is not null)
        {
            _groundTarget = Engine.Instantiate(groundTargetTemplate, Node.Position, Quat.Identity);
            _groundTarget.SetActive(false);
        }

        _scaredNPCs.Clear();

        // An aim's overlap takes in what is around the creature: room for every collider of the level now,
        // so that the first aim near a wall and a crowd does not grow the list.
        _overlap.EnsureCapacity(Physics.ColliderCount);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsAlive || !IsFlying)
        {
            return;
        }

        SlingShotMovement(Vec2.Zero, maxShootForce, 0f);
        if (_slingShotElapsedTime > 0.2f)
        {
            CheckGround();
        }

        if (currentMovement == MovementType.Sligshot)
        {
            UpdateGroundTarget();
        }
    }

    // The player layer's bit, when the layer has a name in the project (an unnamed layer adds none).
    private LayerBits PlayerLayerBits()
    {
        if (GameManager.Instance is not { } gm)
        {
            return LayerBits.None;
        }

        int layer = gm.playerLayer.LayerIndex;
        return Engine.Assets.Project.LayerName(layer).Length > 0 ? LayerBits.Of(layer) : LayerBits.None;
    }
}
