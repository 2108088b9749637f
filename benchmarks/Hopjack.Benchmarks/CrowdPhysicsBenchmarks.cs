using BenchmarkDotNet.Attributes;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hopjack.Benchmarks;

/// <summary>
/// One physics step of the 200-NPC stress scene (every NPC a kinematic capsule with its kinematic ragdoll
/// bones, dynamic crates, walls and a floor), beside a bare Jitter2 world holding copies of the same bodies
/// and shapes, so the engine's own share of the step (pose sync, the overlap pass of kinematic movers, the
/// notifications) is the ratio of the two. In both, every NPC walks a small circle: the engine's through its
/// node, the bare world's through its bodies' velocities. Target: the engine at most 1.5 times the bare
/// world, 0 bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class CrowdPhysicsBenchmarks
{
    private const float Dt = 1f / 60f;
    private readonly List<SceneNode> _walkers = [];
    private readonly List<RigidBody> _bareKinematic = [];
    private Engine _engine = null!;
    private PhysicsWorld _physics = null!;
    private World _bare = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions
        {
            AssetRoot = AssetLibrary.FindAssetRoot(),
            ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly],
        });
        _engine.Scenes.LoadScene("Stress200");
        _engine.RunFrames(120);
        _physics = _engine.GetSystem<PhysicsWorld>();

        // From here on only the physics steps run: the NPCs stand still but for the circles walked below.
        var npcs = new List<GameObject>();
        _engine.FindAllWithTag("Npc", npcs);
        foreach (GameObject npc in npcs)
        {
            _walkers.Add(npc.Node);
        }

        _bare = CopyBodies(_physics.JitterWorld, _bareKinematic);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long BareJitterStep()
    {
        Vec3 velocity = CircleStep() / Dt;
        for (int i = 0; i < _bareKinematic.Count; i++)
        {
            _bareKinematic[i].Velocity = velocity.ToJ();
        }

        _bare.Step(Dt, false);
        return _bare.RigidBodies.Count;
    }

    [Benchmark]
    public long EngineStep()
    {
        Vec3 step = CircleStep();
        for (int i = 0; i < _walkers.Count; i++)
        {
            _walkers[i].Position += step;
        }

        _physics.PhysicsStep(Dt);
        return _physics.StepCount;
    }

    /// <summary>This step's move along a circle of 0.5 units at 2 radians per second.</summary>
    private Vec3 CircleStep()
    {
        float before = _t;
        _t += Dt;
        return new Vec3(MathF.Cos(_t * 2f) - MathF.Cos(before * 2f), 0f, MathF.Sin(_t * 2f) - MathF.Sin(before * 2f)) * 0.5f;
    }

    /// <summary>A world of its own with a copy of every body of <paramref name="source"/>: motion, pose, mass and shapes.</summary>
    private static World CopyBodies(World source, List<RigidBody> kinematic)
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = source.Gravity };
        foreach (RigidBody body in source.RigidBodies)
        {
            if (body == source.NullBody || body.Shapes.Count == 0)
            {
                continue;
            }

            RigidBody copy = world.CreateRigidBody();
            copy.Position = body.Position;
            copy.Orientation = body.Orientation;
            foreach (RigidBodyShape shape in body.Shapes)
            {
                copy.AddShape(Copy(shape), MassInertiaUpdateMode.Preserve);
            }

            copy.MotionType = body.MotionType;
            copy.AffectedByGravity = body.AffectedByGravity;
            if (body.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(body.Mass);
            }
            else if (body.MotionType == MotionType.Kinematic)
            {
                kinematic.Add(copy);
            }
        }

        return world;
    }

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        _ => throw new NotSupportedException(shape.GetType().Name),
    };
}
