using BenchmarkDotNet.Attributes;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Shapes;

using Hopjack.Tests.Support;

namespace Hopjack.Benchmarks;

/// <summary>
/// The creature's two busiest frames (target: 0 bytes each). Aiming: in a corridor two units wide, a
/// diagonal pull whose path bounces from wall to wall several times, rebuilt, clipped, checked for a
/// lock and laid into dashed line sections, then drawn for the camera. Flight: a whole engine frame of a
/// jump flying on past its path's end over empty space (following, marker ray, landing ray, possession
/// search, steering help).
/// </summary>
[MemoryDiagnoser]
public class PlayerBenchmarks
{
    private const string Scene = """
        { "objects": [
          { "template": "GameManager" }, { "template": "InputRig" },
          { "name": "Level", "components": { "LevelController": {} } },
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 14, -8], "rotation": [55, 0, 0], "components": { "Camera": {} } },
          { "name": "Pad", "layer": "Ground", "position": [0, -0.1, 0], "components": { "BoxCollider": { "size": [3, 0.2, 3] } } },
          { "name": "Left", "layer": "Wall", "position": [-1.2, 1.5, 6], "components": { "BoxCollider": { "size": [0.4, 3, 14] } } },
          { "name": "Right", "layer": "Wall", "position": [1.2, 1.5, 6], "components": { "BoxCollider": { "size": [0.4, 3, 14] } } },
          { "name": "Guard", "tag": "Npc", "layer": "Npc", "position": [0.5, 0, 5],
            "components": { "NpcController": { "_detectionRange": 0 }, "Hittable": { "_maxHealth": 3 },
                            "CapsuleCollider": { "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] } } },
          { "name": "Creature", "template": "Creature" } ] }
        """;

    private readonly ScriptedTouchSource _touches = new();
    private readonly ShapeBatch _batch = new();
    private TempAssets _assets = null!;
    private string _root = null!;
    private Engine _aimEngine = null!;
    private Engine _flightEngine = null!;
    private PlayerMovement _aim = null!;
    private PlayerMovement _flight = null!;
    private Camera _camera = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        // The shipped templates, animation and sounds, without the shipped levels.
        _assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds");
        _root = _assets.Root;
        File.WriteAllText(Path.Combine(_root, "levels", "Corridor.json"), Scene);

        _aimEngine = Start(new ScriptedTouchSource());
        _aim = _aimEngine.FindFirst<PlayerMovement>()!;
        _camera = _aimEngine.FindFirst<Camera>()!;
        _aim.BeginSlingShot();
        _aim.Node.Rotation = QuatUtil.LookRotation(new Vec3(1f, 0f, 2f));
        for (int i = 0; i < 3; i++)
        {
            AimFrame();
        }

        _flightEngine = Start(_touches);
        _flight = _flightEngine.FindFirst<PlayerMovement>()!;

        // The guard stands in the corridor for the aim's lock; the flight would possess it on the way.
        _flightEngine.FindFirst<NpcController>()!.GameObject.SetActive(false);

        // A straight pull down the corridor (the stick points away from the jump): the flight runs
        // past the path's end and on over empty space, where no landing ray finds ground.
        Vec3 s = _flightEngine.FindFirst<Camera>()!.WorldToScreenPoint(new Vec3(0f, 0.5f, 0f));
        _touches.Press(new Vec2(s.X, s.Y));
        _flightEngine.RunFrames(1);
        Joystick stick = _flightEngine.FindFirst<Hopjack.Game.Input.Joystick>()!;
        float r = stick.background!.Size.X * 0.5f * stick.canvas!.ScaleFactor;
        _touches.MoveTo(stick.InitialPosition + new Vec2(0f, -0.3f * r));
        _flightEngine.RunFrames(5);
        _touches.Release();
        _flightEngine.RunFrames(60);
        if (_flight.CurrentMovement != PlayerMovement.MovementType.Sligshot)
        {
            throw new InvalidOperationException($"the flight benchmark's jump did not take off (mode {_flight.CurrentMovement} at {_flight.Node.Position})");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aimEngine.Dispose();
        _flightEngine.Dispose();
        _assets.Dispose();
    }

    /// <summary>One aiming frame: the bounced path rebuilt and laid into line sections, then drawn.</summary>
    [Benchmark]
    public int AimFrame()
    {
        _aim.SlingShotAim(new Vec2(0f, -1f));
        ShapeRendering.Collect(_aimEngine, _camera, _batch);
        return _batch.TriangleCount;
    }

    /// <summary>One engine frame of a jump in flight.</summary>
    [Benchmark]
    public void FlightFrame()
    {
        // Bring the creature back now and then so it keeps flying over the same empty space.
        if (++_frame % 600 == 0)
        {
            Vec3 p = _flight.Node.Position;
            _flight.Node.Position = new Vec3(p.X, p.Y, 10f);
        }

        _flightEngine.RunFrames(1);
    }

    private Engine Start(ScriptedTouchSource touches)
    {
        var engine = new Engine(new EngineOptions { AssetRoot = _root, ComponentAssemblies = [typeof(PlayerController).Assembly], TouchSource = touches });
        engine.Scenes.LoadScene("Corridor");
        engine.RunFrames(40);
        return engine;
    }
}
