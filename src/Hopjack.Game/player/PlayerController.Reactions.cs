using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Shapes;
using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Game.Player;

// The creature's health and reactions: its own hits and death, the level's win, hits on the possessed
// NPC that throw it off, the protection after landing, the wall-hit effect and the detection disc.
public partial class PlayerController
{
    /// <summary>Name of the protection timer started by a knock-back landing.</summary>
    public const string InvulnerableTimerName = "Invulnerable Timer";

    /// <summary>Name of the timers that ease the disc's radius.</summary>
    public const string DiscSmoothTimerName = "Disc Smooth";

    private Action? _beginMoveJoystick;
    private Action? _endMoveJoystick;
    private Action? _winLevel;
    private Action<int, Vec3>? _damage;
    private Action<Hittable>? _die;
    private Action<Hittable?>? _changeTarget;
    private Action? _jumpCallback;
    private Action<int, Vec3>? _npcDamageReactionCache;
    private Hittable? _subscribedHealth;

    private Action<int, Vec3> _npcDamageReaction => _npcDamageReactionCache ??= NPCDamageReaction;

    /// <summary>
    /// The creature landed (its mode is still the flight's): it can be hurt again at once after a jump, or
    /// after <c>_invulnerableTime</c> seconds after a knock-back; the NPC just left may be possessed again
    /// and the disc shows the nearest enemy's range again.
    /// </summary>
    public void HitGround()
    {
        Hittable? health = Hittable;
        if (health is not null && (health.CanTakeDamage || Movement?.CurrentMovement != PlayerMovement.MovementType.KnockBack))
        {
            health.SetCanTakeDamage(true);
        }
        else if (health is not null)
        {
            if (InvulnerableTimer is { } running)
            {
                running.EndTimer(true);
            }

            var timer = Timer.CreateTimer(Engine, null, _invulnerableTime, InvulnerableTimerName, UpdateMode.ScaleTime);
            Protection protection = _protections.For(timer);
            protection.health = health;
            protection.movement = Movement;
            timer.OnComplete.Subscribe(protection.End);
            _invulnerableTimer = new TimerRef(timer);
        }

        _lastNpcPossessed = null;
        if (LastClosestEnemy is { } enemy)
        {
            SetDetectionRange(enemy.PlayerAttackRange);
        }

        OnHitGround.Invoke();
    }

    // Wall-hit effects parked when the creature loads.
    private const int WallHitEffectsAtLoad = 3;

    /// <summary>Plays the wall-hit effect at <paramref name="collisionPoint"/>, facing along <paramref name="normal"/>.</summary>
    public void OnHitWall(Vec3 collisionPoint, Vec3 normal)
    {
        if (wallHitFX is null)
        {
            return;
        }

        ParticleEffect fx = Engine.Spawn(wallHitFX, collisionPoint, Quat.Identity);
        if (normal.LengthSquared() > 1e-10f)
        {
            fx.Node.Rotation = QuatUtil.LookRotation(normal);
        }

        fx.Play();
    }

    /// <summary>Makes the creature, and the NPC it rides, immune to hits or not.</summary>
    public void SetInvincible(bool invincible)
    {
        Hittable?.SetInvulnerable(invincible);
        PossessedNpc?.Hittable?.SetInvulnerable(invincible);
    }

    /// <summary>
    /// Throws the creature off the NPC it rides (releasing it) and away from <paramref name="damageOrigin"/>
    /// on the ground plane. <paramref name="damageAmount"/> is not used.
    /// </summary>
    public void KnockBack(float damageAmount, Vec3 damageOrigin)
    {
        UnPossessNpc();
        Vec3 pos = Node.Position;
        var d = new Vec3(pos.X - damageOrigin.X, 0f, pos.Z - damageOrigin.Z);
        d = d.Length() > 1e-5f ? Vec3.Normalize(d) : Vec3.Zero;
        Movement?.KnockBack(d);
        _lastNpcPossessed = null;
    }

    /// <summary>
    /// Shows <paramref name="range"/> (less the disc's offset) on the disc, easing its radius over 0.5 s of
    /// real time along the disc curve; 0 shrinks it away.
    /// </summary>
    public void SetDetectionRange(float range)
    {
        if (DetectionDisc is not { } disc)
        {
            return;
        }

        float goal = range - _detectionRadiusOffset;
        if (goal == disc.Radius)
        {
            return;
        }

        var timer = Timer.CreateTimer(Engine, null, 0.5f, DiscSmoothTimerName, UpdateMode.UnScaleTime);
        DiscEase ease = _discEases.For(timer);
        ease.disc = disc;
        ease.curve = _discAnimationCurve;
        ease.goal = goal;
        timer.OnStep.Subscribe(ease.Step);
        Vec3 pos = Node.Position;
        disc.Node.Position = new Vec3(pos.X, 0.1f, pos.Z);
    }

    /// <summary>Shows the attack range of the nearest enemy of the level on the disc when that enemy changes.</summary>
    public void CheckNPCsDetectionRange()
    {
        if (GameManager.Instance?.CurrentLevel is not { } level)
        {
            return;
        }

        _detectedNPCs = level.EnemiesList;
        if (_detectedNPCs.Count == 0)
        {
            return;
        }

        NpcController? nearest = null;
        float best = 99f;
        Vec3 c = Node.Position;
        for (int i = 0; i < _detectedNPCs.Count; i++)
        {
            NpcController npc = _detectedNPCs[i];
            if (!npc.IsAlive())
            {
                continue;
            }

            float d = UtilClass.DistanceIgnoreY(npc.Node.Position, c);
            if (d < best)
            {
                best = d;
                nearest = npc;
            }
        }

        if (nearest is not null && nearest != LastClosestEnemy)
        {
            _lastClosestEnemy = nearest;
            SetDetectionRange(nearest.PlayerAttackRange);
        }
    }

