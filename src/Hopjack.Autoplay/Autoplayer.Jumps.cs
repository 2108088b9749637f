using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;

namespace Hopjack.Autoplay;

// Jumps: choosing the NPC to possess, finding a stick that lays the aim's own path onto it (straight, or
// banked off walls), pressing on the creature, pulling back, waiting for the aim to lock, letting go.
public sealed partial class Autoplayer
{
    // A plan lays the path's end this close to the NPC, well inside the radius at which the aim shows a lock.
    private const float PlanLockDistance = 0.14f;

    // A path that passes this close over an NPC's ground point possesses it on the way, lock or not.
    private const float PassOverDistance = 0.5f;

    // Frames an aim may wait for its lock before it is called off.
    private const int AimTimeoutFrames = 300;

    // Ground units added to an NPC's distance for each failed attempt in which it was jumped at.
    private const float BlamePenalty = 8f;

    // Frames an NPC stays out of the choice after a jump at it came to nothing.
    private const int ExclusionFrames = 240;

    private readonly List<NpcController> _npcs = new(16);
    private readonly Dictionary<NpcController, int> _excluded = [];
    private readonly List<NpcController> _expired = new(4);
    private List<Vec3> _scratch = new(64);
    private NpcController? _jumpTarget;
    private Vec3 _jumpGoal;
    private Vec2 _aimStick;
    private Vec3 _plannedFrom;
    private Vec3 _plannedTargetAt;

    // Starts a jump at the best NPC that a jump can reach from here, or a hop past an obstacle the creature
    // cannot walk around. False when there is none.
    private bool TryBeginJump(View view)
    {
        CollectNpcs(view.Engine);
        NpcController? best = null;
        Vec2 bestStick = default;
        float bestScore = float.MaxValue;
        float reach = view.Movement.maxShootForce;
        for (int pass = 0; pass < 2 && best is null; pass++)
        {
            // First pass: NPCs that can be ridden; second: hatted ones, to be bounced off when nothing else is left.
            for (int i = 0; i < _npcs.Count; i++)
            {
                NpcController npc = _npcs[i];
                if (!CanAimAt(view, npc, allowHat: pass == 1))
                {
                    continue;
                }

                float d = UtilClass.DistanceIgnoreY(npc.Node.Position, view.Position);
                // A jump scares the NPCs near its take-off, and a scared NPC taken over looks for no targets:
                // NPCs out of that range come first, and those jumped at in failed attempts later.
                float score = d + (d <= view.Player.ScareRange ? 6f : 0f)
                    + (_blame.GetValueOrDefault(Key(npc.GameObject.Name)) * BlamePenalty);
                if (d > reach || score >= bestScore)
                {
                    continue;
                }

                if (PlanJumpAt(view, npc.Node.Position, out Vec2 stick, fullSearch: best is null))
                {
                    best = npc;
                    bestStick = stick;
                    bestScore = score;
                }
            }
        }

        if (best is not null)
        {
            return BeginAim(view, best, best.Node.Position, bestStick);
        }

        // Nothing to land on: hop toward the nearest NPC when no walk leads there.
        NpcController? nearest = NearestNpc(view, NpcChoice.AimableWithHat);
        if (nearest is not null && !HasWalkTo(view, nearest.Node.Position) && PlanHopToward(view, nearest.Node.Position, out Vec2 hop))
        {
            return BeginAim(view, null, nearest.Node.Position, hop);
        }

        return false;
    }

    private bool CanAimAt(View view, NpcController npc, bool allowHat) =>
        npc.IsAlive() && npc.Hittable is { CurrentHealthState: HealthStates.Alive }
        && npc.NPCState != NpcController.NpcState.Possessed
        && npc != view.Player.LastNpcPossessed
        && (allowHat || !npc.HasHat)
        && !_excluded.ContainsKey(npc);

    private bool BeginAim(View view, NpcController? target, Vec3 goal, Vec2 stick)
    {
        if (_liftedThisFrame || !FindAimPress(view, out Vec2 at))
        {
            return false;
        }

        _jumpTarget = target;
        _jumpGoal = goal;
        _aimStick = stick;
        _plannedFrom = view.Position;
        _plannedTargetAt = goal;
        if (target is not null)
        {
            _attemptTargets.Add(Key(target.GameObject.Name));
        }

        PressAt(at);
        SetPhase(Phase.Aiming);
        return true;
    }

