using Hopjack.Desktop.Input;
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.UI;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The shipped tutorial as a first-time player meets it: the left mouse button as the finger, moved in
/// window pixels (from the top-left) in portrait and landscape windows, pressed where a person presses
/// (below or beside the creature to walk, on the creature to aim) and steered by what is on screen (places
/// through the camera). Every frame of every run checks that no hint card that shows covers the creature
/// or the finger, nor, in the steps about the guards (riding one, fighting with it), a guard a jump reaches.
/// </summary>
public class TutorialByMouseTests
{
    // Steps, in the order the level teaches them.
    private const int Walk = 0;
    private const int Jump = 1;
    private const int Possess = 2;
    private const int Fight = 3;

    // The lane's goals and its hedge, from the level file.
    private static readonly Vec3 WalkRing = new(0f, 0f, 1.5f);
    private const float HedgeNearFace = 4.15f;
    private const float HedgeFarFace = 4.85f;

    // A phone held upright, a landscape window (and full screen at 16:9), full screen on a 4:3 monitor.
    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void APersonGoesThroughTheFourStepsWithTheHintsOutOfTheWay(int width, int height)
    {
        using var lane = new Lane(width, height);
        Assert.Equal(Walk, lane.Step);

        Assert.True(lane.WalkTo(WalkRing, 0.4f), $"the creature never got into the ring: {lane.Creature}");
        Assert.Equal(Jump, lane.Step);

        // A first jump too short for the hedge comes back off it, and the step waits for a good one.
        lane.Pull(new Vec2(0f, 0.3f));
        Assert.True(lane.Creature.Z < HedgeNearFace, $"a short jump got over the hedge to {lane.Creature}");
        Assert.Equal(Jump, lane.Step);
        lane.Pull(new Vec2(0f, 0.75f));
        Assert.True(lane.Creature.Z > HedgeFarFace, $"the jump did not clear the hedge: {lane.Creature}");
        Assert.Equal(Possess, lane.Step);

        Assert.True(lane.AimAndJumpAt(lane.Guard), $"the line never turned red on the guard: {lane.Log}");
        Assert.Same(lane.Guard, lane.Player.PossessedNpc);
        Assert.Equal(Fight, lane.Step);

        Assert.True(lane.RideToward(lane.Target), $"the ridden guard did not win the fight: {lane.Log}");
        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);

