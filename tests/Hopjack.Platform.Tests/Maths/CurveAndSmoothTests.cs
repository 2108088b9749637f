/*
 * Checks curves, smoothing, colour conversion and layer selection as plain values, with no engine;
 * each test computes a result and compares it with a known number or a bound.
 */
using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Tests.Maths;

public sealed class CurveAndSmoothTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void ALinearCurveInterpolatesAndClampsAtItsEnds(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void FlatTangentsGiveASmoothStepAndLengthIsTheKeyCount()
    {
        var c = Curve.EaseInOut(0, 0, 2, 1);
        Assert.Equal(2, c.Length);
        Assert.Equal(0.5f, c.Evaluate(1f), 5);
        // Time 0.5 is a quarter of the way from 0 to 2, and 3u² - 2u³ at u = 0.25 is 0.1875 -
        // 0.03125 = 0.15625.
        Assert.Equal(0.15625f, c.Evaluate(0.5f), 5);
        Assert.Equal(0f, new Curve().Evaluate(1f));
        Assert.Equal(7f, new Curve(new CurveKey(3, 7)).Evaluate(-5f));
    }

    [Fact]
    public void SmoothDampApproachesWithoutOvershootAndRespectsMaxSpeed()
    {
        float v = 0f;
        float x = 0f;
        float previous = 0f;
        for (int i = 0; i < 600; i++)
        {
            x = Smooth.Damp(x, 10f, ref v, 0.3f, 1f / 60f);
            // Checked on each frame, since a brief overshoot that settled back would pass the
            // final check.
            Assert.True(x >= previous && x <= 10f);
            previous = x;
        }

        Assert.Equal(10f, x, 3);

        Vec3 vel = Vec3.Zero;
        Vec3 p = Smooth.Damp(Vec3.Zero, new Vec3(100, 0, 0), ref vel, 0.1f, 0.1f, maxSpeed: 5f);
        // At most 5 units per second over a 0.1 second step allows 0.5 units.
        Assert.True(p.X <= 0.5f + 1e-4f, $"moved {p.X}");
    }

    [Fact]
    public void ColoursRoundTripThroughHueSaturationValue()
    {
        var c = new Rgba(0.2f, 0.6f, 0.4f);
        c.ToHsv(out float h, out float s, out float v);
        var back = Rgba.FromHsv(h, s, v);
        Assert.Equal(c.R, back.R, 4);
        Assert.Equal(c.G, back.G, 4);
        Assert.Equal(c.B, back.B, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    [InlineData(5, true)]
    [InlineData(31, true)]
    public void ASingleLayerTakesOnlyLayersOneToThirtyOne(int layer, bool taken)
    {
        var l = new SingleLayer(3);
        l.Set(layer);
        // A refused layer leaves the earlier 3 in place. The mask follows the stored index, so 5
        // gives 1 << 5 = 32.
        Assert.Equal(taken ? layer : 3, l.LayerIndex);
        Assert.Equal(1u << l.LayerIndex, l.Mask.Bits);
    }
}
