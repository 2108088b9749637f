using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Tests.Navigation;

/// <summary>Small bake inputs shared by the navigation tests.</summary>
internal static class NavLevels
{
    public const float Radius = 0.5f;

    public static NavBakeSettings Settings { get; } = new() { AgentRadius = Radius };

    /// <summary>A 20 × 20 floor at y = 0 centred on the origin.</summary>
    public static NavBakeInput Floor()
    {
        var input = new NavBakeInput();
        AddGroundBox(input, new Vec2(-10, -10), new Vec2(10, 10), -1f, 0f);
        return input;
    }

    /// <summary>The floor with a dozen crates at random (fixed seed) and a raised platform.</summary>
    public static NavBakeInput Yard(int seed)
    {
        NavBakeInput input = Floor();
        var random = new Random(seed);
        for (int i = 0; i < 12; i++)
        {
            var c = new Vec2(random.NextSingle() * 16 - 8, random.NextSingle() * 16 - 8);
            (float sin, float cos) = MathF.SinCos(random.NextSingle() * MathF.PI);
            Vec2 u = new Vec2(cos, sin) * 0.6f;
            Vec2 v = new Vec2(-sin, cos) * 0.4f;
            input.Obstacles.Add(new NavObstacle([c - u - v, c + u - v, c + u + v, c - u + v], 0f, 1f));
        }

        AddGroundBox(input, new Vec2(-3, 5), new Vec2(0, 8), 0f, 1f);
        return input;
    }

    /// <summary>A ground-layer box: walkable on top, solid below.</summary>
    public static void AddGroundBox(NavBakeInput input, Vec2 min, Vec2 max, float bottom, float top)
    {
        input.Surfaces.Add(NavSurface.Rectangle(min, max, top));
        input.Obstacles.Add(NavObstacle.Box(min, max, bottom, top));
    }

    public static void AddWall(NavBakeInput input, Vec2 min, Vec2 max) =>
        input.Obstacles.Add(NavObstacle.Box(min, max, 0f, 3f));

    /// <summary>Horizontal distance from p to the rectangle [min, max] in (x, z).</summary>
    public static float DistanceToBox(Vec3 p, Vec2 min, Vec2 max)
    {
        float dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
        float dz = MathF.Max(0, MathF.Max(min.Y - p.Z, p.Z - max.Y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Smallest horizontal distance between the path's polyline and a box, sampled finely.</summary>
    public static float Clearance(IReadOnlyList<Vec3> corners, Vec2 min, Vec2 max)
    {
        float best = float.MaxValue;
        for (int i = 1; i < corners.Count; i++)
        {
            for (int k = 0; k <= 400; k++)
            {
                var p = Vec3.Lerp(corners[i - 1], corners[i], k / 400f);
                best = MathF.Min(best, DistanceToBox(p, min, max));
            }
        }

        return best;
    }
}
