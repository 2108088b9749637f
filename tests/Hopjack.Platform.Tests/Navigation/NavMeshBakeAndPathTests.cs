using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Tests.Navigation;

public class NavMeshBakeAndPathTests
{
    private static readonly Vec2 WallMin = new(-0.25f, -10f);
    private static readonly Vec2 WallMax = new(0.25f, 3f);

    private static NavMesh FloorWithWall()
    {
        NavBakeInput input = NavLevels.Floor();
        NavLevels.AddWall(input, WallMin, WallMax);
        return NavMeshBaker.Bake(input, NavLevels.Settings);
    }

    [Fact]
    public void PathAroundWallIsCompleteTightAndKeepsTheRadiusAtTheCorner()
    {
        NavMesh mesh = FloorWithWall();
        var path = new NavPath();

        NavPathStatus status = mesh.CalculatePath(new Vec3(-5, 0, 0), new Vec3(5, 0, 0), path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vec3(-5, 0, 0), path.Corners[0]);
        Assert.True(Vec3.Distance(new Vec3(5, 0, 0), path.Corners[^1]) < 1e-3f);
        Assert.True(path.Corners.Count >= 3, "the path must turn around the wall's end");
        // Never closer to the wall than the agent radius (less the arc approximation).
        Assert.True(NavLevels.Clearance(path.Corners, WallMin, WallMax) >= NavLevels.Radius - 0.02f);
        // String pulled: hugging the rounded corner, about 12.3 units; a corridor of midpoints is longer.
        Assert.InRange(path.Length, 12.0f, 12.5f);
        Assert.All(path.Corners, c => Assert.Equal(0f, c.Y));
    }

    [Theory]
    [InlineData(0f, 0f, NavPathStatus.Partial)]      // destination inside the wall
    [InlineData(0.6f, 5f, NavPathStatus.Complete)]   // destination beside the wall's end, outside the radius
    [InlineData(30f, 0f, NavPathStatus.Partial)]     // destination past the floor's edge
    [InlineData(9.55f, 0f, NavPathStatus.Complete)]  // within the sample tolerance of the rim at 9.5
    [InlineData(9.65f, 0f, NavPathStatus.Partial)]   // a little off the rim: an NPC at the edge must not stop short unaware
    [InlineData(9.8f, 0f, NavPathStatus.Partial)]
    public void DestinationOffTheMeshGivesPartialPathToNearestReachablePoint(float x, float z, NavPathStatus expected)
    {
        NavMesh mesh = FloorWithWall();
        var path = new NavPath();

        NavPathStatus status = mesh.CalculatePath(new Vec3(-5, 0, 0), new Vec3(x, 0, z), path);

        Assert.Equal(expected, status);
        Vec3 end = path.Corners[^1];
        Assert.True(mesh.IsOnMesh(end));
        if (expected == NavPathStatus.Partial)
        {
            // The nearest reachable point: the rim of the shrunk floor nearest to the destination.
            float toWall = NavLevels.DistanceToBox(end, WallMin, WallMax);
            float toRim = MathF.Min(9.5f - MathF.Abs(end.X), 9.5f - MathF.Abs(end.Z));
            Assert.True(MathF.Abs(toWall - NavLevels.Radius) < 0.02f || toRim < 0.01f, $"end {end}");
            Assert.True(mesh.SamplePosition(new Vec3(x, 0, z), 100f, out NavPoint nearest));
            Assert.True(Vec3.Distance(nearest.Position, end) < 0.02f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]    // inside the wall
    [InlineData(0.4f, 0f, 3.3f)] // on the floor but 0.34 from the wall's corner, well inside the radius
    [InlineData(-5f, 3f, 0f)]   // floating high above the floor
    [InlineData(50f, 0f, 50f)]  // far off the level
    public void StartOffTheMeshGivesInvalidPath(float x, float y, float z)
    {
        NavMesh mesh = FloorWithWall();
        var path = new NavPath();
        path.CornerList.Add(Vec3.One); // stale content from an earlier use

        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(new Vec3(x, y, z), new Vec3(5, 0, 0), path));
        Assert.Empty(path.Corners);
        Assert.Equal(NavPathStatus.Invalid, path.Status);
    }

    [Fact]
    public void RaisedPlatformIsItsOwnRegionAndPathsBetweenLevelsArePartial()
    {
        NavBakeInput input = NavLevels.Floor();
        NavLevels.AddGroundBox(input, new Vec2(2, 2), new Vec2(6, 6), 0f, 1f);
        NavMesh mesh = NavMeshBaker.Bake(input, NavLevels.Settings);
        var path = new NavPath();

        Assert.Equal(2, mesh.RegionCount);
        // The floor is cut out under the platform, plus the radius.
        Assert.False(mesh.IsOnMesh(new Vec3(4, 0, 4)));
        Assert.False(mesh.IsOnMesh(new Vec3(1.7f, 0, 4)));
        Assert.True(mesh.IsOnMesh(new Vec3(4, 1, 4)));

        // Floor to platform top: the floor cannot reach it; the path ends on the floor beside it.
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vec3(-5, 0, 0), new Vec3(4, 1, 4), path));
        Assert.Equal(0f, path.Corners[^1].Y);
        Assert.True(NavLevels.DistanceToBox(path.Corners[^1], new Vec2(2, 2), new Vec2(6, 6)) < NavLevels.Radius + 0.02f);

