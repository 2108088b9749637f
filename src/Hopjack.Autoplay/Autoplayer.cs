using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Autoplay;

/// <summary>
/// A player made of code: a touch source that looks at the scene before each frame's input sample and
/// answers with one finger, exactly as a person's finger would reach the game (press, drag, release in
/// screen pixels from the bottom-left). It walks the creature with the floating stick, aims jumps at the
/// NPC it can possess (banking off walls when the straight line is blocked), steers a possessed NPC toward
/// the nearest enemy and lets it shoot, presses "Retry" after a failure (trying another first target) and
/// "Next" after a win.
/// </summary>
/// <remarks>
/// Contract: it reads what a player sees (the creature, the NPCs and the walls, placed on screen through
/// the camera; the aim path and whether it shows a lock; the size of the ring drawn around the finger; the
/// buttons) and changes nothing in the scene; everything it does goes through the touches it reports. Its
/// pulls are measured from where its own finger went down: it never reads the stick's centre.
/// <see cref="Attach"/> gives it the engine whose scene it reads; until then it reports no touch. Main
/// thread only, inside the engine's input sample.
/// </remarks>
public sealed partial class Autoplayer : ITouchSource
{
    // Frames a press is given to be accepted (the stick shown, the aim begun) before it is let go.
    private const int PressAcceptFrames = 3;

    // A person's hand: a press lands a few pixels off the point aimed at, a held pull stays a few pixels off
    // the planned one, and a decision comes a moment after the last move ended.
    private const float PressSlackPixels = 3f;
    private const float PullSlackPixels = 5f;
    private const int MaxReactionFrames = 12;

    private readonly ScriptedTouchSource _finger = new();
    private Random? _hand;
    private Vec2 _pullSlack;
    private int _reactionFrames = -1;
    // Failed attempts per NPC, by level name and NPC name: a retry builds the level anew, with new objects.
    private readonly Dictionary<(string Scene, string Npc), int> _blame = [];
    private readonly List<(string Scene, string Npc)> _attemptTargets = new(8);
    private Engine? _engine;
    private Phase _phase = Phase.Idle;
    private int _phaseFrames;
    private int _waitFrames;
    private bool _fingerDown;
    private bool _liftedThisFrame;
    private Vec2 _fingerAt;
    private Vec2 _pressedAt;
    private string _sceneName = "";
    private Scene? _scene;
    private GameStates _lastState = GameStates.None;

    private enum Phase
    {
        Idle,
        Walking,
        Aiming,
        Flying,
        Riding,
        Cancelling,
        Tapping,
    }

    /// <summary>An autoplayer with an exact hand: every press and pull lands where it was planned.</summary>
    public Autoplayer()
        : this(0)
    {
    }

    /// <summary>
    /// An autoplayer whose hand is <paramref name="seed"/>: 0 is the exact hand; any other seed presses and
    /// pulls a few pixels off the planned points and waits a moment before each decision, the same way for
    /// the same seed and level (each level draws its own hand from the seed and its name), so that runs with
    /// several seeds show how a level plays for a person.
    /// </summary>
    public Autoplayer(int seed)
    {
        Seed = seed;
        _hand = seed == 0 ? null : new Random(seed);
    }

    /// <summary>The hand's seed (0: the exact hand).</summary>
    public int Seed { get; }

    /// <summary>Whether a won level is left with its "Next" button (true) or left as it is (false).</summary>
    public bool PressNext { get; set; } = true;

    /// <summary>How many times "Retry" was pressed since the autoplayer started.</summary>
    public int Retries { get; private set; }

    /// <summary>How many times "Next" was pressed since the autoplayer started.</summary>
    public int NextPresses { get; private set; }

    /// <summary>What the autoplayer is doing: idle, walking, aiming, flying, riding, cancelling or tapping.</summary>
    public string Activity => _phase.ToString();

    /// <summary>Gives the autoplayer the engine whose scene it reads (the engine it feeds touches to).</summary>
    public void Attach(Engine engine) => _engine = engine;

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        if (_engine is { } engine)
        {
            Think(engine);
        }

