/*
 * Builds one engine with a set of timers and a joystick assembled by hand under a canvas, then
 * presses a scripted touch and leaves it down. Each measured call moves that touch and runs one
 * engine frame, so it depends on the setup having run. The touch source links the two: the
 * benchmark writes to it and the engine is given it as input.
 */
using BenchmarkDotNet.Attributes;
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;
using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Benchmarks;

/// <summary>
/// The game's per-frame spine: a frame with running timers and a held, moving joystick (target: 0 bytes
/// per frame once running).
/// </summary>
[MemoryDiagnoser]
public class GameSpineBenchmarks
{
    private readonly ScriptedTouchSource _touches = new();
    private Engine _engine = null!;
    private float _progress;
    private int _frame;

    [Params(50, 200)]
    public int Timers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot(), TouchSource = _touches });
        for (int i = 0; i < Timers; i++)
        {
            // Even indices follow scaled time and odd ones unscaled, so 50 timers split 25 and 25.
            var t = Timer.CreateTimer(_engine, null, 1e6f, "bench", i % 2 == 0 ? UpdateMode.ScaleTime : UpdateMode.UnScaleTime);
            t.OnStep.Subscribe(p => _progress = p);
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stick = new GameObject("Stick");
        stick.Node.SetParent(canvas.Node);
        // Kept inactive until the joystick's references and settings are assigned, so it is
        // activated with them in place.
        stick.SetActive(false);
        UIRect area = stick.AddComponent<UIRect>();
        area.AnchorMin = Vec2.Zero;
        area.AnchorMax = Vec2.One;
        area.SizeDelta = Vec2.Zero;
        var ring = new GameObject("Ring");
        ring.Node.SetParent(stick.Node);
        ring.AddComponent<UIImage>();
        var knob = new GameObject("Knob");
        knob.Node.SetParent(ring.Node);
        knob.AddComponent<UIImage>();
        Joystick joystick = stick.AddComponent<Joystick>();
        joystick.canvas = canvas.GetComponent<Canvas>();
        joystick.canvasGroup = stick.AddComponent<CanvasGroup>();
        joystick.background = ring.GetComponent<UIRect>();
        joystick.handle = knob.GetComponent<UIRect>();
        joystick.deadZone = 0.1f;
        joystick.handleRange = 1f;
        stick.SetActive(true);

        _touches.Press(new Vec2(270, 480));
        _engine.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void FrameWithTimersAndADraggedJoystick()
    {
        _frame++;
        // X cycles through 270 to 309 and Y through 480 down to 456: frame 39 gives (309, 466),
        // frame 40 gives (270, 465). X differs on every frame, so the touch never rests.
        _touches.MoveTo(new Vec2(270 + (_frame % 40), 480 - (_frame % 25)));
        _engine.RunFrame(1f / 60f);
    }
}