    private void ContinueAim(View view)
    {
        PlayerMovement movement = view.Movement;
        if (movement.CurrentMovement != PlayerMovement.MovementType.SlingAim)
        {
            if (_phaseFrames <= PressAcceptFrames && movement.CurrentMovement != PlayerMovement.MovementType.Ground)
            {
                return;
            }

            // The press walked instead of aiming, or the aim ended some other way.
            LiftFinger();
            Exclude(_jumpTarget);
            SetPhase(Phase.Idle);
            return;
        }

        if (view.Stick is not { } stick)
        {
            LiftFinger();
            SetPhase(Phase.Idle);
            return;
        }

        NpcController? target = _jumpTarget;
        if (target is not null && !CanAimAt(view, target, allowHat: true))
        {
            CancelAim();
            return;
        }

        // The aim now starts from where the creature stands: plan again once it began, and whenever the target moved.
        Vec3 goal = target?.Node.Position ?? _jumpGoal;
        if (_phaseFrames == 1 || UtilClass.DistanceIgnoreY(goal, _plannedTargetAt) > 0.1f)
        {
            _plannedTargetAt = goal;
            bool planned = target is not null
                ? PlanJumpAt(view, goal, out Vec2 again, fullSearch: true)
                : PlanHopToward(view, goal, out again, 0f);
            if (!planned)
            {
                Exclude(target);
                CancelAim();
                return;
            }

            _aimStick = again;
        }

        DragTo(StickPoint(stick, _aimStick));
        if (_phaseFrames < 4)
        {
            return;
        }

        bool ready = target is not null
            ? movement.NPCLocked == target || (FacingError(view) < 2f && PathPassesOver(movement.PositionList, goal))
            : FacingError(view) < 1.5f;
        if (ready)
        {
            LiftFinger();
            SetPhase(Phase.Flying);
            return;
        }

        if (_phaseFrames > AimTimeoutFrames)
        {
            Exclude(target);
            CancelAim();
        }
    }

    // Calls the aim off as a player would: the finger back to where it went down, then up (too weak to jump).
    private void CancelAim()
    {
        DragTo(_pressedAt);
        _aimStick = Vec2.Zero;
        SetPhase(Phase.Cancelling);
    }

    private void ContinueFlight(View view)
    {
        LiftFinger();
        PlayerMovement.MovementType mode = view.Movement.CurrentMovement;
        if (mode is PlayerMovement.MovementType.Sligshot or PlayerMovement.MovementType.KnockBack or PlayerMovement.MovementType.SlingAim)
        {
            if (_phaseFrames > 600)
            {
                SetPhase(Phase.Idle);
            }

            return;
        }

        if (view.Player.PossessedNpc is null && _jumpTarget is { } missed)
        {
            Exclude(missed);
        }

        _jumpTarget = null;
        SetPhase(Phase.Idle);
        _waitFrames = 2;
    }

    // Degrees between the creature's facing and the direction the planned stick turns it to.
    private float FacingError(View view)
    {
        Vec3 want = new(-_aimStick.X, 0f, -_aimStick.Y);
        Vec3 f = view.Player.Node.Forward;
        f.Y = 0f;
        if (want.LengthSquared() < 1e-8f || f.LengthSquared() < 1e-8f)
        {
            return 180f;
        }

        float dot = Math.Clamp(Vec3.Dot(Vec3.Normalize(want), Vec3.Normalize(f)), -1f, 1f);
        return MathF.Acos(dot) * 180f / MathF.PI;
    }

