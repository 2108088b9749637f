using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;

namespace Hopjack.Autoplay;

// Walking the creature and steering a possessed NPC: a press away from the creature, then a drag that points
// the stick along a navigation path toward the NPC to reach; a possessed NPC that sees an enemy is left
// standing so that it shoots.
public sealed partial class Autoplayer
{
    // Frames of walking between two looks for a jump.
    private const int WalkCheckFrames = 20;

    // Frames of walking before the walk is ended and everything is weighed again.
    private const int WalkLimitFrames = 120;

    // Frames a possessed NPC may go without seeing an enemy or getting anywhere before its rider jumps off.
    private const int RideStuckFrames = 360;

    private readonly NavPath _path = new();
    private Vec3 _walkGoal;
    private bool _walkAway;
    private Vec3 _rideCheckPos;
    private int _rideStuckFrames;
    private int _rideBlindFrames;

    // Frames a possessed NPC may go without a target before its rider looks for another one to ride.
    private const int RideBlindFrames = 420;

    private void BeginWalk(View view)
    {
        CollectNpcs(view.Engine);
        NpcController? goal = NearestNpc(view, NpcChoice.Aimable) ?? NearestNpc(view, NpcChoice.Alive);
        if (goal is null || view.Stick is null || !FindWalkPress(view, view.Position, out Vec2 at))
        {
            LiftFinger();
            _waitFrames = 10;
            return;
        }

        _walkGoal = goal.Node.Position;

        // Nearer than the shortest jump: step back first to make room for one.
        _walkAway = UtilClass.DistanceIgnoreY(_walkGoal, view.Position) < view.Movement.maxShootForce * view.Movement.minValueToJump * 1.3f;
        if (PressAt(at))
        {
            SetPhase(Phase.Walking);
        }
    }

    private void ContinueWalk(View view)
    {
        PlayerMovement.MovementType mode = view.Movement.CurrentMovement;
        if (mode != PlayerMovement.MovementType.Ground || view.Stick is not { } stick)
        {
            if (_phaseFrames <= PressAcceptFrames && mode == PlayerMovement.MovementType.None)
            {
                return;
            }

            // The press began an aim (or something else took over): call it off.
            if (mode == PlayerMovement.MovementType.SlingAim)
            {
                CancelAim();
                return;
            }

            LiftFinger();
            SetPhase(Phase.Idle);
            return;
        }

        float distance = UtilClass.DistanceIgnoreY(view.Position, _walkGoal);
        Vec2 dir = _walkAway ? -WalkDirection(null, view.Position, _walkGoal) : WalkDirection(view.Movement.agent, view.Position, _walkGoal);
        DragTo(StickPoint(stick, dir));
        bool lookForJump = _phaseFrames % WalkCheckFrames == 0 && JumpLooksPossible(view);
        bool arrived = _walkAway ? distance > view.Movement.maxShootForce * view.Movement.minValueToJump * 1.8f : distance < 1.5f;
        if (lookForJump || arrived || _phaseFrames >= WalkLimitFrames)
        {
            LiftFinger();
            SetPhase(Phase.Idle);
            _waitFrames = 2;
        }
    }

    private void ContinueRide(View view)
    {
        NpcController? ridden = view.Player.PossessedNpc;
        if (ridden is null)
        {
            LiftFinger();
            SetPhase(Phase.Idle);
            return;
        }

        if (view.Player.PossessTimer is not null)
        {
            return;
        }

        CollectNpcs(view.Engine);
        NpcController? enemy = RideGoal(ridden);
        if (enemy is null)
        {
            // Nobody this NPC can walk up to and shoot: ride on to one that can, or wait for the win.
            LiftFinger();
            if (_phaseFrames > 30 && _phaseFrames % 30 == 0)
            {
                TryJumpOff(view, ridden);
            }

            return;
        }

        if (_phaseFrames % 30 == 0 && ShouldChangeRide(view, ridden) && TryBeginJump(view))
        {
            return;
        }

        if (ridden.GetTarget() is not null)
        {
            // It sees an enemy: stand still, it aims and fires by itself.
            LiftFinger();
            _rideStuckFrames = 0;
            _rideBlindFrames = 0;
            return;
        }

        // An NPC that was scared when it was taken does not look for targets until it is set free again: when
        // this one has seen nobody for long, leave it for another (leaving also costs it health).
        _rideBlindFrames++;
        if (_rideBlindFrames >= RideBlindFrames && _rideBlindFrames % 30 == 0)
        {
            LiftFinger();
            if (TryJumpOff(view, ridden))
            {
                _rideBlindFrames = 0;
                return;
            }
        }

        if (_phaseFrames % 60 == 0)
        {
            _rideStuckFrames = Vec3.Distance(_rideCheckPos, ridden.Node.Position) < 0.3f ? _rideStuckFrames + 60 : 0;
            _rideCheckPos = ridden.Node.Position;
        }

        if (_rideStuckFrames >= RideStuckFrames)
        {
            // Walking gets it nowhere: leave this enemy to others for a while, and try a jump to another NPC.
            _rideStuckFrames = 0;
            _unreachable[enemy] = ExclusionFrames * 2;
            LiftFinger();
            if (TryJumpOff(view, ridden))
            {
                return;
            }
        }

        if (!_fingerDown)
        {
            if (view.Stick is not null && FindWalkPress(view, view.Position, out Vec2 at) && PressAt(at))
            {
                _rideHeldFrames = 0;
            }

            return;
        }

        _rideHeldFrames++;
        PlayerMovement.MovementType mode = view.Movement.CurrentMovement;
        if (mode == PlayerMovement.MovementType.SlingAim)
        {
            // The press landed on the rider and began an aim: call it off.
            CancelAim();
            return;
        }

        if (mode != PlayerMovement.MovementType.Ground || view.Stick is not { } stick)
        {
            if (_rideHeldFrames > PressAcceptFrames)
            {
                LiftFinger();
            }

            return;
        }

        DragTo(StickPoint(stick, RideDirection(ridden, enemy)));
    }

