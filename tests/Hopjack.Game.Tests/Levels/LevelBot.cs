using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Levels;

/// <summary>
/// Plays a shipped level with touches only, the plain way a first-time player would: jump onto the
/// nearest guard it can lock (walking along the nav mesh until the aim line locks one, jumping over a
/// hedge no walk leads around), then walk the ridden guard toward the nearest guard at its height and let
/// it shoot. Guards with a hat are left for
/// last; a guard at another height is jumped to from the ridden one. It aims as a player does, watching
/// where the dashed line ends and correcting the pull, and walks round a wall too high to jump. It reads
/// the game's state to choose, but acts only through the finger: press, drag and release at screen points.
/// </summary>
/// <remarks>
/// Deliberately independent of the shipped autoplayer (<c>Hopjack.Autoplay.Autoplayer</c>), and kept
/// that way: it shares none of its code, plans or tuning. The autoplayer is tuned to win every level and to
/// measure the difficulty curve; this bot is the plain strategy a first-time player finds, so a level that
/// only a tuned player can win fails here, and a fault in the autoplayer's reading of the game (where the
/// aim locks, how far a pull flies) cannot make both pass. Do not fold the two together, and do not teach
/// this one the autoplayer's tricks to get a level through: make the level fair instead.
/// </remarks>
internal sealed class LevelBot
{
    // Horizontal distance up to which a jump is tried: the full pull jumps 10 units.
    private const float JumpReach = 9.6f;

    // Height difference up to which guards fight each other (their _maxVerticalDistance in the templates).
    private const float SameHeight = 0.6f;

    // Closer than this a guard is hard to lock with the aim line: the bot steps back before jumping.
    private const float TooClose = 3.5f;

    // A ridden guard closer than this to its target walks back first (rounds that burst at a set distance overshoot).
    private const float TooCloseToShoot = 2.5f;

    private readonly ShippedLevels _levels;
    private readonly NavPath _path = new();
    private bool _walking;
    private int _misses;
    private Vec2 _walkOrigin;
    private float _nextNote;

    public LevelBot(ShippedLevels levels) => _levels = levels;

    /// <summary>What the bot did: a line per aim and a note of the state every five seconds, for the message of a failed test.</summary>
    public List<string> Log { get; } = [];

    /// <summary>Seconds of real time played so far (aiming slows the game, not the player).</summary>
    public float Seconds { get; private set; }

    /// <summary>Jumps released so far.</summary>
    public int Jumps { get; private set; }

    private Engine Engine => _levels.Engine;

    /// <summary>Plays the running level until it is won or failed or <paramref name="limit"/> seconds have passed; returns the game state then.</summary>
    public GameStates Play(float limit)
    {
        while (Seconds < limit)
        {
            GameStates state = GameManager.CurrentGameState;
            if (state is GameStates.Win or GameStates.Fail)
            {
                return state;
            }

            PlayerController? player = LevelController.Player;
            PlayerMovement? movement = player?.Movement;
            if (Seconds >= _nextNote)
            {
                NpcController? riding = player?.PossessedNpc;
                Log.Add($"{Seconds:0.0}s {state}, {movement?.CurrentMovement}, creature at {player?.Node.Position} riding {riding?.GameObject.Name} (sees {riding?.TargetIsOnSight}); left: "
                    + string.Join(", ", Enemies(riding).Select(n => $"{n.GameObject.Name} {n.Node.Position} {n.Hittable?.CurrentHealth}hp")));
                _nextNote += 5f;
            }

            if (state != GameStates.Playing || player is null || movement is null || Engine.Time.TimeScale < 0.99f
                || movement.CurrentMovement is PlayerMovement.MovementType.Sligshot or PlayerMovement.MovementType.KnockBack)
            {
                Frame();
                continue;
            }

            Decide(player, movement);
        }

        return GameManager.CurrentGameState;
    }

