using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>
/// Sphere overlaps and ray casts against a level-sized scene: 200 static boxes (walls, crates, ground
/// tiles) and 50 capsules (characters). Each benchmark runs 1,000 queries; divide by 1,000 for the cost
/// of one query. Target: 0 bytes allocated.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int Queries = 1000;
    private readonly List<Collider> _results = new(64);
    private readonly Vec3[] _points = new Vec3[Queries];
    private readonly Vec3[] _directions = new Vec3[Queries];
    private readonly List<SceneNode> _movers = new(50);
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private LayerBits _characters;
    private LayerBits _sight;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        ProjectSettings project = _engine.Assets.Project;
        int wall = project.LayerIndex("Wall");
        int ground = project.LayerIndex("Ground");
        int npc = project.LayerIndex("Npc");
        var random = new Random(7);

        // A 60 x 60 level: 100 ground tiles, 100 walls and crates, 50 characters.
        for (int i = 0; i < 100; i++)
        {
            var tile = new GameObject($"tile{i}") { Layer = ground };
            tile.Node.Position = new Vec3((i % 10 * 6) - 27, -0.5f, (i / 10 * 6) - 27);
            tile.AddComponent<BoxCollider>().Size = new Vec3(6, 1, 6);
        }

        for (int i = 0; i < 100; i++)
        {
            var box = new GameObject($"wall{i}") { Layer = wall };
            box.Node.Position = new Vec3(Next(random, -28, 28), 1, Next(random, -28, 28));
            box.Node.Rotation = QuatUtil.Euler(0, Next(random, 0, 180), 0);
            box.AddComponent<BoxCollider>().Size = new Vec3(Next(random, 0.5f, 6), 2, Next(random, 0.2f, 2));
        }

        for (int i = 0; i < 50; i++)
        {
            var character = new GameObject($"npc{i}") { Layer = npc };
            character.Node.Position = new Vec3(Next(random, -28, 28), 0, Next(random, -28, 28));
            CapsuleCollider capsule = character.AddComponent<CapsuleCollider>();
            capsule.Center = new Vec3(0, 1, 0);
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            _movers.Add(character.Node);
        }

        for (int i = 0; i < Queries; i++)
        {
            _points[i] = new Vec3(Next(random, -28, 28), 0.5f, Next(random, -28, 28));
            float angle = Next(random, 0, MathF.Tau);
            _directions[i] = new Vec3(MathF.Cos(angle), 0, MathF.Sin(angle));
        }

        _characters = LayerBits.Of(npc) | LayerBits.Of(project.LayerIndex("Player"));
        _sight = _characters | LayerBits.Of(wall);
        _world = _engine.GetSystem<PhysicsWorld>();
        _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>An NPC's target search: radius 6 around a point, on the character layers.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int OverlapSphere()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            found += _world.OverlapSphere(_points[i], 6f, _characters, _results);
        }

        return found;
    }

    /// <summary>A sight ray of 12 units against walls and characters.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (_world.Raycast(_points[i], _directions[i], out _, 12f, _sight))
            {
                hits++;
            }
        }

        return hits;
    }

    /// <summary>
    /// An NPC steps, then casts its sight ray: every query follows a move of one character, so each one
    /// must see the world as it is after that move.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int MoveThenRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            SceneNode mover = _movers[i % _movers.Count];
            mover.Position = _points[(i + 17) % Queries] with { Y = 0f };
            if (_world.Raycast(_points[i], _directions[i], out _, 12f, _sight))
            {
                hits++;
            }
        }

        return hits;
    }

    /// <summary>The same with an explicit full resync before each cast.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public int MoveSyncThenRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Queries; i++)
        {
            SceneNode mover = _movers[i % _movers.Count];
            mover.Position = _points[(i + 17) % Queries] with { Y = 0f };
            _world.SyncTransforms();
            if (_world.Raycast(_points[i], _directions[i], out _, 12f, _sight))
            {
                hits++;
            }
        }

        return hits;
    }

    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
