/*
 * Checks the arc, ground-plane and camera-lookup helpers of UtilClass. The arc and ground-plane
 * tests compare plain vector arithmetic with worked values; the camera test needs a GameWorld,
 * whose scene it loads twice.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Core;

public sealed class UtilClassTests
{
    private static readonly Vec3 Start = new(1, 2, 3);
    private static readonly Vec3 End = new(5, 4, -1);

    /// <summary>
    /// The expected Y is the straight line's Y plus 4 * height * t * (1 - t). Outside 0..1 the line
    /// part is held at its nearer end while the arc term runs on: at t = -0.5 it is 4 * 2 * -0.5 *
    /// 1.5 = -6.
    /// </summary>
    public static TheoryData<float, float, Vec3> ParabolaCases => new()
    {
        { 2f, 0f, Start },
        { 2f, 1f, End },
        { 2f, 0.5f, new Vec3(3, 5, 1) },
        { 0f, 0.25f, new Vec3(2, 2.5f, 2) },
        { 2f, -0.5f, new Vec3(1, 2 - 6, 3) },
        { 2f, 1.2f, new Vec3(5, 4 - 1.92f, -1) },
    };

    [Theory]
    [MemberData(nameof(ParabolaCases))]
    public void ParabolaRisesByTheHeightAtItsMiddleAndKeepsFallingPastItsEnds(float height, float t, Vec3 expected)
    {
        Vec3 p = UtilClass.Parabola(Start, End, height, t);

        Assert.Equal(expected.X, p.X, 1e-5f);
        Assert.Equal(expected.Y, p.Y, 1e-5f);
        Assert.Equal(expected.Z, p.Z, 1e-5f);
    }

    [Fact]
    public void GroundPlaneMeasuresIgnoreHeight()
    {
        var a = new Vec3(1, 7, 1);
        var b = new Vec3(4, -2, 5);

        Assert.Equal(5f, UtilClass.DistanceIgnoreY(a, b));
        Assert.Equal(5f, UtilClass.DistanceIgnoreY(b, a));
        Assert.Equal(0f, UtilClass.DistanceIgnoreY(a, a with { Y = 100 }));
        // The result runs from the second point to the first and keeps its length: 1 - 4 = -3, 1 -
        // 5 = -4.
        Assert.Equal(new Vec3(-3, 0, -4), UtilClass.DirectionIgnoreY(a, b));
        Assert.Equal(Vec3.Zero, UtilClass.DirectionIgnoreY(a, a));
    }

    [Fact]
    public void TheCachedCameraIsLookedUpAgainOnceItsSceneIsReplaced()
    {
        using var world = new GameWorld();
        const string cam = """{ "name": "Cam", "components": { "Camera": {} } }""";
        world.Load(cam);
        Camera first = world.Get<Camera>("Cam");
        // This call also fills the cache, without which the last assertion could not show a stale
        // camera being dropped.
        Assert.Same(first, UtilClass.MainCamera(world.Engine));

        world.Load(cam);

        Camera second = world.Get<Camera>("Cam");
        Assert.NotSame(first, second);
        Assert.Same(second, UtilClass.MainCamera(world.Engine));
    }
}
