using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Tests.Navigation;

public class NavShapesTests
{
    [Theory]
    [InlineData(0f, 0f, true, 8f)]    // upright: the exact rectangle, 4 × 2
    [InlineData(0f, 30f, true, 8f)]   // turned about y: still 4 × 2, flat on top
    [InlineData(90f, 0f, false, 4f)]  // tipped onto its side: 4 × 1 shadow, no flat top
    public void BoxFootprintFollowsItsRotation(float pitch, float yaw, bool flat, float area)
    {
        var footprint = new List<Vec2>();

        NavShapes.Box(new Vec3(1, 2, 3), QuatUtil.Euler(pitch, yaw, 0), new Vec3(4, 1, 2), footprint, out float bottom, out float top, out bool flatTop);

        Assert.Equal(flat, flatTop);
        Assert.Equal(area, PolygonArea(footprint), 3);
        (float expectBottom, float expectTop) = pitch == 0f ? (1.5f, 2.5f) : (1f, 3f);
        Assert.Equal(expectBottom, bottom, 4);
        Assert.Equal(expectTop, top, 4);
    }

    [Fact]
    public void CapsuleFootprintCoversTheSweptCircle()
    {
        var footprint = new List<Vec2>();

        NavShapes.Capsule(new Vec3(0, 1, 0), new Vec3(2, 1, 0), 0.5f, footprint, out float bottom, out float top);

        Assert.Equal((0.5f, 1.5f), (bottom, top));
        // Never smaller than the stadium (2 × 1 box plus a unit circle) and not much larger.
        float stadium = 2f * 1f + MathF.PI * 0.25f;
        Assert.InRange(PolygonArea(footprint), stadium, stadium * 1.05f);
    }

    private static float PolygonArea(List<Vec2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            Vec2 a = points[i];
            Vec2 b = points[(i + 1) % points.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }

        return MathF.Abs(sum) * 0.5f;
    }
}
