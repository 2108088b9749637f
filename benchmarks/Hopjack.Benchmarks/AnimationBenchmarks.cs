using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>
/// 100 copies of the rigged character (16 bones, three clips, cross-fades) idling, running and
/// jumping: one frame of every state machine, and one frame of CPU skinning of their limbs
/// (target: 0 bytes per frame).
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private static readonly int IsRunning = AnimStateMachine.ParameterId("IsRunning");
    private static readonly int Jump = AnimStateMachine.ParameterId("Jump");
    private static readonly int Speed = AnimStateMachine.ParameterId("Speed");

    // Idle, then run, placed along a float: every character mixes two clips every frame.
    private const string Locomotion = """
        { "parameters": [ { "name": "Speed", "type": "float" } ],
          "layers": [ { "states": [ { "name": "Move", "blend": { "parameter": "Speed", "motions": [
            { "clip": "RigIdle", "at": 0 }, { "clip": "RigRun", "at": 4 } ] } } ] } ] }
        """;

    private readonly List<AnimStateMachine> _machines = [];
    private readonly List<SkinnedMeshRenderer> _skins = [];
    private readonly List<AnimStateMachine> _blenders = [];
    private Engine _engine = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        Template character = _engine.GetTemplate("RigCharacter");
        for (int i = 0; i < 100; i++)
        {
            GameObject go = _engine.Instantiate(character, new Vec3(i % 10, 0, i / 10), Quat.Identity);
            _machines.Add(go.GetComponent<AnimStateMachine>()!);
            go.GetComponentsInChildren(_skins);
        }
        for (int i = 0; i < _machines.Count; i++)
        {
            _machines[i].SetBool(IsRunning, i % 2 == 0);
        }

        var library = AnimationLibrary.For(_engine.Assets);
        AnimStateMachineAsset locomotion = AnimAssetParser.ParseMachine("Locomotion", "Locomotion.json", Locomotion, library.GetClip, _ => null);
        for (int i = 0; i < 100; i++)
        {
            GameObject go = _engine.Instantiate(character, new Vec3(i % 10, 0, 20 + (i / 10)), Quat.Identity);
            AnimStateMachine m = go.GetComponent<AnimStateMachine>()!;
            m.Play(locomotion);
            _blenders.Add(m);
        }

        _engine.RunFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One frame of all 100 machines: transitions, clip sampling, blending, bone writes.</summary>
    [Benchmark]
    public void AnimateHundredCharacters()
    {
        // Every few frames some characters jump and some start or stop running, so cross-fades keep happening.
        int f = ++_frame;
        for (int i = 0; i < _machines.Count; i++)
        {
            AnimStateMachine m = _machines[i];
            if ((i + f) % 97 == 0)
            {
                m.SetTrigger(Jump);
            }
            else if ((i + f) % 61 == 0)
            {
                m.SetBool(IsRunning, !m.GetBool(IsRunning));
            }
            m.Update();
        }
    }

    /// <summary>One frame of 100 machines in a blend state whose speed parameter changes every frame.</summary>
    [Benchmark]
    public void BlendHundredCharacters()
    {
        int f = ++_frame;
        for (int i = 0; i < _blenders.Count; i++)
        {
            AnimStateMachine m = _blenders[i];
            m.SetFloat(Speed, ((i + f) % 50) * 0.1f);
            m.Update();
        }
    }

    /// <summary>One frame of CPU skinning of the 100 characters' five limb and body meshes.</summary>
    [Benchmark]
    public void SkinHundredCharacters()
    {
        for (int i = 0; i < _skins.Count; i++)
        {
            _skins[i].Deform();
        }
    }
}