    private void Decide(PlayerController player, PlayerMovement movement)
    {
        NpcController? ridden = player.PossessedNpc;
        Vec3 self = ridden?.Node.Position ?? player.Node.Position;
        List<NpcController> enemies = Enemies(ridden);
        if (enemies.Count == 0)
        {
            Frame();
            return;
        }

        if (ridden is not null)
        {
            NpcController? closest = Nearest(enemies, self, _ => true);
            if (closest is not null && Flat(closest.Node.Position - self).Length() < TooCloseToShoot)
            {
                // Too close: a grenadier's rounds would burst behind the target, and two guards side by
                // side do not take each other in their sights. Back off a little.
                Walk(self, self + (Vec3.Normalize(Flat(self - closest.Node.Position)) * 3f), ridden.Agent?.Radius ?? 0.4f, 15);
                return;
            }

            if (ridden.TargetIsOnSight)
            {
                // The ridden guard has someone in its sights (at its height, or below for one that looks
                // down): stand still and let it shoot.
                StopWalking();
                Frame();
                return;
            }

            NpcController? foe = Nearest(enemies, self, n => MathF.Abs(n.Node.Position.Y - self.Y) <= SameHeight);
            if (foe is not null)
            {
                float d = Flat(foe.Node.Position - self).Length();
                if (ridden.TargetIsOnSight && d <= ridden.AttackRange - 1.5f)
                {
                    StopWalking();
                    Frame();
                }
                else
                {
                    Walk(self, foe.Node.Position, ridden.Agent?.Radius ?? 0.4f, 12);
                }

                return;
            }
        }

        // On foot, or riding a guard that has nobody left at its height: jump to the nearest guard that
        // can be taken (no hat), or to a hatted one when nothing else is left.
        NpcController? next = Nearest(enemies, self, n => !n.HasHat && n != player.LastNpcPossessed)
            ?? Nearest(enemies, self, n => n != player.LastNpcPossessed)
            ?? Nearest(enemies, self, _ => true);
        if (next is null)
        {
            Frame();
            return;
        }

        float gap = Flat(next.Node.Position - self).Length();
        if (gap < TooClose && ridden is null)
        {
            // Too close to lock: step back first (the shortest jump is a fifth of a full pull). Backed into
            // a corner (a terrace's edge, a wall), try the short jump from where it stands.
            Vec3 away = gap > 1e-3f ? Flat(self - next.Node.Position) / gap : Vec3.UnitZ * -1f;
            Walk(self, self + (away * 3f), 0.35f, 20);
            if (Flat(player.Node.Position - self).Length() < 0.1f)
            {
                StopWalking();
                TryJump(player, movement, next);
            }

            return;
        }

        if (gap <= JumpReach && ridden is null && WallBetween(self, next.Node.Position))
        {
            // A wall higher than any jump stands between: walk around it along the nav mesh first.
            Walk(self, next.Node.Position, 0.35f, 30);
            return;
        }

        if (gap <= JumpReach)
        {
            if (TryJump(player, movement, next))
            {
                _misses = 0;
                return;
            }

            if (ridden is null && ++_misses % 2 == 0)
            {
                // Stepping back did not help either: a wall stands between, and the bent line misses.
                // Walk around it along the nav mesh, toward the target.
                Walk(self, next.Node.Position, 0.35f, 30);
                return;
            }

            if (ridden is null)
            {
                // The line did not lock: something low in the way (a hedge, a crate) catches the rising
                // arc. Step back and try from farther away.
                Vec3 back = Flat(self - next.Node.Position) / Math.Max(gap, 1e-3f);
                Walk(self, self + (back * 2f), 0.35f, 20);
                StopWalking();
                if (Flat(next.Node.Position - player.Node.Position).Length() <= movement.maxShootForce)
                {
                    TryJump(player, movement, next);
                }

                return;
            }
        }

        if (ridden is null && gap > JumpReach && !WalkLeadsTo(self, next.Node.Position))
        {
            // Out of reach, and no walk leads there (a hedge across the way): jump toward it.
            if (!TryHop(player, movement, next))
            {
                Vec3 back = Flat(self - next.Node.Position) / Math.Max(gap, 1e-3f);
                Walk(self, self + (back * 2f), 0.35f, 20);
                StopWalking();
            }

            return;
        }

        if (ridden is null)
        {
            Walk(self, next.Node.Position, 0.35f, 20);
        }
        else
        {
            // Nothing to shoot from here and nothing in reach: walk the ridden guard toward the next one.
            Walk(self, next.Node.Position, ridden.Agent?.Radius ?? 0.4f, 20);
        }
    }