        _finger.Read(into);
    }

    private void Think(Engine engine)
    {
        _liftedThisFrame = false;
        Scene scene = engine.Scenes.ActiveScene;
        if (scene != _scene)
        {
            // A new level (or the same one again): every plan of the last one is void.
            _scene = scene;
            _sceneName = scene.Name;

            // Each level gets a hand of its own, drawn from the seed and the level's name: how a level plays
            // for a hand does not hang on how many presses the levels before it took.
            if (Seed != 0)
            {
                _hand = new Random(HandSeed(Seed, _sceneName));
            }
            _progressFrames = 0;
            _flightFrames = 0;
            _hopelessFrames = 0;
            LiftFinger();
            SetPhase(Phase.Idle);
            _waitFrames = 20;
            _excluded.Clear();
            _unreachable.Clear();
            _attemptTargets.Clear();
        }

        GameStates state = GameManager.CurrentGameState;
        if (state != _lastState)
        {
            bool failed = state == GameStates.Fail || (state == GameStates.Pause && _givingUp);
            if (failed)
            {
                // Every NPC jumped at in a failed attempt weighs against choosing it next time.
                for (int i = 0; i < _attemptTargets.Count; i++)
                {
                    _blame[_attemptTargets[i]] = _blame.GetValueOrDefault(_attemptTargets[i]) + 1;
                }
            }

            _lastState = state;
            LiftFinger();
            SetPhase(Phase.Idle);
        }

        _phaseFrames++;
        if (_phase == Phase.Tapping)
        {
            // The second frame of a tap: the finger comes up over the same button.
            LiftFinger();
            SetPhase(Phase.Idle);
            _waitFrames = 30;
            return;
        }

        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }

        switch (state)
        {
            case GameStates.Fail:
                if (TapButton(engine, RetryCall, RetryLabel))
                {
                    Retries++;
                }

                return;
            case GameStates.Win:
                if (PressNext && TapButton(engine, NextCall, NextLabel))
                {
                    NextPresses++;
                }

                return;
            case GameStates.Pause:
                // Only a pause the autoplayer asked for is its to end, with the pause window's retry.
                if (_givingUp && TapButton(engine, RetryCall, RetryLabel))
                {
                    _givingUp = false;
                    Retries++;
                }

                return;
            case GameStates.Playing:
                Play(engine);
                return;
            default:
                LiftFinger();
                return;
        }
    }

    private void Play(Engine engine)
    {
        PlayerController? player = LevelController.Player;
        PlayerMovement? movement = player?.Movement;
        InputController? input = InputController.Instance;
        Camera? camera = UtilClass.MainCamera(engine);
        if (player is null || movement is null || input is null || camera is null
            || player.Hittable is not { CurrentHealthState: HealthStates.Alive } || !input.InputEnabled)
        {
            LiftFinger();
            SetPhase(Phase.Idle);
            return;
        }

        ExpireExclusions();
        ExpireUnreachable();
        var view = new View(engine, player, movement, input, camera);
        if (ShouldGiveUp(view))
        {
            GiveUp(engine);
            return;
        }

        switch (_phase)
        {
            case Phase.Aiming:
                ContinueAim(view);
                return;
            case Phase.Flying:
                ContinueFlight(view);
                return;
            case Phase.Walking:
                ContinueWalk(view);
                return;
            case Phase.Riding:
                ContinueRide(view);
                return;
            case Phase.Cancelling:
                LiftFinger();
                SetPhase(Phase.Idle);
                _waitFrames = 3;
                return;
            default:
                Decide(view);
                return;
        }
    }

    // What to do from a standstill: ride on, jump at an NPC, or walk toward one.
    private void Decide(View view)
    {
        if (_hand is { } hand)
        {
            // A person looks before the next move: a few frames, another number each time.
            if (_reactionFrames < 0)
            {
                _reactionFrames = hand.Next(MaxReactionFrames + 1);
            }

            if (_reactionFrames-- > 0)
            {
                return;
            }
        }

        PlayerMovement.MovementType mode = view.Movement.CurrentMovement;
        if (mode is PlayerMovement.MovementType.Sligshot or PlayerMovement.MovementType.KnockBack)
        {
            LiftFinger();
            SetPhase(Phase.Flying);
            return;
        }

        if (view.Player.PossessedNpc is not null)
        {
            if (view.Player.PossessTimer is null)
            {
                SetPhase(Phase.Riding);
                ContinueRide(view);
            }

            return;
        }

        if (TryBeginJump(view))
        {
            return;
        }

        BeginWalk(view);
    }

    private void SetPhase(Phase phase)
    {
        if (phase == Phase.Riding && _phase != Phase.Riding)
        {
            _rideBlindFrames = 0;
            _rideStuckFrames = 0;
        }

        _phase = phase;
        _phaseFrames = 0;
    }

    // A finger lifted in this frame goes down again in a later one, as a real finger would (a lift and a
    // press in one frame would read as one touch that went on).
    private bool PressAt(Vec2 at)
    {
        if (_liftedThisFrame)
        {
            return false;
        }

        if (_hand is { } hand)
        {
            at += Slack(hand, PressSlackPixels);
            _pullSlack = Slack(hand, PullSlackPixels);
        }

        _finger.Press(at);
        _fingerDown = true;
        _fingerAt = at;
        _pressedAt = at;
        _reactionFrames = -1;
        return true;
    }

    private void DragTo(Vec2 at)
    {
        if (_fingerDown && at != _fingerAt)
        {
            _finger.MoveTo(at);
            _fingerAt = at;
        }
    }

    private void LiftFinger()
    {
        if (_fingerDown)
        {
            _finger.Release();
            _fingerDown = false;
            _liftedThisFrame = true;
        }
    }

    // The screen point where the finger deflects the stick by deflection (ring radii on each axis): a pull
    // measured from where this finger went down, as a person measures it, in radii of the ring drawn
    // around the finger.
    private Vec2 StickPoint(Joystick stick, Vec2 deflection)
    {
        Vec2 radius = RingRadiusPixels(stick);
        Vec2 slack = deflection == Vec2.Zero ? Vec2.Zero : _pullSlack;
        return _pressedAt + new Vec2(deflection.X * radius.X, deflection.Y * radius.Y) + slack;
    }

    // A seed for one level's hand: the run's seed mixed with the level's name (FNV-1a, stable across runs,
    // unlike the runtime's string hash).
    private static int HandSeed(int seed, string level)
    {
        uint h = 2166136261u ^ (uint)seed;
        foreach (char c in level)
        {
            h = (h ^ c) * 16777619u;
        }

        return (int)(h & 0x7fffffff);
    }

    // A point in a disc of the given radius around zero, evenly over its area.
    private static Vec2 Slack(Random hand, float radius)
    {
        float angle = (float)(hand.NextDouble() * Math.PI * 2.0);
        float r = radius * MathF.Sqrt((float)hand.NextDouble());
        return new Vec2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    // The half size, in screen pixels, of the ring as it is drawn on screen now.
    private static Vec2 RingRadiusPixels(Joystick stick)
    {
        Vec2 radius = stick.background is { } ring && ring.IsAlive() ? ring.Size * 0.5f : new Vec2(100f, 100f);
        float scale = stick.canvas is { } c && c.IsAlive() ? c.ScaleFactor : 1f;
        return radius * scale;
    }

    private static bool IsOnScreen(Engine engine, Vec2 p, float margin) =>
        p.X >= margin && p.Y >= margin && p.X <= engine.Screen.Width - margin && p.Y <= engine.Screen.Height - margin;

    private static bool IsOverUi(Engine engine, Vec2 p) => engine.GetSystem<UISystem>().HitTest(p) is not null;

    // A key made of the two names as they are: nothing is built per look-up.
    private (string Scene, string Npc) Key(string npcName) => (_sceneName, npcName);

    private readonly record struct View(Engine Engine, PlayerController Player, PlayerMovement Movement, InputController Input, Camera Camera)
    {
        public Vec3 Position => Player.Node.Position;

        public Joystick? Stick => Input.Joystick;
    }
}
