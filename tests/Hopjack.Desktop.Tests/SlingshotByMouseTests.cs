using Hopjack.Desktop.Input;
using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The slingshot in a person's hand: the left mouse button as the finger, moved in window pixels (from the
/// top-left, as the window reports them) in a 540×960 window, pressed where the creature shows on screen,
/// in a yard made of the shipped creature, input rig, camera rig and HUD. A full pull is the ring drawn
/// around the finger: 150 pixels in this window.
/// </summary>
public class SlingshotByMouseTests
{
    // Ground units of a full pull, and the pixels of one in a 540×960 window.
    private const float FullJump = 10f;
    private const float FullPullPixels = 150f;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(8f, 6f)]
    [InlineData(-14f, 0f)]
    [InlineData(0f, 25f)]
    public void ATapOrAPullOfAFewPixelsOnTheCreatureDoesNotJump(float dx, float dy)
    {
        using var yard = new Yard();
        Vec3 before = yard.Creature;

        Flight flight = yard.Pull(new Vec2(dx, dy));

        Assert.False(flight.Flew);
        Assert.Equal(MovementType.None, yard.Movement.CurrentMovement);
        Assert.True(Flat(yard.Creature - before).Length() < 0.05f, $"the creature moved to {yard.Creature}");
    }

    [Fact]
    public void TheLengthOfThePullSetsTheLengthOfTheJump()
    {
        using var shortYard = new Yard();
        Flight shortJump = shortYard.Pull(new Vec2(0f, 50f));
        using var longYard = new Yard();
        Flight longJump = longYard.Pull(new Vec2(0f, 140f));

        // Pulled straight toward the bottom of the window, the creature jumps straight up the yard.
        Assert.True(shortJump.Flew && longJump.Flew);
        AssertJump(shortJump, expectedDegrees: 90f, expectedLength: FullJump * 50f / FullPullPixels);
        AssertJump(longJump, expectedDegrees: 90f, expectedLength: FullJump * 140f / FullPullPixels);
        Assert.True(longJump.Length > shortJump.Length + 4f, $"{shortJump.Length} and {longJump.Length}");
    }

    [Fact]
    public void APullBeyondTheRingJumpsNoFartherThanAFullPull()
    {
        using var yard = new Yard();

        Flight flight = yard.Pull(new Vec2(0f, 260f));

        AssertJump(flight, expectedDegrees: 90f, expectedLength: FullJump);
    }

    [Fact]
    public void APullBackAndToTheRightJumpsForwardAndToTheLeft()
    {
        using var yard = new Yard();

        Flight flight = yard.Pull(new Vec2(80f, 80f));

        // Opposite the pull, at the pull's angle: up the yard and to the left, 45 degrees off straight.
        AssertJump(flight, expectedDegrees: 135f, expectedLength: FullJump * 80f * MathF.Sqrt(2f) / FullPullPixels);
    }

    [Fact]
    public void TheAimIsTheSameWhereverTheCreatureStandsOnScreen()
    {
        using var yard = new Yard();
        Vec2 first = yard.CreatureOnWindow();
        yard.Walk(new Vec2(-200f, 0f), frames: 50);
        Vec2 second = yard.CreatureOnWindow();
        Assert.True(Vec2.Distance(first, second) > 60f, $"the creature stayed at {first} on screen ({second})");

        Flight flight = yard.Pull(new Vec2(-60f, 60f));

        AssertJump(flight, expectedDegrees: 45f, expectedLength: FullJump * 60f * MathF.Sqrt(2f) / FullPullPixels);
    }

    [Fact]
    public void WhileRidingAGuardATapKeepsTheRideAndAPullJumpsOffOppositeIt()
    {
        using var yard = new Yard(guardAhead: 5f);
        Flight onto = yard.Pull(new Vec2(0f, 75f));
        Assert.True(onto.Flew);
        Assert.NotNull(yard.Player.PossessedNpc);
        yard.Frames(60);

        Flight tap = yard.Pull(Vec2.Zero);
        Assert.False(tap.Flew);
        Assert.NotNull(yard.Player.PossessedNpc);

        Flight off = yard.Pull(new Vec2(90f, 0f));
        Assert.Null(yard.Player.PossessedNpc);
        AssertJump(off, expectedDegrees: 180f, expectedLength: FullJump * 90f / FullPullPixels);
    }

    // The landing, seen from the take-off on the ground plane: its direction (degrees from world x toward
    // world z, so 90 is straight up the yard) within a few degrees, its length within a unit.
    private static void AssertJump(Flight flight, float expectedDegrees, float expectedLength)
    {
        Assert.True(flight.Flew, "no jump");
        float degrees = MathF.Atan2(flight.Landing.Z - flight.TakeOff.Z, flight.Landing.X - flight.TakeOff.X) * 180f / MathF.PI;
        float off = MathF.Abs(((degrees - expectedDegrees + 540f) % 360f) - 180f);
        Assert.True(off < 8f, $"jumped at {degrees:0.0} degrees, {off:0.0} off {expectedDegrees}, from {flight.TakeOff} to {flight.Landing}");
        Assert.True(MathF.Abs(flight.Length - expectedLength) < 1f, $"jumped {flight.Length:0.00} units, expected {expectedLength:0.00}");
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    /// <summary>Where a pull took off from and landed (the ground point of each), and whether it flew at all.</summary>
    private readonly record struct Flight(bool Flew, Vec3 TakeOff, Vec3 Landing)
    {
        public float Length => Flat(Landing - TakeOff).Length();
    }

    /// <summary>
    /// An open yard, 24 wide and 40 long, whose camera follows the creature up and down the yard but not
    /// sideways, with the creature near its south end and, if asked, a guard that neither sees nor shoots
    /// the given distance up the yard (and another far up the yard, so that riding the first does not win).
    /// </summary>
    private sealed class Yard : IDisposable
    {
        private readonly TempAssets _assets;
        private readonly MouseTouchSource _mouse = new();
        private Vec2 _pointer;
        private bool _down;

        public Yard(float guardAhead = 0f)
        {
            _assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds").CopyFromRepo("fonts");
            string guard = guardAhead > 0f
                ? $$"""
                    , { "name": "Guard", "template": "NpcGunner", "position": [0, 0, {{guardAhead - 6f}}], "rotation": [0, 180, 0],
                        "components": { "NpcController": { "_detectionRange": 0, "_playerAttackRange": 0, "_attackRange": 0 } } }
                    , { "name": "Far Guard", "template": "NpcGunner", "position": [8, 0, 22], "rotation": [0, 180, 0],
                        "components": { "NpcController": { "_detectionRange": 0, "_playerAttackRange": 0, "_attackRange": 0 } } }
                    """
                : "";
            _assets.Level("Yard", $$"""
                { "objects": [
                  { "template": "GameManager" },
                  { "template": "InputRig" },
                  { "name": "Level", "components": { "LevelController": { "_cameraConfinerCollider": "Camera Rig/Camera Bounds" } } },
                  { "template": "CameraRig", "children": [
                    { "name": "Target Group", "components": { "TargetGroup": { "members": [{ "node": "Creature", "weight": 1, "radius": 1.5 }] } } },
                    { "name": "Camera Bounds", "position": [0, 12, 4], "components": { "BoxCollider": { "size": [1, 14, 30] } } } ] },
                  { "template": "LevelUi" },
                  { "name": "Floor", "template": "PropGround", "position": [0, -0.1, 4], "scale": [24, 0.2, 40] },
                  { "template": "Creature", "position": [0, 0, -6], "components": { "PlayerController": { "_cameraController": "Camera Rig" } } }
                  {{guard}}
                ] }
                """);
            Engine = new Engine(new EngineOptions
            {
                AssetRoot = _assets.Root,
                ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly],
                TouchSource = _mouse,
                RethrowHookExceptions = true,
            });
            Engine.Scenes.LoadScene("Yard");
            // The level settles: the time eases to normal, the roster fills, input is enabled.
            Frames(60);
        }

        public Engine Engine { get; }

        public PlayerController Player => LevelController.Player!;

        public PlayerMovement Movement => Player.Movement!;

        public Vec3 Creature => Player.Node.Position;

        private Camera Camera => UtilClass.MainCamera ?? Camera.MainOf(Engine)!;

        /// <summary>Where a person sees the creature's body in the window: pixels from the top-left.</summary>
        public Vec2 CreatureOnWindow()
        {
            Vec3 s = Camera.WorldToScreenPoint(Creature + new Vec3(0f, 0.4f, 0f));
            return new Vec2(s.X, Engine.Screen.Height - s.Y);
        }

        /// <summary>
        /// Presses on the creature, moves the mouse by <paramref name="pixels"/> (window pixels, y down) over
        /// a few frames, holds it there while the creature turns, lets go and waits for the landing.
        /// </summary>
        public Flight Pull(Vec2 pixels)
        {
            Vec2 at = CreatureOnWindow();
            Button(true, at);
            Frames(2);
            for (int i = 1; i <= 8; i++)
            {
                Button(true, at + (pixels * (i / 8f)));
                Frames(1);
            }

            // A person lets go once the dashed line has come round and stopped turning.
            Vec3 facing = Player.Node.Forward;
            for (int i = 0; i < 240; i++)
            {
                Frames(1);
                Vec3 now = Player.Node.Forward;
                if (i >= 20 && Vec3.Dot(now, facing) > 0.99999f)
                {
                    break;
                }

                facing = now;
            }

            Vec3 takeOff = Flat(Creature);
            Button(false, _pointer);
            bool flew = false;
            for (int i = 0; i < 600; i++)
            {
                Frames(1);
                flew |= Movement.CurrentMovement == MovementType.Sligshot;
                bool landed = Movement.CurrentMovement is MovementType.None or MovementType.Ground;
                if (landed && (!flew || i > 2))
                {
                    break;
                }
            }

            // The possession pull settles the creature on a guard's back after a landing on one.
            Frames(40);
            return new Flight(flew, takeOff, Flat(Player.PossessedNpc is { } ridden ? ridden.Node.Position : Creature));
        }

        /// <summary>Presses away from the creature and drags by <paramref name="pixels"/> for a number of frames.</summary>
        public void Walk(Vec2 pixels, int frames)
        {
            Vec2 at = CreatureOnWindow() + new Vec2(0f, 220f);
            Button(true, at);
            Frames(2);
            Button(true, at + pixels);
            Frames(frames);
            Button(false, at + pixels);
            Frames(30);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The window loop samples the button before every frame, in pixels from the bottom-left.
                _mouse.Sample(_down, new Vec2(_pointer.X, Engine.Screen.Height - _pointer.Y));
                Engine.RunFrames(1);
            }
        }

        public void Dispose()
        {
            Engine.Dispose();
            _assets.Dispose();
        }

        private void Button(bool down, Vec2 windowPixels)
        {
            _down = down;
            _pointer = windowPixels;
        }
    }
}
