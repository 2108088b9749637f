using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Desktop.Tests.Support;

/// <summary>Where a jump took off from and landed (the ground point of each), and whether it flew at all.</summary>
internal readonly record struct Flight(bool Flew, Vec3 TakeOff, Vec3 Landing)
{
    public float Length => Yard.Flat(Landing - TakeOff).Length();

    /// <summary>The jump's direction on the ground, degrees from world x toward world z (90 is straight up the yard).</summary>
    public float Degrees => MathF.Atan2(Landing.Z - TakeOff.Z, Landing.X - TakeOff.X) * 180f / MathF.PI;
}

/// <summary>
/// An open yard, 24 wide and 40 long, made of the shipped creature, input rig, camera rig and HUD, whose
/// camera follows the creature up and down the yard but not sideways, with the creature near its south end
/// and, if asked, a guard that neither sees nor shoots the given distance up the yard (and another far up the
/// yard, so that riding the first does not win). It is played as the
/// window plays it, in a 540×960 window: through the host's input, with the left mouse button moved in
/// window pixels (from the top-left) or with a <c>--touch-script</c> of keys and gamepad steps.
/// </summary>
internal sealed class Yard : IDisposable
{
    private readonly TempAssets _assets;
    private readonly ScriptedHands _hands = new();
    private Vec2 _pointer;
    private bool _down;
    private bool _sawFlight;
    private bool _sawAim;
    private Vec3 _aimedFrom;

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
        Engine = _hands.StartEngine(_assets.Root);
        Engine.Scenes.LoadScene("Yard");
        // The level settles: the time eases to normal, the roster fills, input is enabled.
        Frames(60);
    }

    public Engine Engine { get; }

    public PlayerController Player => LevelController.Player!;

    public PlayerMovement Movement => Player.Movement!;

    public Vec3 Creature => Player.Node.Position;

    /// <summary>Whether an aim began during the last <see cref="Jump"/>.</summary>
    public bool SawAim => _sawAim;

    private Camera Camera => UtilClass.MainCamera(Engine)!;

    public static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);

    /// <summary>Where a person sees the creature's body in the window: pixels from the top-left.</summary>
    public Vec2 CreatureOnWindow()
    {
        Vec3 s = Camera.WorldToScreenPoint(Creature + new Vec3(0f, 0.4f, 0f));
        return new Vec2(s.X, Engine.Screen.Height - s.Y);
    }

    /// <summary>
    /// Plays <paramref name="script"/> (the <c>--touch-script</c> form, its frame 1 being the next frame) up to
    /// and including the frame of its last step. Keys and sticks it leaves held stay held until the next script.
    /// </summary>
    public void Play(string script)
    {
        Frames(_hands.Load(script, () => Engine.Screen.Height));
    }

    /// <summary>
    /// Plays a script that aims and lets go, then waits for the landing (on a guard's back, if it lands on one);
    /// the flight is measured from where the creature stood when the aim began.
    /// </summary>
    public Flight Jump(string script)
    {
        _sawFlight = false;
        _sawAim = false;
        _aimedFrom = Flat(Creature);
        Play(script);
        return AwaitLanding(_aimedFrom);
    }

    /// <summary>
    /// Presses on the creature with the mouse, moves it by <paramref name="pixels"/> (window pixels, y down) over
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
        _sawFlight = false;
        Button(false, _pointer);
        return AwaitLanding(takeOff);
    }

    /// <summary>Presses the mouse away from the creature and drags by <paramref name="pixels"/> for a number of frames.</summary>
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

    /// <summary>Presses the mouse at a window point for a frame, as a click.</summary>
    public void Click(Vec2 windowPixels)
    {
        Button(true, windowPixels);
        Frames(2);
        Button(false, windowPixels);
        Frames(2);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The window loop samples the button before every frame, in pixels from the bottom-left.
            _hands.Mouse.Sample(_down, new Vec2(_pointer.X, Engine.Screen.Height - _pointer.Y));
            Engine.RunFrames(1);
            _sawFlight |= Movement.CurrentMovement == MovementType.Sligshot;
            if (!_sawAim && Movement.CurrentMovement == MovementType.SlingAim)
            {
                _sawAim = true;
                _aimedFrom = Flat(Creature);
            }
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        _assets.Dispose();
    }

    private Flight AwaitLanding(Vec3 takeOff)
    {
        for (int i = 0; i < 600; i++)
        {
            bool landed = Movement.CurrentMovement is MovementType.None or MovementType.Ground;
            if (landed && (!_sawFlight || i > 2))
            {
                break;
            }

            Frames(1);
        }

        // The possession pull settles the creature on a guard's back after a landing on one.
        Frames(40);
        return new Flight(_sawFlight, takeOff, Flat(Player.PossessedNpc is { } ridden ? ridden.Node.Position : Creature));
    }

    private void Button(bool down, Vec2 windowPixels)
    {
        _down = down;
        _pointer = windowPixels;
    }
}
