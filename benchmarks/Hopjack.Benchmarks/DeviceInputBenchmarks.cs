using BenchmarkDotNet.Attributes;
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Input;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Tests.Support;

namespace Hopjack.Benchmarks;

/// <summary>
/// The host's input step of a frame played with the keys or a gamepad (target: 0 bytes each): the keys and
/// the pad brought to the frame, the windows' keys looked at, and the virtual finger moved and reported,
/// while it aims by Space and the walk keys, and while it walks by the left stick.
/// </summary>
[MemoryDiagnoser]
public class DeviceInputBenchmarks
{
    private const string Scene = """
        { "objects": [
          { "template": "GameManager" }, { "template": "InputRig" }, { "template": "LevelUi" },
          { "name": "Level", "components": { "LevelController": {} } },
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 14, -8], "rotation": [55, 0, 0], "components": { "Camera": {} } },
          { "name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": { "BoxCollider": { "size": [30, 0.2, 30] } } },
          { "name": "Creature", "template": "Creature" } ] }
        """;

    private readonly List<RawTouch> _touches = new(4);
    private TempAssets _assets = null!;
    private (Engine Engine, DeviceInput Input) _aiming;
    private (Engine Engine, DeviceInput Input) _walking;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds").CopyFromRepo("fonts");
        File.WriteAllText(Path.Combine(_assets.Root, "levels", "Open.json"), Scene);
        _aiming = Start("1:keydown space; 2:keydown s; 2:keydown d", PlayerMovement.MovementType.SlingAim);
        _walking = Start("1:pad leftx 0.7; 1:pad lefty -0.5", PlayerMovement.MovementType.Ground);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _aiming.Engine.Dispose();
        _walking.Engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>One input step while Space is held and two walk keys move the pull.</summary>
    [Benchmark]
    public int AimByKeys() => Read(_aiming.Input);

    /// <summary>One input step while the left stick walks.</summary>
    [Benchmark]
    public int WalkByStick() => Read(_walking.Input);

    private int Read(DeviceInput input)
    {
        _touches.Clear();
        input.Read(_touches);
        return _touches.Count;
    }

    private (Engine, DeviceInput) Start(string script, PlayerMovement.MovementType expected)
    {
        if (!TouchScript.TryParse(script, static () => 960, out TouchScript steps, out string error))
        {
            throw new InvalidOperationException(error);
        }

        var input = new DeviceInput(steps, steps, new HostPause());
        var engine = new Engine(new EngineOptions { AssetRoot = _assets.Root, ComponentAssemblies = [typeof(Engine).Assembly, typeof(PlayerController).Assembly], TouchSource = input });
        input.Attach(engine);
        engine.Scenes.LoadScene("Open");
        engine.RunFrames(60);
        PlayerMovement movement = engine.FindFirst<PlayerMovement>()!;
        if (movement.CurrentMovement != expected)
        {
            throw new InvalidOperationException($"the benchmark's input did not reach {expected} (the creature is in {movement.CurrentMovement})");
        }

        return (engine, input);
    }
}