        Assert.Empty(lane.Covered);
        Assert.Equal(["Walk", "Jump", "Possess", "Fight"], lane.HintsSeenInFull);
    }

    // Pulls of a fifth of the ring or less cancel; the others jump backward, sideways, or up the lane as far
    // as a full pull goes, one of them into the walk ring. None of them teaches walking, and none reaches the hedge.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.05f)]
    [InlineData(0f, -0.6f)]
    [InlineData(0.8f, 0.2f)]
    [InlineData(0f, 0.8f)]
    [InlineData(0f, 1.3f)]
    public void ATapOrAJumpAtTheStartLeavesTheWalkStepToBeWalked(float pullX, float pullY)
    {
        using var lane = new Lane(540, 960);

        lane.Pull(new Vec2(pullX, pullY));
        lane.Frames(60);

        Assert.True(lane.Creature.Z < HedgeNearFace, $"the creature got to {lane.Creature}");
        Assert.Equal(Walk, lane.Step);
        Assert.Contains("Walk", lane.HintsShowing);
        Assert.True(lane.WalkTo(WalkRing, 0.4f), $"the creature never got into the ring: {lane.Creature}");
        Assert.Equal(Jump, lane.Step);
        Assert.Empty(lane.Covered);
    }

    // Two jumps take a player over the hedge before walking: the tutorial goes on from riding a guard, with
    // the walk ring and the jump's hint put away, and the rest of it plays as it would have.
    [Fact]
    public void JumpingTheHedgeBeforeWalkingGoesOnFromRidingAGuard()
    {
        using var lane = new Lane(540, 960);

        lane.Pull(new Vec2(0f, 0.65f));
        Assert.Equal(Walk, lane.Step);
        lane.Pull(new Vec2(0f, 0.8f));

        Assert.True(lane.Creature.Z > HedgeFarFace, $"the creature got to {lane.Creature}");
        Assert.Equal(Possess, lane.Step);
        Assert.Equal(["Possess"], lane.HintsShowing);
        Assert.DoesNotContain("Jump", lane.HintsSeenInFull);
        Assert.False(lane.Find("Goals/Walk Ring").ActiveSelf);
        Assert.True(lane.AimAndJumpAt(lane.Guard), $"the line never turned red on the guard: {lane.Log}");
        Assert.Equal(Fight, lane.Step);
        Assert.Empty(lane.Covered);
    }

    // A player who walks on past the ring up to the hedge can jump it from there: its rising arc clears it.
    [Fact]
    public void TheHedgeIsJumpedFromRightInFrontOfIt()
    {
        using var lane = new Lane(540, 960);
        lane.WalkTo(new Vec3(0f, 0f, HedgeNearFace), 0.6f);
        Assert.Equal(Jump, lane.Step);
        Assert.True(lane.Creature.Z > HedgeNearFace - 0.7f, $"the creature stopped at {lane.Creature}");

        lane.Pull(new Vec2(0f, 0.5f));

        Assert.True(lane.Creature.Z > HedgeFarFace, $"the jump came back to {lane.Creature}");
        Assert.Equal(Possess, lane.Step);
    }

    // Wherever the hedge jump lands (just past it, far up the lane, left, middle, right), pulling straight away
    // from the guard as it shows on screen and lengthening the pull turns the line red before the pull
    // reaches the ring.
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 0f, 0.95f)]
    [InlineData(540, 960, -0.45f, 0.7f)]
    [InlineData(540, 960, 0.45f, 0.7f)]
    [InlineData(1280, 720, -0.45f, 0.7f)]
    [InlineData(1280, 720, 0f, 0.5f)]
    public void TheGuardLocksFromWhereverTheHedgeJumpLands(int width, int height, float pullX, float pullY)
    {
        using var lane = new Lane(width, height);
        Assert.True(lane.WalkTo(WalkRing, 0.4f));

        lane.Pull(new Vec2(pullX, pullY));
        Assert.Equal(Possess, lane.Step);

        Assert.True(lane.AimAndJumpAt(lane.Guard), $"from {lane.Creature}: {lane.Log}");
        Assert.Same(lane.Guard, lane.Player.PossessedNpc);
        Assert.Empty(lane.Covered);
    }

    // A finger pressed on the hint card (to walk from up there): the card gives way to the finger and the
    // hand under it, and comes back once the finger is lifted.
    [Theory]
    [MemberData(nameof(Windows))]
    public void AHintGivesWayToAFingerPressedOnIt(int width, int height)
    {
        using var lane = new Lane(width, height);
        RectArea card = lane.ShowingCard("Walk");

        Vec2 onCard = lane.ToWindow(card.Center);
        lane.Press(onCard);
        lane.Frames(5);
        lane.MoveTo(onCard + new Vec2(0f, 40f));
        lane.Frames(40);
        string whileHeld = string.Join(", ", lane.HintsShowing);
        RectArea moved = lane.Card("Walk");
        lane.Release();
        lane.Frames(60);

        Assert.Empty(lane.Covered);
        Assert.True(whileHeld == "" || !Overlaps(moved, card), $"the card stayed at {card} under the finger ({moved})");
        Assert.Contains("Walk", lane.HintsShowing);
    }

    // The pause window (the pause button, top right, as a person taps it) takes the hint away; resuming brings it back.
    [Fact]
    public void TheHintGoesWhileThePauseWindowShows()
    {
        using var lane = new Lane(540, 960);
        lane.ShowingCard("Walk");

        lane.Tap("Level UI/Playing Window/Pause Button");
        lane.Frames(60);
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        Assert.Empty(lane.HintsShowing);

        lane.Tap("Level UI/Pause Window/Card/Resume Button");
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        lane.ShowingCard("Walk");
    }

    private static bool Overlaps(RectArea a, RectArea b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The shipped tutorial in a window of the given size, played through the mouse source as the desktop
    /// window plays it. Distances of pulls are fractions of the ring drawn around the finger while aiming
    /// (a full pull), as a person judges them.
    /// </summary>
    private sealed class Lane : IDisposable
    {
        // What the per-frame check counts as the creature, a guard and the fingertip: the bodies as drawn.
        private static readonly Vec2 CreatureBody = new(0.4f, 0.8f);
        private static readonly Vec2 GuardBody = new(0.35f, 1.7f);
        private const float Fingertip = 20f;
        private static readonly string[] GuardSteps = ["Possess", "Fight"];
        private const float JumpReach = 10f;

        private readonly MouseTouchSource _mouse = new();
        private readonly Dictionary<string, float> _seen = [];
        private readonly List<string> _log = [];
        private Vec2 _pointer;
        private bool _down;
        private int _frame;

        public Lane(int width, int height)
        {
            Engine = new Engine(new EngineOptions
            {
                AssetRoot = TempAssets.RepoAssets,
                ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly],
                TouchSource = _mouse,
                RethrowHookExceptions = true,
            });
            Engine.Screen.Width = width;
            Engine.Screen.Height = height;
            Engine.Scenes.LoadScene("Tutorial");
            // The level settles (the time eases to normal, input is enabled) and the first hint comes in.
            Frames(90);
        }

        public Engine Engine { get; }

        public List<string> Covered { get; } = [];

        public PlayerController Player => LevelController.Player!;

        public Vec3 Creature => Player.Node.Position;

        public int Step => Engine.FindFirst<TutorialController>()!.Index;

        public NpcController Guard => Npc("Guard");

        public NpcController Target => Npc("Target");

        public string Log => string.Join("; ", _log.TakeLast(30));

        /// <summary>The hints that were on screen fully at some frame, in the order they first were.</summary>
        public List<string> HintsSeenInFull => [.. _seen.Where(s => s.Value >= 0.99f).Select(s => s.Key)];

        /// <summary>The hints on screen now, in the level's order.</summary>
        public List<string> HintsShowing => [.. Cards().Where(c => c.Alpha > 0f).Select(c => c.Name)];

        private Camera Camera => UtilClass.MainCamera(Engine)!;

        /// <summary>Window pixels (from the top-left) of a world point as the camera shows it.</summary>
        public Vec2 OnWindow(Vec3 world)
        {
            Vec3 s = Camera.WorldToScreenPoint(world);
            return new Vec2(s.X, Engine.Screen.Height - s.Y);
        }

        /// <summary>Window pixels (from the top-left) of a screen point (from the bottom-left).</summary>
        public Vec2 ToWindow(Vec2 screen) => new(screen.X, Engine.Screen.Height - screen.Y);

        public RectArea Card(string hint) => Cards().Single(c => c.Name == hint).Rect;

        /// <summary>The card of a hint once it shows in full (within two seconds).</summary>
        public RectArea ShowingCard(string hint)
        {
            for (int i = 0; i < 120 && Cards().Single(c => c.Name == hint).Alpha < 0.99f; i++)
            {
                Frames(1);
            }

            Assert.True(Cards().Single(c => c.Name == hint).Alpha >= 0.99f, $"the {hint} hint never showed");
            return Card(hint);
        }

        /// <summary>
        /// Walks the creature into a ground place as a person does: a press below or beside it, a drag
        /// toward where the place shows on screen, steered again every few frames. True once the creature
        /// stands within <paramref name="within"/> of it (in at most ten seconds).
        /// </summary>
        public bool WalkTo(Vec3 place, float within)
        {
            Vec2 at = WalkPress();
            Press(at);
            Frames(3);
            for (int i = 0; i < 600; i++)
            {
                if (Flat(Creature - place).Length() < within)
                {
                    Release();
                    Frames(20);
                    return true;
                }

                if (i % 6 == 0)
                {
                    MoveTo(at + (TowardOnScreen(Creature, place) * RingRadius() * 0.9f));
                }

                Frames(1);
            }

            Release();
            return false;
        }

        /// <summary>
        /// Presses on the creature, pulls by a share of the full pull (window directions, y down) over a few
        /// frames, holds it while the creature turns, lets go and waits for the landing.
        /// </summary>
        public void Pull(Vec2 share)
        {
            Vec2 at = OnWindow(Creature + new Vec3(0f, 0.4f, 0f));
            Press(at);
            Frames(2);
            float full = RingRadius();
            for (int i = 1; i <= 8; i++)
            {
                MoveTo(at + (share * full * (i / 8f)));
                Frames(1);
            }

            HoldWhileTurning();
            _log.Add($"pull {share} full {full} mode {Player.Movement!.CurrentMovement} from {Creature}");
            Release();
            WaitForLanding();
            _log.Add($"landed {Creature}");
        }

        /// <summary>
        /// Aims at an NPC as a person does: presses on the creature, pulls straight away from where the NPC
        /// shows on screen, a fifth of the ring at first and then a little longer every few frames, until the
        /// line turns red and stays red while the creature finishes turning; then lets go. False when the
        /// pull reaches the ring without a lock (the finger is then lifted after sliding back, calling it off).
        /// </summary>
        public bool AimAndJumpAt(NpcController npc)
        {
            Vec2 at = OnWindow(Creature + new Vec3(0f, 0.4f, 0f));
            Press(at);
            Frames(2);
            float full = RingRadius();
            Vec2 away = -TowardOnScreen(Creature, npc.Node.Position);
            int redFrames = 0;
            for (float share = 0.22f; share <= 1f;)
            {
                MoveTo(at + (away * share * full));
                Frames(1);
                redFrames = Player.Movement!.NPCLocked == npc ? redFrames + 1 : 0;
                if (redFrames >= 15)
                {
                    _log.Add($"red at {share:0.00} of the ring from {Creature}");
                    Release();
                    WaitForLanding();
                    return Player.PossessedNpc == npc;
                }

                if (redFrames == 0 && _frame % 3 == 0)
                {
                    share += 0.01f;
                    away = -TowardOnScreen(Creature, npc.Node.Position);
                }
            }

            _log.Add($"no lock from {Creature} on {npc.Node.Position}");
            MoveTo(at);
            Frames(3);
            Release();
            Frames(30);
            return false;
        }

        /// <summary>
        /// Walks the ridden guard toward another as a person does, and stands still while it shoots (while
        /// it shows a target). True once the level is won (in at most thirty seconds).
        /// </summary>
        public bool RideToward(NpcController enemy)
        {
            for (int i = 0; i < 1800 && GameManager.CurrentGameState == GameStates.Playing; i++)
            {
                NpcController? ridden = Player.PossessedNpc;
                bool shooting = ridden?.GetTarget() is not null;
                if (ridden is null || shooting || !enemy.IsAlive())
                {
                    Release();
                }
                else if (!_down)
                {
                    Press(WalkPress());
                }
                else if (i % 6 == 0)
                {
                    MoveTo(_pressedAt + (TowardOnScreen(ridden.Node.Position, enemy.Node.Position) * RingRadius() * 0.9f));
                }

                Frames(1);
            }

            Release();
            _log.Add($"{GameManager.CurrentGameState}, riding {Player.PossessedNpc?.GameObject.Name} at {Creature}");
            return GameManager.CurrentGameState == GameStates.Win;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The window loop samples the button before every frame, in pixels from the bottom-left.
                _mouse.Sample(_down, new Vec2(_pointer.X, Engine.Screen.Height - _pointer.Y));
                Engine.RunFrames(1);
                _frame++;
                CheckHints();
            }
        }

        /// <summary>Taps the middle of a button of the level's UI (a path of object names) as it shows on screen.</summary>
        public void Tap(string path)
        {
            Vec2 at = ToWindow(Find(path).GetComponent<UIRect>()!.ScreenRect.Center);
            Press(at);
            Frames(2);
            Release();
            Frames(30);
        }

        /// <summary>The object of the level at a path of names.</summary>
        public GameObject Find(string path)
        {
            string[] names = path.Split('/');
            GameObject o = Engine.Scenes.ActiveScene.Roots.Single(r => r.Name == names[0]);
            foreach (string name in names.Skip(1))
            {
                o = o.Node.Children.Single(c => c.GameObject.Name == name).GameObject;
            }

            return o;
        }

        public void Press(Vec2 windowPixels)
        {
            _down = true;
            _pointer = windowPixels;
            _pressedAt = windowPixels;
        }

        public void MoveTo(Vec2 windowPixels) => _pointer = windowPixels;

        public void Release() => _down = false;

        public void Dispose() => Engine.Dispose();

        private Vec2 _pressedAt;

        // Where a thumb presses to walk: below the creature, or beside it when the window has no room below.
        private Vec2 WalkPress()
        {
            Vec2 c = OnWindow(Creature);
            float h = Engine.Screen.Height;
            float room = RingRadius() + 10f;
            var below = new Vec2(c.X, c.Y + (0.16f * h));
            return below.Y < h - room ? below : new Vec2(c.X + (0.16f * h), c.Y + (0.05f * h));
        }

        // The unit window direction from where one world point shows to where another does.
        private Vec2 TowardOnScreen(Vec3 from, Vec3 to)
        {
            Vec2 d = OnWindow(to) - OnWindow(from);
            return d.LengthSquared() > 1e-6f ? Vec2.Normalize(d) : Vec2.Zero;
        }

        // The radius in window pixels of the ring drawn around the finger: the stick's reach while walking,
        // a full pull while aiming.
        private float RingRadius()
        {
            Joystick stick = InputController.Instance!.Joystick!;
            return stick.background!.Size.X * 0.5f * stick.canvas!.ScaleFactor;
        }

        // A person lets go once the dashed line has come round and stopped turning.
        private void HoldWhileTurning()
        {
            Vec3 facing = Player.Node.Forward;
            for (int i = 0; i < 240; i++)
            {
                Frames(1);
                Vec3 now = Player.Node.Forward;
                if (i >= 20 && Vec3.Dot(now, facing) > 0.99999f)
                {
                    return;
                }

                facing = now;
            }
        }

        private void WaitForLanding()
        {
            bool flew = false;
            for (int i = 0; i < 600; i++)
            {
                Frames(1);
                MovementType mode = Player.Movement!.CurrentMovement;
                flew |= mode == MovementType.Sligshot;
                if (mode is MovementType.None or MovementType.Ground && (!flew || i > 2))
                {
                    break;
                }
            }

            // The possession pull settles the creature on a guard's back after a landing on one.
            Frames(40);
        }

        private NpcController Npc(string name) => Find(name).GetComponent<NpcController>()!;

        private IEnumerable<(string Name, RectArea Rect, float Alpha)> Cards()
        {
            var cards = new List<TutorialHint>();
            Engine.FindAll(cards);
            return cards.Select(c => (c.Node.Parent!.GameObject.Name, c.GetComponent<UIRect>()!.ScreenRect, CanvasGroup.Combine(c.Node).Alpha));
        }

        // A card that shows may cover neither the creature nor the fingertip, nor in the steps about the
        // guards a guard standing within a jump of the creature.
        private void CheckHints()
        {
            var keep = new List<(string What, RectArea Rect)>();
            if (LevelController.Player is { } player)
            {
                keep.Add(("the creature", Box(player.Node.Position, CreatureBody)));
            }

            var guards = new List<(string What, RectArea Rect)>();
            foreach (NpcController npc in GameManager.Instance?.CurrentLevel?.EnemiesList ?? [])
            {
                if (npc.IsAlive() && npc.Hittable is { CurrentHealthState: HealthStates.Alive }
                    && Flat(npc.Node.Position - Creature).Length() <= JumpReach)
                {
                    guards.Add((npc.GameObject.Name, Box(npc.Node.Position, GuardBody)));
                }
            }

            if (_down)
            {
                var f = new Vec2(_pointer.X, Engine.Screen.Height - _pointer.Y);
                keep.Add(("the finger", new RectArea(f - new Vec2(Fingertip), new Vec2(2f * Fingertip))));
            }

            foreach ((string name, RectArea rect, float alpha) in Cards())
            {
                if (alpha <= 0f)
                {
                    continue;
                }

                _seen[name] = MathF.Max(_seen.GetValueOrDefault(name), alpha);
                foreach ((string what, RectArea r) in GuardSteps.Contains(name) ? keep.Concat(guards) : keep)
                {
                    if (Covered.Count < 10 && Overlaps(rect, r))
                    {
                        Covered.Add($"frame {_frame}: the {name} hint at {rect} covers {what} at {r}");
                    }
                }
            }
        }

        // The screen rectangle of an upright box (radius, height) standing at a ground point.
        private RectArea Box(Vec3 at, Vec2 size)
        {
            var min = new Vec2(float.MaxValue);
            var max = new Vec2(float.MinValue);
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vec3(
                    at.X + ((corner & 1) == 0 ? -size.X : size.X),
                    at.Y + ((corner & 2) == 0 ? 0f : size.Y),
                    at.Z + ((corner & 4) == 0 ? -size.X : size.X));
                Vec3 s = Camera.WorldToScreenPoint(p);
                min = Vec2.Min(min, new Vec2(s.X, s.Y));
                max = Vec2.Max(max, new Vec2(s.X, s.Y));
            }

            return new RectArea(min, max - min);
        }

        private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);
    }
}
