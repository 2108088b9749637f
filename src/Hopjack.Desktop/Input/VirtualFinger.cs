using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// The keys and the gamepad as one more finger, so that the game hears every device through the same
/// press, drag and release as a finger on the screen, and plays by the same rules.
/// <list type="bullet">
/// <item>Walking (WASD or the arrows, or the left stick): a press away from the creature, then a drag of the
/// walk's deflection × the ring's radius in pixels; let go when the keys or the stick rest. While riding a
/// guard, the same drag steers it.</item>
/// <item>The slingshot by the right stick: a press on the creature as it shows on screen, then a drag of the
/// stick's deflection × the radius of the ring drawn around it (a full pull at the ring's edge); let go when
/// the stick springs back to rest, with the pull it had before it sprang back.</item>
/// <item>The slingshot by the keys: Space held presses on the creature; while it is held the walk keys move
/// the pull like a cursor (<see cref="KeyPullSpeed"/>), so any angle and length can be reached and corrected
/// while watching the dotted line; letting go of Space lets go of the finger.</item>
/// </list>
/// The finger looks at the screen as a person does (the creature's place through the camera, the ring's
/// size) and is idle whenever the level is not in play, or while the mouse is down. Screen pixels from the
/// bottom-left, y up; stick axes as the pad gives them (y down). Main thread only; it allocates nothing.
/// </summary>
internal sealed class VirtualFinger
{
    /// <summary>The finger's id: the mouse is finger 0.</summary>
    public const int FingerId = 1;

    /// <summary>A stick nearer its centre than this (in deflection) is at rest: worn sticks drift a little.</summary>
    public const float StickRest = 0.2f;

    /// <summary>The right stick pulled this far begins an aim...</summary>
    public const float AimStart = 0.25f;

    /// <summary>...and back nearer its centre than this lets go.</summary>
    public const float AimRest = 0.15f;

    /// <summary>
    /// Deflection per second of real time: a right stick falling faster than this was let go and is springing
    /// back, not eased back by the thumb, so the aim keeps the pull it had.
    /// </summary>
    public const float SnapSpeed = 4f;

    /// <summary>Real seconds an aim keeps its pull against a falling stick before following it again.</summary>
    public const float SnapHold = 0.12f;

    /// <summary>Ring radii per second of real time that a walk key moves the pull of an aim by Space.</summary>
    public const float KeyPullSpeed = 1f;

    private const int Up = 1;
    private const int Down = 2;
    private const int Left = 4;
    private const int Right = 8;

    private readonly ScriptedTouchSource _finger = new();
    private Hand _hand;
    private bool _down;
    private bool _liftedThisFrame;
    private Vec2 _pressedAt;
    private Vec2 _at;
    private Vec2 _pull;
    private float _heldFor;
    // Walk keys that were down when an aim by Space began: they count for the pull once let go and pressed again.
    private int _stale;

    private enum Hand
    {
        Idle,
        Walking,
        AimingByKeys,
        AimingByPad,
    }

    /// <summary>The device that moves the finger now, or null while it is idle.</summary>
    public InputDevice? Driving { get; private set; }

    /// <summary>Moves the finger for this frame from <paramref name="controls"/>; <paramref name="mouseDown"/> makes it let go and wait.</summary>
    public void Update(Engine engine, Controls controls, bool mouseDown)
    {
        _liftedThisFrame = false;
        if (mouseDown || !InPlay(engine, out Camera? camera, out Joystick? stick))
        {
            Lift();
            return;
        }

        float dt = MathF.Max(engine.Time.UnscaledDeltaTime, 1f / 240f);
        Vec2 keys = KeyWalk(controls, ignore: 0);
        Vec2 padWalk = Screen(controls.LeftStick);
        Vec2 walk = keys != Vec2.Zero ? keys : padWalk.Length() >= StickRest ? ClampLength(padWalk) : Vec2.Zero;
        bool spaceHeld = controls.IsDown(KeyboardKey.Space);
        Vec2 right = ClampLength(Screen(controls.RightStick));
        Vec2 radius = RingRadius(stick);
        switch (_hand)
        {
            case Hand.Idle:
                if (spaceHeld && PressOnCreature(engine, camera))
                {
                    _hand = Hand.AimingByKeys;
                    Driving = InputDevice.Keyboard;
                    _stale = HeldDirections(controls);
                }
                else if (!spaceHeld && right.Length() >= AimStart && PressOnCreature(engine, camera))
                {
                    _hand = Hand.AimingByPad;
                    Driving = InputDevice.Gamepad;
                }
                else if (!spaceHeld && walk != Vec2.Zero && PressToWalk(engine, camera, radius))
                {
                    _hand = Hand.Walking;
                    Driving = keys != Vec2.Zero ? InputDevice.Keyboard : InputDevice.Gamepad;
                }

                return;
            case Hand.Walking:
                // An aim begins with a press of its own: this one ends first.
                if (walk == Vec2.Zero || spaceHeld || right.Length() >= AimStart)
                {
                    Lift();
                    return;
                }

                Driving = keys != Vec2.Zero ? InputDevice.Keyboard : InputDevice.Gamepad;
                DragTo(_pressedAt + (walk * radius));
                return;
            case Hand.AimingByKeys:
                if (!spaceHeld)
                {
                    Lift();
                    return;
                }

                _stale &= HeldDirections(controls);
                _pull = ClampLength(_pull + (KeyWalk(controls, _stale) * (KeyPullSpeed * dt)));
                DragTo(_pressedAt + (_pull * radius));
                return;
            default:
                if (FollowRightStick(right, dt))
                {
                    Lift();
                    return;
                }

                DragTo(_pressedAt + (_pull * radius));
                return;
        }
    }