    // A stick (ring radii, pulled away from the jump) whose aim path ends on goal, or passes over it.
    private bool PlanJumpAt(View view, Vec3 goal, out Vec2 stick, bool fullSearch)
    {
        PlayerMovement m = view.Movement;
        Vec3 start = view.Position;
        float reach = m.maxShootForce;
        float min = MathF.Max(m.minValueToJump + 0.01f, 0.05f);
        float d = UtilClass.DistanceIgnoreY(goal, start);
        float straightAngle = MathF.Atan2(goal.Z - start.Z, goal.X - start.X);

        // The straight line first, as a player would try it.
        float bestMiss = float.MaxValue;
        float bestAngle = straightAngle;
        float bestStrength = Math.Clamp(d / reach, min, 0.999f);
        float miss = Miss(m, start, straightAngle, bestStrength, goal, out bool passes);
        if (miss <= PlanLockDistance || (passes && d < reach * min * 1.5f))
        {
            stick = StickFor(straightAngle, bestStrength);
            return true;
        }

        bestMiss = miss;
        if (!fullSearch)
        {
            stick = default;
            return false;
        }

        // Then every direction and strength (walls bend the path, so banked shots show up here), then a finer
        // look around the best one.
        for (int step = 0; step < 120; step++)
        {
            float angle = step * (MathF.PI * 2f / 120f);
            for (float a = min; a <= 1f; a += 0.05f)
            {
                float s = MathF.Min(a, 0.999f);
                float e = Miss(m, start, angle, s, goal, out _);
                if (e < bestMiss)
                {
                    bestMiss = e;
                    bestAngle = angle;
                    bestStrength = s;
                }
            }
        }

        for (int round = 0; round < 2 && bestMiss > PlanLockDistance * 0.5f; round++)
        {
            float span = round == 0 ? 3f * MathF.PI / 180f : 0.6f * MathF.PI / 180f;
            float strengthSpan = round == 0 ? 0.05f : 0.012f;
            float centreAngle = bestAngle;
            float centreStrength = bestStrength;
            for (int i = -6; i <= 6; i++)
            {
                float angle = centreAngle + (span * i / 6f);
                for (int j = -5; j <= 5; j++)
                {
                    float s = Math.Clamp(centreStrength + (strengthSpan * j / 5f), min, 0.999f);
                    float e = Miss(m, start, angle, s, goal, out _);
                    if (e < bestMiss)
                    {
                        bestMiss = e;
                        bestAngle = angle;
                        bestStrength = s;
                    }
                }
            }
        }

        stick = StickFor(bestAngle, bestStrength);
        return bestMiss <= PlanLockDistance;
    }

    // A jump that lands on open ground nearer to goal, for obstacles no walk leads around.
    private bool PlanHopToward(View view, Vec3 goal, out Vec2 stick, float leastGain = 1.5f)
    {
        PlayerMovement m = view.Movement;
        Vec3 start = view.Position;
        float now = UtilClass.DistanceIgnoreY(goal, start);
        float straight = MathF.Atan2(goal.Z - start.Z, goal.X - start.X);
        float bestGain = leastGain;
        stick = default;
        bool found = false;
        for (int i = 0; i <= 12; i++)
        {
            // 0, +10, -10, +20 ... degrees off the straight line.
            float off = (i + 1) / 2 * (i % 2 == 0 ? -1f : 1f) * 10f * MathF.PI / 180f;
            float angle = straight + off;
            for (float a = 1f; a >= 0.4f; a -= 0.2f)
            {
                float s = MathF.Min(a, 0.999f);
                LayPath(m, start, angle, s, out bool onGround);
                Vec3 end = _scratch[^1];
                float gain = now - UtilClass.DistanceIgnoreY(goal, end);
                if (onGround && gain > bestGain)
                {
                    bestGain = gain;
                    stick = StickFor(angle, s);
                    found = true;
                }
            }
        }

        return found;
    }

    // Ground distance from the end of the aim path for (angle, strength) to goal.
    private float Miss(PlayerMovement m, Vec3 start, float angle, float strength, Vec3 goal, out bool passesOver)
    {
        LayPath(m, start, angle, strength, out _);
        passesOver = PathPassesOver(_scratch, goal);
        return UtilClass.DistanceIgnoreY(_scratch[^1], goal);
    }

    // The aim's own path for a jump along angle (radians from world x toward world z) at strength, laid and
    // clipped by the creature's movement exactly as the aim lays it.
    private void LayPath(PlayerMovement m, Vec3 start, float angle, float strength, out bool endsOnGround)
    {
        var dir = new Vec3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        Vec3 target = start + (dir * (strength * m.maxShootForce));
        float height = m.hasHeightVariation ? m.maxHeight * strength : m.maxHeight;
        m.FillPositionListWithAParabola(start, target, height, PlayerMovement.PathStep, ref _scratch);
        m.HandleTrailCollisions(ref _scratch, out endsOnGround);
    }

