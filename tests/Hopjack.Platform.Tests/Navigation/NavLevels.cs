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
        var dx = MathF.Max(0, MathF.Max(min.X - p.X, p.X - max.X));
        var dz = MathF.Max(0, MathF.Max(min.Y - p.Z, p.Z - max.Y));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Smallest horizontal distance between the path's polyline and a box, sampled finely.</summary>
    public static float Clearance(IReadOnlyList<Vec3> corners, Vec2 min, Vec2 max)
    {
        var best = float.MaxValue;
        for (var i = 1; i < corners.Count; i++)
        {
            for (var k = 0; k <= 400; k++)
            {
                var p = Vec3.Lerp(corners[i - 1], corners[i], k / 400f);
                best = MathF.Min(best, DistanceToBox(p, min, max));
            }
        }

        return best;
    }
}