    /// <summary>Reports the finger as it is this frame.</summary>
    public void Read(List<RawTouch> into) => _finger.Read(into);

    // The pull follows the stick, except while the stick springs back after the thumb let go of it: then the
    // pull stays as it was, and the stick reaching its rest lets go with that pull. True when it lets go.
    private bool FollowRightStick(Vec2 right, float dt)
    {
        float now = right.Length();
        if (now < AimRest)
        {
            return true;
        }

        float held = _pull.Length();
        if (_heldFor > 0f || held - now > SnapSpeed * dt)
        {
            _heldFor += dt;
            if (now < held - 0.02f && _heldFor <= SnapHold)
            {
                return false;
            }
        }

        // The thumb eased the stick back, or holds it there: the pull is the stick again.
        _heldFor = 0f;
        _pull = right;
        return false;
    }

    private static bool InPlay(Engine engine, out Camera? camera, out Joystick? stick)
    {
        camera = null;
        stick = InputController.Instance?.Joystick;
        if (!InputController.InPlay || LevelController.Player is null || stick is null)
        {
            return false;
        }

        camera = Camera.MainOf(engine);
        return camera is not null;
    }

    // On the creature's body as it shows on screen; not while that place is under a button of the UI.
    private bool PressOnCreature(Engine engine, Camera? camera)
    {
        if (_liftedThisFrame || camera is null || LevelController.Player is not { } player)
        {
            return false;
        }

        Vec3 s = camera.WorldToScreenPoint(player.Node.Position + new Vec3(0f, 0.4f, 0f));
        var at = new Vec2(s.X, s.Y);
        if (s.Z <= 0f || engine.GetSystem<UISystem>().HitTest(at) is not null)
        {
            return false;
        }

        _pull = Vec2.Zero;
        _heldFor = 0f;
        Press(at);
        return true;
    }

    // Well away from the creature, so that the press walks rather than aims: above it on screen, else below,
    // beside it, keeping the ring on screen and the press off the UI.
    private bool PressToWalk(Engine engine, Camera? camera, Vec2 radius)
    {
        if (_liftedThisFrame || camera is null || LevelController.Player is not { } player)
        {
            return false;
        }

        float w = engine.Screen.Width;
        float h = engine.Screen.Height;
        Vec3 s = camera.WorldToScreenPoint(player.Node.Position);
        Vec2 creature = s.Z > 0f ? new Vec2(s.X, s.Y) : new Vec2(w * 0.5f, h * 0.5f);
        float marginX = MathF.Min(radius.X + 4f, w * 0.5f);
        float marginY = MathF.Min(radius.Y + 4f, h * 0.5f);
        float clearance = 0.2f * MathF.Min(w, h);
        UISystem ui = engine.GetSystem<UISystem>();
        ReadOnlySpan<Vec2> offsets = [new(0f, 0.3f), new(0f, -0.3f), new(-0.35f, 0f), new(0.35f, 0f)];
        for (int i = 0; i < offsets.Length; i++)
        {
            var at = new Vec2(
                Math.Clamp(creature.X + (offsets[i].X * w), marginX, w - marginX),
                Math.Clamp(creature.Y + (offsets[i].Y * h), marginY, h - marginY));
            if (Vec2.Distance(at, creature) >= clearance && ui.HitTest(at) is null)
            {
                Press(at);
                return true;
            }
        }

        return false;
    }

    private void Press(Vec2 at)
    {
        _finger.Press(at, FingerId);
        _down = true;
        _pressedAt = at;
        _at = at;
    }

    private void DragTo(Vec2 at)
    {
        if (_down && at != _at)
        {
            _finger.MoveTo(at, FingerId);
            _at = at;
        }
    }

    private void Lift()
    {
        if (_down)
        {
            _finger.Release(FingerId);
            _down = false;
            _liftedThisFrame = true;
        }

        _hand = Hand.Idle;
        Driving = null;
    }

    // The walk keys as a direction on screen (length 1, or zero), leaving out the directions in ignore.
    private static Vec2 KeyWalk(Controls c, int ignore)
    {
        int held = HeldDirections(c) & ~ignore;
        var v = new Vec2(
            ((held & Right) != 0 ? 1f : 0f) - ((held & Left) != 0 ? 1f : 0f),
            ((held & Up) != 0 ? 1f : 0f) - ((held & Down) != 0 ? 1f : 0f));
        return v == Vec2.Zero ? v : Vec2.Normalize(v);
    }

    private static int HeldDirections(Controls c) =>
        (c.IsDown(KeyboardKey.W) || c.IsDown(KeyboardKey.Up) ? Up : 0)
        | (c.IsDown(KeyboardKey.S) || c.IsDown(KeyboardKey.Down) ? Down : 0)
        | (c.IsDown(KeyboardKey.A) || c.IsDown(KeyboardKey.Left) ? Left : 0)
        | (c.IsDown(KeyboardKey.D) || c.IsDown(KeyboardKey.Right) ? Right : 0);

    // A stick's deflection (y down) on the screen's axes (y up).
    private static Vec2 Screen(Vec2 stick) => new(stick.X, -stick.Y);

    private static Vec2 ClampLength(Vec2 v)
    {
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    // The half size, in screen pixels, of the ring as it is drawn now (the aim's ring once an aim has begun).
    private static Vec2 RingRadius(Joystick? stick)
    {
        Vec2 radius = stick?.background is { } ring && ring.IsAlive() ? ring.Size * 0.5f : new Vec2(100f, 100f);
        float scale = stick?.canvas is { } c && c.IsAlive() ? c.ScaleFactor : 1f;
        return radius * scale;
    }
}