    private static bool PathPassesOver(IReadOnlyList<Vec3> path, Vec3 goal)
    {
        for (int i = path.Count / 2; i < path.Count; i++)
        {
            if (UtilClass.DistanceIgnoreY(path[i], goal) < PassOverDistance)
            {
                return true;
            }
        }

        return false;
    }

    // The stick is pulled away from the jump: the creature turns to face the opposite of the pull.
    private static Vec2 StickFor(float angle, float strength) => new(-MathF.Cos(angle) * strength, -MathF.Sin(angle) * strength);

    // A press that the aim accepts: on the creature (its camera ray meets the creature or the ground within
    // 1.5 of it), on screen and on no UI.
    private static bool FindAimPress(View view, out Vec2 at)
    {
        Vec3 c = view.Position;
        LayerBits layers = view.Movement.groundLayer | (GameManager.Instance?.playerLayer.Mask ?? LayerBits.None);
        PhysicsWorld physics = view.Engine.GetSystem<PhysicsWorld>();
        ReadOnlySpan<Vec3> offsets = [new(0f, 0.4f, 0f), new(0f, 0f, 0f), new(0.5f, 0f, 0f), new(-0.5f, 0f, 0f), new(0f, 0f, 0.5f), new(0f, 0f, -0.5f)];
        foreach (Vec3 o in offsets)
        {
            Vec3 s = view.Camera.WorldToScreenPoint(c + o);
            at = new Vec2(s.X, s.Y);
            if (s.Z <= 0f || !IsOnScreen(view.Engine, at, 4f) || IsOverUi(view.Engine, at))
            {
                continue;
            }

            Ray ray = view.Camera.ScreenPointToRay(at);
            if (physics.Raycast(ray, out RaycastHit hit, 99f, layers) && Vec3.Distance(hit.Point, c) < 1.4f)
            {
                return true;
            }
        }

        at = default;
        return false;
    }

    private void CollectNpcs(Engine engine)
    {
        _npcs.Clear();
        List<NpcController>? roster = GameManager.Instance?.CurrentLevel?.EnemiesList;
        if (roster is { Count: > 0 })
        {
            for (int i = 0; i < roster.Count; i++)
            {
                if (roster[i].IsAlive())
                {
                    _npcs.Add(roster[i]);
                }
            }

            return;
        }

        engine.FindAll(_npcs);
    }

    // Which NPCs a nearest-NPC look accepts (an enum rather than a predicate: no closure per look).
    private enum NpcChoice
    {
        // One a jump may land on and ride (no hat).
        Aimable,

        // One a jump may land on, hatted or not.
        AimableWithHat,

        // Any alive one.
        Alive,

        // Any alive one but the one given.
        AliveOther,
    }

    private NpcController? NearestNpc(View view, NpcChoice choice, NpcController? other = null)
    {
        Vec3 from = view.Position;
        NpcController? best = null;
        float least = float.MaxValue;
        for (int i = 0; i < _npcs.Count; i++)
        {
            NpcController npc = _npcs[i];
            float d = UtilClass.DistanceIgnoreY(npc.Node.Position, from);
            if (d < least && Accepts(view, npc, choice, other))
            {
                best = npc;
                least = d;
            }
        }

        return best;
    }

    private bool Accepts(View view, NpcController npc, NpcChoice choice, NpcController? other) => choice switch
    {
        NpcChoice.Aimable => CanAimAt(view, npc, allowHat: false),
        NpcChoice.AimableWithHat => CanAimAt(view, npc, allowHat: true),
        NpcChoice.AliveOther => npc != other && IsAliveNpc(npc),
        _ => IsAliveNpc(npc),
    };

    private static bool IsAliveNpc(NpcController npc) => npc.IsAlive() && npc.Hittable is { CurrentHealthState: HealthStates.Alive };

    private void Exclude(NpcController? npc)
    {
        if (npc is not null)
        {
            _excluded[npc] = ExclusionFrames;
        }
    }

    private void ExpireExclusions() => CountDown(_excluded);
}