    // Presses where the creature shows on screen; true once the press began an aim, with the press point
    // (the pull is measured from where the finger went down, as a player measures it) and the radius of
    // the ring drawn around it in pixels (a full pull). Otherwise the finger comes up again.
    private bool PressOnCreature(PlayerController player, PlayerMovement movement, out Vec2 centre, out float radius)
    {
        StopWalking();
        centre = default;
        radius = 0f;
        var cam = Camera.MainOf(Engine);
        Joystick? stick = Engine.FindFirst<Joystick>();
        if (cam is null || stick?.background is null)
        {
            return false;
        }

        Vec3 screen = cam.WorldToScreenPoint(player.Node.Position + new Vec3(0f, 0.3f, 0f));
        centre = new Vec2(screen.X, screen.Y);
        _levels.Touch.Press(centre);
        Frame();
        if (movement.CurrentMovement != PlayerMovement.MovementType.SlingAim)
        {
            Log.Add($"{Seconds:0.0}s press at {screen} did not aim: {movement.CurrentMovement}");
            _levels.Touch.Release();
            Frame();
            return false;
        }

        radius = stick.background.Size.X * 0.5f * (stick.canvas?.ScaleFactor ?? 1f);
        return true;
    }

    // Presses on the creature and pulls away from the target until the creature faces the target; releases
    // when the aim line locks it, otherwise lets go with the stick centred (no jump) and says so.
    private bool TryJump(PlayerController player, PlayerMovement movement, NpcController target)
    {
        Vec3 creature = player.Node.Position;
        if (!PressOnCreature(player, movement, out Vec2 centre, out float radius))
        {
            return false;
        }

        bool locked = false;
        float closestMiss = float.MaxValue;
        Vec3 closestEnd = Vec3.Zero;

        Vec3 last = target.Node.Position;
        Vec3 velocity = Vec3.Zero;
        Vec3 bias = Vec3.Zero;
        for (int frame = 0; frame < 240 && !locked; frame++)
        {
            // The target keeps moving (slowly, while the aim slows time) and the creature turns after the
            // stick with a lag of about half a second: aim where the target will be by then.
            Vec3 now = target.Node.Position;
            velocity = Vec3.Lerp(velocity, Flat(now - last), 0.3f);
            last = now;
            Vec3 ahead = now + (velocity * 30f) + bias;
            Vec3 flat = Flat(ahead - player.Node.Position);
            float distance = flat.Length();
            Vec3 dir = flat / Math.Max(distance, 1e-4f);
            float pull = Math.Clamp(distance / movement.maxShootForce, 0.25f, 1f);

            // When the lock misses at the plain pull (a landing on higher ground ends the arc early, a
            // wall bends it), sweep the pull from a little short of the target to well past it.
            if (frame >= 60)
            {
                pull = Math.Clamp(pull * (0.85f + (0.5f * (frame - 60) / 180f)), 0.25f, 1f);
            }

            _levels.Touch.MoveTo(centre - (new Vec2(dir.X, dir.Z) * (pull * radius)));
            Frame();
            var facing = Vec3.Normalize(Flat(player.Node.Forward));
            bool aligned = Vec3.Dot(facing, dir) > 0.998f;
            locked = aligned && movement.NPCLocked == target;
            if (movement.PositionList.Count > 0)
            {
                Vec3 end = movement.PositionList[^1];
                Vec3 error = Flat(target.Node.Position - end);
                float miss = error.Length();
                if (miss < closestMiss)
                {
                    closestMiss = miss;
                    closestEnd = end;
                }

                // Once the creature faces the stick, a miss to the side is steered out slowly.
                if (Vec3.Dot(facing, dir) > 0.9995f)
                {
                    Vec3 side = new(-dir.Z, 0f, dir.X);
                    bias += side * (Vec3.Dot(error, side) * 0.1f);
                }
            }

            // A line bent far off by a wall will not come round: let go rather than hold the aim.
            if (GameManager.CurrentGameState != GameStates.Playing || (frame >= 150 && closestMiss > 2.5f))
            {
                break;
            }
        }

        Log.Add($"{Seconds:0.0}s aim at {target.GameObject.Name} {target.Node.Position} from {creature}: locked {locked}, facing {player.Node.Forward}, lock {movement.NPCLocked?.GameObject.Name}, mode {movement.CurrentMovement}, nearest end {closestEnd} ({closestMiss:0.00} off)");
        if (!locked)
        {
            _levels.Touch.MoveTo(centre);
            Frame();
        }

        _levels.Touch.Release();
        Frame();
        if (locked)
        {
            Jumps++;
        }

        return locked;
    }