        // Platform to floor: the path stays on the platform.
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vec3(4, 1, 4), new Vec3(-5, 0, 0), path));
        Assert.All(path.Corners, c => Assert.Equal(1f, c.Y));

        // On the platform itself: complete.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vec3(3, 1, 3), new Vec3(5, 1, 5), path));
    }

    [Theory]
    [InlineData(0f, 1)]      // same height: the two boxes join into one region
    [InlineData(0.005f, 1)]  // within the height tolerance
    [InlineData(0.3f, 2)]    // a step: separate regions
    public void SurfacesJoinOnlyWhereTheyTouchAtTheSameHeight(float secondHeight, int regions)
    {
        var input = new NavBakeInput();
        NavLevels.AddGroundBox(input, new Vec2(0, 0), new Vec2(5, 5), -1f, 0f);
        NavLevels.AddGroundBox(input, new Vec2(5, 0), new Vec2(10, 5), -1f, secondHeight);
        NavMesh mesh = NavMeshBaker.Bake(input, NavLevels.Settings);
        var path = new NavPath();

        Assert.Equal(regions, mesh.RegionCount);
        NavPathStatus expected = regions == 1 ? NavPathStatus.Complete : NavPathStatus.Partial;
        Assert.Equal(expected, mesh.CalculatePath(new Vec3(1, 0, 2.5f), new Vec3(9, secondHeight, 2.5f), path));
    }

    [Fact]
    public void HighObstacleDoesNotBlockTheFloorUnderIt()
    {
        NavBakeInput input = NavLevels.Floor();
        input.Obstacles.Add(NavObstacle.Box(new Vec2(-2, -2), new Vec2(2, 2), 2.5f, 3f)); // above head height
        input.Obstacles.Add(NavObstacle.Box(new Vec2(4, 4), new Vec2(6, 6), -0.5f, -0.1f)); // below the floor
        NavMesh mesh = NavMeshBaker.Bake(input, NavLevels.Settings);

        Assert.True(mesh.IsOnMesh(Vec3.Zero));
        Assert.True(mesh.IsOnMesh(new Vec3(5, 0, 5)));
        Assert.Equal(1, mesh.RegionCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void RandomPathsAmongCratesStayOnTheMesh(int seed)
    {
        NavMesh mesh = NavMeshBaker.Bake(NavLevels.Yard(seed), NavLevels.Settings);
        var random = new Random(seed);
        var path = new NavPath();
        int found = 0;
        for (int q = 0; q < 300; q++)
        {
            var from = new Vec3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
            var to = new Vec3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
            if (mesh.CalculatePath(from, to, path) == NavPathStatus.Invalid)
            {
                continue;
            }

            found++;
            for (int i = 1; i < path.Corners.Count; i++)
            {
                for (int k = 0; k <= 40; k++)
                {
                    var p = Vec3.Lerp(path.Corners[i - 1], path.Corners[i], k / 40f);
                    Assert.True(mesh.SamplePosition(p, 0.01f, out _), $"path {from} → {to} leaves the mesh at {p}");
                }
            }
        }

        Assert.True(found > 200);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void PathsAmongCratesAreAsShortAsTheWayAroundTheCratesAllows(int seed)
    {
        // The corridor search costs triangles by where the way crosses their edges, so now and then a path
        // takes the slightly longer side of a crate; over many queries the total stays within a percent of
        // the true shortest. Costing through edge midpoints comes to 2-3% over, and an open list that hands
        // out triangles out of cost order sends NPCs on visible detours, 8% over and more.
        NavMesh mesh = NavMeshBaker.Bake(NavLevels.Yard(seed), NavLevels.Settings);
        var shortest = new ShortestPathOracle(mesh, 0f);
        var random = new Random(seed);
        var path = new NavPath();
        double total = 0, best = 0;
        for (int q = 0; q < 300; q++)
        {
            var from = new Vec3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
            var to = new Vec3(random.NextSingle() * 20 - 10, 0, random.NextSingle() * 20 - 10);
            if (mesh.CalculatePath(from, to, path) != NavPathStatus.Complete)
            {
                continue;
            }

            total += path.Length;
            best += shortest.Length(path.Corners[0], path.Corners[^1]);
        }

        Assert.True(best > 1000, $"too few complete paths to judge: {best:F0} units");
        Assert.InRange(total / best, 1.0, 1.01);
    }

    [Fact]
    public void EmptyInputGivesEmptyMeshThatAnswersEveryQuery()
    {
        NavMesh mesh = NavMeshBaker.Bake(new NavBakeInput(), NavLevels.Settings);
        var path = new NavPath();

        Assert.Equal(0, mesh.TriangleCount);
        Assert.False(mesh.SamplePosition(Vec3.Zero, 100f, out _));
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(Vec3.Zero, Vec3.One, path));
        Assert.False(mesh.MoveAlongSurface(NavPoint.None, Vec3.One).IsValid);
    }
}
