/*
 * Times the physics step alone, called directly on the world rather than through an engine frame.
 * Setup scatters walls, characters, crates and bullets over a floor, then runs frames so the scene
 * can come to rest. Each measured step first nudges the bullets through their nodes, which gives
 * the step moved bodies to take in while the contacts stay nearly constant.
 */
using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>
/// One physics step of a busy level: 200 static boxes, 50 static capsules (characters moved by their
/// agents), 30 bullets (kinematic trigger spheres) among them and 20 dynamic crates resting on the floor.
/// Target: 0 bytes allocated per step while nothing starts or stops touching.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private readonly List<SceneNode> _bullets = [];
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        ProjectSettings project = _engine.Assets.Project;
        int wall = project.LayerIndex("Wall");
        int npc = project.LayerIndex("Npc");
        // The fixed seed gives the same layout on every run. All objects draw from this one
        // sequence, so adding or reordering a draw shifts everything placed after it.
        var random = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var box = new GameObject($"wall{i}") { Layer = wall };
            box.Node.Position = new Vec3(Next(random, -28, 28), 1, Next(random, -28, 28));
            box.AddComponent<BoxCollider>().Size = new Vec3(Next(random, 0.5f, 4), 2, Next(random, 0.2f, 2));
        }

        var floor = new GameObject("floor") { Layer = project.LayerIndex("Ground") };
        // Centred at -0.5 with a height of 1, the floor has its top at 0, where the walls (centre
        // 1, height 2) also begin.
        floor.Node.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(60, 1, 60);
        for (int i = 0; i < 50; i++)
        {
            var character = new GameObject($"npc{i}") { Layer = npc };
            character.Node.Position = new Vec3(Next(random, -28, 28), 1, Next(random, -28, 28));
            character.AddComponent<CapsuleCollider>().Radius = 0.4f;
        }

        for (int i = 0; i < 20; i++)
        {
            var crate = new GameObject($"crate{i}");
            // Crates start in the air and drop; the narrower range of 20 keeps them away from the
            // floor's edge at 30.
            crate.Node.Position = new Vec3(Next(random, -20, 20), 3, Next(random, -20, 20));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<PhysicsBody>();
        }

        for (int i = 0; i < 30; i++)
        {
            var bullet = new GameObject($"bullet{i}") { Layer = npc };
            bullet.Node.Position = new Vec3(Next(random, -28, 28), 1, Next(random, -28, 28));
            SphereCollider sphere = bullet.AddComponent<SphereCollider>();
            sphere.Radius = 0.1f;
            sphere.IsTrigger = true;
            // Kinematic, so the bullets go where Step puts them instead of falling.
            bullet.AddComponent<PhysicsBody>().Motion = BodyMotion.Kinematic;
            _bullets.Add(bullet.Node);
        }

        _world = _engine.GetSystem<PhysicsWorld>();
        // Gives the crates time to fall and settle, keeping their landing out of the measurements.
        _engine.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Bullets circle on the spot (so contacts do not change from step to step), then one step.</summary>
    [Benchmark]
    public long Step()
    {
        _t += 1f / 60f;
        // This is a move, not a place. Its direction turns by 20/60, about 0.33 radians, per step,
        // so some 19 moves of 0.01 close a circle of radius about 0.03 and the bullets do not
        // drift away.
        Vec3 offset = new Vec3(MathF.Cos(_t * 20f), 0, MathF.Sin(_t * 20f)) * 0.01f;
        for (int i = 0; i < _bullets.Count; i++)
        {
            _bullets[i].Position += offset;
        }

        _world.PhysicsStep(1f / 60f);
        return _world.StepCount;
    }

    /// <summary>
    /// Scales a draw from 0 up to 1 onto the range: 0.25 between -28 and 28 gives -14.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