    // Presses on the creature and pulls straight away from the target by nearly the whole ring, and lets go
    // once the creature faces the pull if the dotted line ends well nearer the target; otherwise slides the
    // finger back (no jump): the line came back off something low right in front.
    private bool TryHop(PlayerController player, PlayerMovement movement, NpcController target)
    {
        Vec3 creature = player.Node.Position;
        if (!PressOnCreature(player, movement, out Vec2 centre, out float radius))
        {
            return false;
        }

        var dir = Vec3.Normalize(Flat(target.Node.Position - creature));
        bool aligned = false;
        for (int frame = 0; frame < 120 && !aligned && GameManager.CurrentGameState == GameStates.Playing; frame++)
        {
            _levels.Touch.MoveTo(centre - (new Vec2(dir.X, dir.Z) * (0.95f * radius)));
            Frame();
            aligned = Vec3.Dot(Vec3.Normalize(Flat(player.Node.Forward)), dir) > 0.998f;
        }

        float gap = Flat(target.Node.Position - creature).Length();
        bool nearer = aligned && movement.PositionList.Count > 0 && Flat(target.Node.Position - movement.PositionList[^1]).Length() < gap - 3f;
        Log.Add($"{Seconds:0.0}s hop toward {target.GameObject.Name} from {creature}: {(nearer ? "jumps" : "the line comes back")}");
        if (!nearer)
        {
            _levels.Touch.MoveTo(centre);
            Frame();
        }

        _levels.Touch.Release();
        Frame();
        return nearer;
    }

    private bool WalkLeadsTo(Vec3 from, Vec3 to) =>
        Engine.GetSystem<NavWorld>().GetMesh(0.35f).CalculatePath(from, to, _path) == NavPathStatus.Complete;

    // Walks (the creature or the ridden guard) a few frames along the nav path toward a point.
    private void Walk(Vec3 from, Vec3 to, float agentRadius, int frames)
    {
        NavMesh mesh = Engine.GetSystem<NavWorld>().GetMesh(agentRadius);
        Vec3 goal = to;
        if (mesh.CalculatePath(from, to, _path) != NavPathStatus.Invalid)
        {
            foreach (Vec3 corner in _path.Corners)
            {
                if (Flat(corner - from).Length() > 0.4f)
                {
                    goal = corner;
                    break;
                }
            }
        }

        Vec3 d = Flat(goal - from);
        if (d.LengthSquared() < 1e-6f)
        {
            StopWalking();
            Frame();
            return;
        }

        d = Vec3.Normalize(d);
        if (!_walking)
        {
            // A press low on the screen, well away from the creature, walks instead of aiming.
            Vec3 onScreen = Camera.MainOf(Engine)?.WorldToScreenPoint(from) ?? Vec3.Zero;
            float x = onScreen.X < Engine.Screen.Width * 0.5f ? Engine.Screen.Width * 0.75f : Engine.Screen.Width * 0.25f;
            _walkOrigin = new Vec2(x, Engine.Screen.Height * 0.2f);
            _levels.Touch.Press(_walkOrigin);
            _walking = true;
            Frame();
        }

        for (int i = 0; i < frames; i++)
        {
            _levels.Touch.MoveTo(_walkOrigin + (new Vec2(d.X, d.Z) * 200f));
            Frame();
        }
    }

    private void StopWalking()
    {
        if (_walking)
        {
            _levels.Touch.Release();
            _walking = false;
            Frame();
        }
    }

    // True when a wall taller than a jump's top stands on the straight line between two points.
    private bool WallBetween(Vec3 from, Vec3 to)
    {
        LayerBits wall = GameManager.Instance?.wallLayer.Mask ?? LayerBits.None;
        Vec3 lift = new(0f, 1.8f, 0f);
        Vec3 d = Flat(to - from);
        float length = d.Length();
        return length > 1e-3f && Engine.GetSystem<PhysicsWorld>().Raycast(from + lift, d / length, out _, length, wall);
    }

    private static List<NpcController> Enemies(NpcController? ridden)
    {
        var list = new List<NpcController>();
        foreach (NpcController npc in GameManager.Instance?.CurrentLevel?.EnemiesList ?? [])
        {
            if (npc.IsAlive() && npc != ridden && npc.Hittable?.CurrentHealthState == HealthStates.Alive)
            {
                list.Add(npc);
            }
        }

        return list;
    }

    private static NpcController? Nearest(List<NpcController> enemies, Vec3 from, Func<NpcController, bool> which)
    {
        NpcController? best = null;
        float least = float.MaxValue;
        foreach (NpcController npc in enemies)
        {
            float d = Flat(npc.Node.Position - from).Length();
            if (which(npc) && d < least)
            {
                best = npc;
                least = d;
            }
        }

        return best;
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    private void Frame()
    {
        Engine.RunFrame(ShippedLevels.Dt);
        Seconds += ShippedLevels.Dt;
    }
}