    /// <summary>Brings the creature back to life for a new level.</summary>
    public void ResetPlayer()
    {
        Hittable?.SetHealthState(HealthStates.Alive);
        _lastNpcPossessed = null;
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        ResetPlayer();

        // Wall hits come in quick runs along a bounce: a few effects ready before the first.
        if (wallHitFX is not null)
        {
            Engine.Prewarm(wallHitFX, WallHitEffectsAtLoad);
        }

        _beginMoveJoystick = BeginMoveJoystick;
        _endMoveJoystick = EndMoveJoystick;
        _winLevel = WinLevel;
        _damage = Damage;
        _die = Die;
        _changeTarget = ChangeTarget;
        _jumpCallback = JumpCallback;
        InputController.OnBeginPress.Subscribe(_beginMoveJoystick);
        InputController.OnEndPress.Subscribe(_endMoveJoystick);
        GameManager.OnWinLevel.Subscribe(_winLevel);
        _subscribedHealth = Hittable;
        _subscribedHealth?.OnDamage.Subscribe(_damage);
        _subscribedHealth?.OnDie.Subscribe(_die);
        OnChangeTarget.Subscribe(_changeTarget);
        OnJump.AddListener(_jumpCallback);

        if (AimTarget is { } marker)
        {
            marker.Node.Detach();
            marker.Node.Rotation = Quat.Identity;
        }

        if (DetectionDisc is { } disc)
        {
            disc.Node.Detach();
            _discTransform = disc.Node;
        }

        _trs = Node;
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_aimTarget.IsAlive())
        {
            Engine.Destroy(_aimTarget);
        }

        InputController.OnBeginPress.Unsubscribe(_beginMoveJoystick!);
        InputController.OnEndPress.Unsubscribe(_endMoveJoystick!);
        GameManager.OnWinLevel.Unsubscribe(_winLevel!);
        _subscribedHealth?.OnDamage.Unsubscribe(_damage!);
        _subscribedHealth?.OnDie.Unsubscribe(_die!);
        OnChangeTarget.Unsubscribe(_changeTarget!);
        OnJump.RemoveListener(_jumpCallback!);
        _possessedNpc?.Hittable?.OnDamage.Unsubscribe(_npcDamageReaction);
    }

    private void Damage(int amount, Vec3 damageOrigin)
    {
        _hitsTaken++;
        CameraController?.ShakeCamera(-1f, -1f, -1f);
        OnGetHit.Invoke();
    }

    private void Die(Hittable hittable)
    {
        if (_capsuleCollider.IsAlive())
        {
            _capsuleCollider.Enabled = false;
        }

        Movement?.AimController?.ResetLines();
        Movement?.SetGroundTargetEnabled(false);
        AnimatorController?.CancelJump();
        OnPlayerDie.Invoke();
        if (_playerVisual.IsAlive())
        {
            _playerVisual.SetActive(false);
        }

        GameManager.Instance?.LevelFail();
        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
    }

    private void WinLevel()
    {
        Hittable?.SetCanTakeDamage(false);
        OnPlayerWin.Invoke();
    }

    private void JumpCallback() => SetDetectionRange(0f);

    // The possessed NPC was hurt (its health already lowered): enough damage, or its death, throws the
    // creature off, and every hit shakes the camera unless the player is aiming a new jump from it.
    private void NPCDamageReaction(int damageAmount, Vec3 damageOrigin)
    {
        _hitsTaken++;
        int health = PossessedNpc?.Hittable?.CurrentHealth ?? 0;
        if (_minDamageToKnockBack != -1)
        {
            int sum = _damageTaken + damageAmount;
            if (sum < _minDamageToKnockBack && health > 0)
            {
                _damageTaken = sum;
            }
            else
            {
                KnockBack(damageAmount, damageOrigin);
            }
        }
        else if (health <= 0)
        {
            KnockBack(damageAmount, damageOrigin);
        }

        if (Movement?.CurrentMovement != PlayerMovement.MovementType.SlingAim)
        {
            CameraController?.ShakeCamera(-1f, -1f, -1f);
        }
    }

    private readonly TimerJobs<DiscEase> _discEases = new();
    private readonly TimerJobs<Protection> _protections = new();

    // The protection after a landing, which lets the creature be hurt again when it ends, unless the creature
    // took off again meanwhile: a flight keeps its own protection until it lands.
    private sealed class Protection : TimerJob
    {
        public Hittable health = null!;
        public PlayerMovement? movement;

        public Protection() => End = () =>
        {
            if (movement is not { IsFlying: true })
            {
                health.SetCanTakeDamage(true);
            }
        };

        public Action End { get; }
    }

    // The disc's radius easing towards a range along the disc curve.
    private sealed class DiscEase : TimerJob
    {
        public DiscShape disc = null!;
        public Curve? curve;
        public float goal;

        public DiscEase() => Step = p =>
        {
            if (disc.IsAlive())
            {
                float r = disc.Radius;
                float shape = curve is { Length: > 0 } c ? c.Evaluate(p) : 1f;
                disc.Radius = r + (Math.Clamp(p, 0f, 1f) * ((goal * shape) - r));
            }
        };

        public Action<float> Step { get; }
    }
}
