/*
 * Checks how MoveAlongSurface holds a walker to a baked mesh when the requested motion would carry
 * it over an edge. SamplePosition supplies the starting NavPoint in every test, and
 * MoveAlongSurface returns the next one, which can be fed straight back in.
 */
using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Tests.Navigation;

public class NavMeshMoveTests
{
    [Fact]
    public void MoveIntoAWallSlidesAlongIt()
    {
        NavBakeInput input = NavLevels.Floor();
        NavLevels.AddWall(input, new Vec2(-0.25f, -10f), new Vec2(0.25f, 10f));
        NavMesh mesh = NavMeshBaker.Bake(input, NavLevels.Settings);
        Assert.True(mesh.SamplePosition(new Vec3(-2, 0, 0), 0.01f, out NavPoint start));

        // Unblocked, x would end at -2 + 3 = 1, beyond the wall. The wall's face at -0.25 less the
        // radius 0.5 gives the stop at -0.75.
        NavPoint end = mesh.MoveAlongSurface(start, new Vec3(3, 0, 1));

        Assert.InRange(end.Position.X, -0.7501f, -0.749f); // stopped at the wall's inflated face
        Assert.InRange(end.Position.Z, 0.999f, 1.001f);    // the motion along the wall is kept
        Assert.True(mesh.IsOnMesh(end.Position));
    }

    [Fact]
    public void MoveIntoACornerStopsInTheCorner()
    {
        NavMesh mesh = NavMeshBaker.Bake(NavLevels.Floor(), NavLevels.Settings);
        Assert.True(mesh.SamplePosition(new Vec3(8, 0, 8), 0.01f, out NavPoint start));

        // Both axes overshoot: 8 + 5 = 13 and 8 + 3 = 11, while the floor's rim lies at 10 - 0.5 =
        // 9.5.
        NavPoint end = mesh.MoveAlongSurface(start, new Vec3(5, 0, 3));

        Assert.True(Vec2.Distance(new Vec2(9.5f, 9.5f), new Vec2(end.Position.X, end.Position.Z)) < 0.01f);
    }

    [Fact]
    public void RandomMovesAmongCratesNeverLeaveTheMesh()
    {
        var random = new Random(7);
        NavMesh mesh = NavMeshBaker.Bake(NavLevels.Yard(7), NavLevels.Settings);
        Assert.True(mesh.SamplePosition(new Vec3(0, 0, 0), 5f, out NavPoint point));
        int region = mesh.GetRegion(point.Triangle);

        for (int i = 0; i < 2000; i++)
        {
            float angle = random.NextSingle() * MathF.Tau;
            float length = random.NextSingle() * 1.5f;
            // The result becomes the next start, so any drift off the mesh would add up over the
            // steps.
            point = mesh.MoveAlongSurface(point, new Vec3(MathF.Cos(angle) * length, 0, MathF.Sin(angle) * length));
            Assert.True(point.IsValid);
            Assert.Equal(region, mesh.GetRegion(point.Triangle));
            Assert.True(mesh.SamplePosition(point.Position, 1e-3f, out _), $"step {i} left the mesh at {point.Position}");
        }
    }
}
