/*
 * Times two things on a generated level: baking its navigation mesh, and finding paths across the
 * finished mesh. Setup builds the input, bakes it once and prepares 1000 pairs of end points, all
 * from fixed seeds so that runs are comparable. The Bake benchmark works from the same input but
 * leaves the mesh used by the queries alone.
 */
using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Navigation;

namespace Hopjack.Benchmarks.Navigation;

/// <summary>
/// Bake of a 40 × 40 level with 100 obstacles (crates, walls, a raised platform) and path queries
/// on it. The query benchmark reports time and bytes per path.
/// </summary>
[MemoryDiagnoser]
public class NavMeshBenchmarks
{
    private const int Queries = 1000;

    private readonly NavBakeSettings _settings = new() { AgentRadius = 0.5f };
    /// <summary>
    /// One path object is refilled by every query, so its storage is reused.
    /// </summary>
    private readonly NavPath _path = new();
    private NavBakeInput _input = null!;
    private NavMesh _mesh = null!;
    private Vec3[] _from = [];
    private Vec3[] _to = [];

    [GlobalSetup]
    public void Setup()
    {
        _input = BuildLevel(seed: 11, obstacles: 100);
        // Must come before the points are drawn, because RandomFloorPoint samples this mesh.
        _mesh = NavMeshBaker.Bake(_input, _settings);
        var random = new Random(5);
        _from = new Vec3[Queries];
        _to = new Vec3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            _from[i] = RandomFloorPoint(random);
            // Targets are not checked against the mesh, so some can fall inside a crate or wall;
            // only the starts are known to be on it.
            _to[i] = new Vec3(random.NextSingle() * 40 - 20, 0, random.NextSingle() * 40 - 20);
        }

        // Warm the path's corner list so the measured queries show the steady state.
        foreach (Vec3 to in _to)
        {
            _mesh.CalculatePath(_from[0], to, _path);
        }
    }

    [Benchmark]
    public NavMesh Bake() => NavMeshBaker.Bake(_input, _settings);

    [Benchmark(OperationsPerInvoke = Queries)]
    public int PathQuery()
    {
        int corners = 0;
        for (int i = 0; i < Queries; i++)
        {
            _mesh.CalculatePath(_from[i], _to[i], _path);
            // Summing and returning the corner counts gives every query a used result.
            corners += _path.Corners.Count;
        }

        return corners;
    }

    private Vec3 RandomFloorPoint(Random random)
    {
        // Draws again until a point lies on the mesh within the 0.05 tolerance. The loop has no
        // other exit, so it needs a mesh with walkable floor near height 0.
        while (true)
        {
            var p = new Vec3(random.NextSingle() * 40 - 20, 0, random.NextSingle() * 40 - 20);
            if (_mesh.SamplePosition(p, 0.05f, out NavPoint hit))
            {
                return hit.Position;
            }
        }
    }

    /// <summary>A 40 × 40 floor with a raised platform, walls and crates (100 solids in all).</summary>
    internal static NavBakeInput BuildLevel(int seed, int obstacles)
    {
        var input = new NavBakeInput();
        var random = new Random(seed);
        AddGroundBox(input, new Vec2(-20, -20), new Vec2(20, 20), -1f, 0f);
        AddGroundBox(input, new Vec2(8, 8), new Vec2(14, 14), 0f, 1f);
        // The platform counts as the first solid and the floor is not counted: 100 obstacles means
        // 1 platform, 6 walls and 93 crates.
        int placed = 1;
        for (int i = 0; i < 6 && placed < obstacles; i++, placed++)
        {
            var c = new Vec2(random.NextSingle() * 30 - 15, random.NextSingle() * 30 - 15);
            // Half extents: walls are 8 long and 0.5 thick, along x for even indices and along the
            // other axis for odd ones.
            Vec2 half = i % 2 == 0 ? new Vec2(4f, 0.25f) : new Vec2(0.25f, 4f);
            input.Obstacles.Add(NavObstacle.Box(c - half, c + half, 0f, 3f));
        }

        for (; placed < obstacles; placed++)
        {
            var c = new Vec2(random.NextSingle() * 38 - 19, random.NextSingle() * 38 - 19);
            float angle = random.NextSingle() * MathF.PI;
            // This is half a side, so crates measure 0.8 to 2 across.
            float size = 0.4f + random.NextSingle() * 0.6f;
            input.Obstacles.Add(new NavObstacle(RotatedSquare(c, size, angle), 0f, 1f));
        }

        return input;
    }

    private static void AddGroundBox(NavBakeInput input, Vec2 min, Vec2 max, float bottom, float top)
    {
        // The top face becomes walkable surface while the body below it is also entered as an
        // obstacle.
        input.Surfaces.Add(NavSurface.Rectangle(min, max, top));
        input.Obstacles.Add(NavObstacle.Box(min, max, bottom, top));
    }

    private static Vec2[] RotatedSquare(Vec2 centre, float half, float angle)
    {
        (float s, float c) = MathF.SinCos(angle);
        // u and v are perpendicular half sides. With angle 0 and half 0.5, the corners around the
        // origin are (-0.5, -0.5), (0.5, -0.5), (0.5, 0.5) and (-0.5, 0.5), in order around the
        // square.
        Vec2 u = new Vec2(c, s) * half;
        Vec2 v = new Vec2(-s, c) * half;
        return [centre - u - v, centre + u - v, centre + u + v, centre - u + v];
    }
}
