using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Timer = Hopjack.Game.Core.Timer;
using Hopjack.Platform.Physics;
using static Hopjack.Game.Npc.NpcController;

namespace Hopjack.Game.Player;

// Possession: the search for an NPC to possess during a flight, the 0.5 s pull onto its back and the release.
public partial class PlayerController
{
    /// <summary>Name of the timer that pulls the creature onto a possessed NPC.</summary>
    public const string PossessTimerName = "possess";

    /// <summary>Seconds of game time the creature takes to reach a possessed NPC's back.</summary>
    public const float PossessConnectionTime = 0.5f;

    private readonly List<Collider> _possessOverlap = new(16);
    private readonly List<NpcController> _possessCandidates = new(8);
    private TimerRef _possessTimer;
    private PhysicsWorld? _physics;

    /// <summary>The pull onto the possessed NPC, while it runs.</summary>
    public Timer? PossessTimer => _possessTimer.Timer is { hasBegunDestroy: false } pull ? pull : null;

    /// <summary>
    /// Leaves the possessed NPC, if any: it is set free, loses its protection and takes the release damage.
    /// In every case the creature stands on its own again, the pull onto an NPC's back ends and the
    /// possessed NPC's target is no longer framed.
    /// </summary>
    public void UnPossessNpc()
    {
        if (PossessedNpc is { } npc)
        {
            _lastNpcPossessed = npc;
            Hittable? health = npc.Hittable;
            health?.SetInvulnerable(false);
            npc.SetState(NpcState.Free);
            health?.OnDamage.Unsubscribe(_npcDamageReaction);
            health?.Damage(_unPossessDamage, Node.Position, false);
        }

        // A pull still running would drag the creature back onto the NPC it just left.
        if (PossessTimer is { } pull)
        {
            _possessTimer = default;
            pull.EndTimer(true);
        }

        Node.Detach();
        _possessedNpc = null;
        CameraController?.SetSlingShotCameraEnable(false);
        AnimatorController?.SetPossessNPC(false);
        _currentTarget = null;
        _damageTaken = 0;
        OnChangeShootingTarget.Invoke(null);
    }

    // One physics step of a flight: possesses the NPC the aim locked once it is near enough, or else the
    // nearest NPC under the creature.
    private void CheckNPCToPosses()
    {
        if (Movement is not { } movement)
        {
            return;
        }

        Vec3 c = Node.Position;
        NpcController? locked = movement.NPCLocked;
        // Asked once: the engine's system lookup is not free, and this runs every physics step of a flight.
        _physics ??= Engine.GetSystem<PhysicsWorld>();
        _physics.OverlapSphere(new Vec3(c.X, 0f, c.Z), _NPCPossessRange, Platform.Maths.LayerBits.All, _possessOverlap);
        _possessCandidates.Clear();
        NpcController? possessed = PossessedNpc;
        NpcController? last = LastNpcPossessed;
        for (int i = 0; i < _possessOverlap.Count; i++)
        {
            GameObject go = _possessOverlap[i].GameObject;
            if (go.CompareTag(PlayerMovement.NpcTag) && go.GetComponent<NpcController>() is { } n
                && (locked is null || locked == n) && n != possessed && n != last)
            {
                _possessCandidates.Add(n);
            }
        }

        _possessOverlap.Clear();
        if (locked is not null && locked.Hittable is { CurrentHealthState: HealthStates.Dead })
        {
            movement.ResetNPCLocked();
            locked = null;
        }

        NpcController? chosen = null;
        if (locked is null)
        {
            float best = 99f;
            for (int i = 0; i < _possessCandidates.Count; i++)
            {
                NpcController n = _possessCandidates[i];
                Vec3 np = n.Node.Position;
                float d = Vec3.Distance(new Vec3(np.X, 0f, np.Z), c);
                if (d < _possessMinDistance && d <= best)
                {
                    chosen = n;
                    best = d;
                }
            }
        }
        else if (Vec3.Distance(locked.Node.Position, new Vec3(c.X, 0f, c.Z)) < _possessMinDistance)
        {
            chosen = locked;
        }

        _possessCandidates.Clear();
        if (chosen is not null)
        {
            PossessNpc(chosen);
        }
    }

    // Rides npc: a hat throws the creature back instead; otherwise the NPC is possessed and the creature
    // is pulled onto its back over 0.5 s, then carried as a child of its alien point.
    private void PossessNpc(NpcController? npc)
    {
        if (npc is null || npc.Hittable is { CurrentHealthState: HealthStates.Dead } || GameManager.CurrentGameState != GameStates.Playing)
        {
            return;
        }

        if (npc.HasHat)
        {
            KnockBack(0f, npc.Node.Position);
            return;
        }

        _possessedNpc = npc;
        CameraController?.SetSlingShotCameraEnable(false);
        _lastClosestEnemy = null;
        Movement?.SetMovementState(PlayerMovement.MovementType.None);
        npc.SetState(NpcState.Possessed);
        SetDetectionRange(npc.AttackRange);

        var pull = Timer.CreateTimer(Engine, null, PossessConnectionTime, PossessTimerName, UpdateMode.ScaleTime);
        _possessTimer = new TimerRef(pull);
        Pull job = _pulls.For(pull);
        job.owner = this;
        job.npc = npc;
        job.pull = pull;
        pull.OnStep.Subscribe(job.Step);
        pull.OnComplete.Subscribe(job.Complete);

        Movement?.SetGroundTargetEnabled(false);
        npc.Hittable?.OnDamage.Subscribe(_npcDamageReaction);
        AnimatorController?.SetPossessNPC(true);
        if (Hittable is { IsInvulnerable: true })
        {
            npc.Hittable?.SetInvulnerable(true);
        }

        OnPossessNPC.Invoke();
    }

    private void PossessStep(NpcController npc, Timer pull, float p)
    {
        if (npc.Hittable is { CurrentHealthState: HealthStates.Dead })
        {
            if (_possessTimer.Is(pull))
            {
                _possessTimer = default;
            }

            pull.EndTimer(true);
            KnockBack(0f, npc.Node.Position + npc.Node.Forward);
            return;
        }

        if (npc.alienPoint is { } seat && seat.GameObject.IsAlive())
        {
            Node.Position = Vec3.Lerp(Node.Position, seat.Position, Math.Clamp(p, 0f, 1f));
            Node.Rotation = seat.Rotation;
        }
    }

    private void PossessComplete(NpcController npc, Timer pull)
    {
        if (_possessTimer.Is(pull))
        {
            _possessTimer = default;
        }

        if (Movement?.CurrentMovement == PlayerMovement.MovementType.KnockBack || npc.alienPoint is not { } seat || !seat.GameObject.IsAlive())
        {
            return;
        }

        Node.SetParent(seat, keepWorld: false);
        Node.LocalPosition = Vec3.Zero;
        Node.LocalRotation = Quat.Identity;
    }

    private readonly TimerJobs<Pull> _pulls = new();

    // One pull onto an NPC's back.
    private sealed class Pull : TimerJob
    {
        public PlayerController owner = null!;
        public NpcController npc = null!;
        public Timer pull = null!;

        public Pull()
        {
            Step = p => owner.PossessStep(npc, pull, p);
            Complete = () => owner.PossessComplete(npc, pull);
        }

        public Action<float> Step { get; }

        public Action Complete { get; }
    }
}