    // Onto another NPC if one can be reached; else down to the ground toward the nearest enemy (leaving costs
    // the ridden NPC health, and the landing lets the creature take it again later).
    private bool TryJumpOff(View view, NpcController ridden)
    {
        if (TryBeginJump(view))
        {
            return true;
        }

        NpcController? other = NearestNpc(view, NpcChoice.AliveOther, ridden);
        return other is not null && PlanHopToward(view, other.Node.Position, out Vec2 hop, 0f) && BeginAim(view, null, other.Node.Position, hop);
    }

    // Hatted NPCs can only be beaten by another NPC's shots, so a ride must stay at hand while they last:
    // when the ridden NPC is nearly down, or the last NPC without a hat is about to be shot, move onto that one.
    private bool ShouldChangeRide(View view, NpcController ridden)
    {
        int hatted = 0;
        int rideable = 0;
        bool rideableWeak = false;
        for (int i = 0; i < _npcs.Count; i++)
        {
            NpcController npc = _npcs[i];
            if (npc == ridden || !npc.IsAlive() || npc.Hittable is not { CurrentHealthState: HealthStates.Alive } health)
            {
                continue;
            }

            if (npc.HasHat)
            {
                hatted++;
            }
            else if (CanAimAt(view, npc, allowHat: false))
            {
                rideable++;
                rideableWeak |= health.CurrentHealth <= 2;
            }
        }

        bool riddenWeak = ridden.Hittable is { CurrentHealth: <= 1 };
        return hatted > 0 && rideable > 0 && (riddenWeak || (rideable == 1 && rideableWeak));
    }

    // Toward the enemy along the path; away from it when the two stand too close to see each other (a sight
    // line that starts inside the enemy's body never meets it); sideways for a while when that gets nowhere.
    private Vec2 RideDirection(NpcController ridden, NpcController enemy)
    {
        Vec3 from = ridden.Node.Position;
        Vec2 dir = UtilClass.DistanceIgnoreY(enemy.Node.Position, from) < 1.6f
            ? -WalkDirection(null, from, enemy.Node.Position)
            : WalkDirection(ridden.Agent, from, enemy.Node.Position);
        if (_rideStuckFrames >= 120)
        {
            // Quarter turns, alternating with each stuck check, until it moves again.
            dir = (_rideStuckFrames / 60) % 2 == 0 ? new Vec2(-dir.Y, dir.X) : new Vec2(dir.Y, -dir.X);
        }

        return dir;
    }

    private int _rideHeldFrames;

    private readonly Dictionary<NpcController, int> _unreachable = [];

    // The enemy a possessed NPC should walk to: on its own level (it only shoots at those), with a complete
    // path, nearest along the path; an enemy it already sees comes first.
    private NpcController? RideGoal(NpcController ridden)
    {
        if (ridden.GetTarget() is { } seen && seen.GetComponent<NpcController>() is { } shown)
        {
            return shown;
        }

        float y = ridden.Node.Position.Y;
        NpcController? best = null;
        float least = float.MaxValue;
        NpcController? fallback = null;
        float fallbackLeast = float.MaxValue;
        for (int i = 0; i < _npcs.Count; i++)
        {
            NpcController npc = _npcs[i];
            if (npc == ridden || !npc.IsAlive() || npc.Hittable is not { CurrentHealthState: HealthStates.Alive }
                || MathF.Abs(npc.Node.Position.Y - y) > 0.25f || _unreachable.ContainsKey(npc))
            {
                continue;
            }

            float straight = UtilClass.DistanceIgnoreY(npc.Node.Position, ridden.Node.Position);
            if (straight < fallbackLeast)
            {
                fallback = npc;
                fallbackLeast = straight;
            }

            if (ridden.Agent is { } agent && PathBetween(agent, ridden.Node.Position, npc.Node.Position) == NavPathStatus.Complete && _path.Length < least)
            {
                best = npc;
                least = _path.Length;
            }
        }

        return best ?? fallback;
    }

    private void ExpireUnreachable() => CountDown(_unreachable);

    // One frame off each NPC's count; an NPC whose count runs out, or that died, leaves the table.
    private void CountDown(Dictionary<NpcController, int> frames)
    {
        if (frames.Count == 0)
        {
            return;
        }

        _expired.Clear();
        _expired.AddRange(frames.Keys);
        for (int i = 0; i < _expired.Count; i++)
        {
            NpcController npc = _expired[i];
            int left = frames[npc] - 1;
            if (left <= 0 || !npc.IsAlive())
            {
                frames.Remove(npc);
            }
            else
            {
                frames[npc] = left;
            }
        }
    }

    // A unit stick along the navigation path from from to goal (straight at it when there is no path).
    private Vec2 WalkDirection(NavAgent? agent, Vec3 from, Vec3 goal)
    {
        Vec3 toward = goal;
        if (agent is not null && agent.IsAlive() && PathBetween(agent, from, goal) != NavPathStatus.Invalid)
        {
            IReadOnlyList<Vec3> corners = _path.Corners;
            for (int i = 0; i < corners.Count; i++)
            {
                if (UtilClass.DistanceIgnoreY(corners[i], from) > 0.3f)
                {
                    toward = corners[i];
                    break;
                }
            }
        }

        Vec3 d = UtilClass.DirectionIgnoreY(toward, from);
        float len = d.Length();
        return len > 1e-4f ? new Vec2(d.X / len * 0.999f, d.Z / len * 0.999f) : Vec2.Zero;
    }

    // The path an agent of this one's size would take, asked of the mesh itself: asking the agent would place
    // it on the mesh then and there, which is a move the game did not make.
    private NavPathStatus PathBetween(NavAgent agent, Vec3 from, Vec3 to) =>
        agent.Engine.GetSystem<NavWorld>().GetMesh(agent.Radius).CalculatePath(from, to, _path);

    private bool HasWalkTo(View view, Vec3 goal) =>
        view.Movement.agent is { } agent && agent.IsAlive() && PathBetween(agent, view.Position, goal) == NavPathStatus.Complete;

    // A cheap look (straight lines only) for an NPC that a jump from here would reach.
    private bool JumpLooksPossible(View view)
    {
        CollectNpcs(view.Engine);
        float reach = view.Movement.maxShootForce;
        for (int i = 0; i < _npcs.Count; i++)
        {
            NpcController npc = _npcs[i];
            if (CanAimAt(view, npc, allowHat: false) && UtilClass.DistanceIgnoreY(npc.Node.Position, view.Position) <= reach
                && PlanJumpAt(view, npc.Node.Position, out _, fullSearch: false))
            {
                return true;
            }
        }

        return false;
    }

    // A press away from the creature (so that it walks rather than aims), on screen with room for the drag,
    // and on no UI.
    private static bool FindWalkPress(View view, Vec3 creature, out Vec2 at)
    {
        Vec2 radius = view.Stick is { } stick ? RingRadiusPixels(stick) : new Vec2(100f, 100f);
        float margin = MathF.Max(radius.X, radius.Y) + 4f;
        Engine engine = view.Engine;
        Vec3 s = view.Camera.WorldToScreenPoint(creature);
        var centre = new Vec2(s.X, s.Y);
        float w = engine.Screen.Width;
        float h = engine.Screen.Height;
        ReadOnlySpan<Vec2> offsets = [new(0f, -0.25f), new(0f, 0.25f), new(-0.3f, -0.15f), new(0.3f, -0.15f), new(-0.3f, 0.15f), new(0.3f, 0.15f), new(0f, -0.4f), new(0f, 0.4f)];
        LayerBits layers = view.Movement.groundLayer | (GameManager.Instance?.playerLayer.Mask ?? LayerBits.None);
        PhysicsWorld physics = engine.GetSystem<PhysicsWorld>();
        foreach (Vec2 o in offsets)
        {
            at = new Vec2(Math.Clamp(centre.X + (o.X * w), margin, w - margin), Math.Clamp(centre.Y + (o.Y * h), margin, h - margin));
            if (IsOverUi(engine, at))
            {
                continue;
            }

            if (physics.Raycast(view.Camera.ScreenPointToRay(at), out RaycastHit hit, 99f, layers) && Vec3.Distance(hit.Point, creature) < 2.5f)
            {
                continue;
            }

            return true;
        }

        at = default;
        return false;
    }
}
