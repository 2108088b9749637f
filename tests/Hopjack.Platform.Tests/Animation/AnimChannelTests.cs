using Hopjack.Platform.Animation;

namespace Hopjack.Platform.Tests.Animation;

public class AnimChannelTests
{
    private static AnimChannel Channel(AnimInterpolation interpolation) => new(
        "Hips", AnimChannelTarget.Position, interpolation,
        AnimChannel.SmoothKeys([0f, 1f, 2f], [Vec3.Zero, new Vec3(2, 0, 0), new Vec3(2, 4, 0)]));

    public static TheoryData<AnimInterpolation, float, Vec3> Samples => new()
    {
        // On the keys, either way.
        { AnimInterpolation.Linear, 0f, Vec3.Zero },
        { AnimInterpolation.Hermite, 1f, new Vec3(2, 0, 0) },
        { AnimInterpolation.Hermite, 2f, new Vec3(2, 4, 0) },
        // Between keys: a straight line, or the Hermite curve with the smooth tangent (1, 2, 0) at the middle key.
        { AnimInterpolation.Linear, 0.5f, new Vec3(1, 0, 0) },
        { AnimInterpolation.Linear, 1.25f, new Vec3(2, 1, 0) },
        { AnimInterpolation.Hermite, 0.5f, new Vec3(0.875f, -0.25f, 0) },
        // Outside the keys the end values hold.
        { AnimInterpolation.Hermite, -1f, Vec3.Zero },
        { AnimInterpolation.Linear, 5f, new Vec3(2, 4, 0) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplesAtAndBetweenKeys(AnimInterpolation interpolation, float time, Vec3 expected)
    {
        Vec3 v = Channel(interpolation).Evaluate(time);
        Assert.Equal(expected.X, v.X, 4);
        Assert.Equal(expected.Y, v.Y, 4);
        Assert.Equal(expected.Z, v.Z, 4);
    }

    [Fact]
    public void ExplicitTangentsShapeTheCurve()
    {
        // Flat ends give smoothstep; a slope of 3 leaving the first key gives u(3 - 5u + 3u^2)... checked at u = 0.5.
        AnimKey[] keys = new[] { new AnimKey(0f, Vec3.Zero, Vec3.Zero, new Vec3(3, 0, 0)), new AnimKey(1f, Vec3.One, Vec3.Zero, Vec3.Zero) };
        var channel = new AnimChannel("Hips", AnimChannelTarget.Position, AnimInterpolation.Hermite, keys);
        Assert.Equal(0.5f + 0.125f * 3f, channel.Evaluate(0.5f).X, 4);
        Assert.Equal(0.5f, channel.Evaluate(0.5f).Y, 4);
    }

    [Theory]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(true, 4f, 0f)]
    [InlineData(false, 2.5f, 2f)]
    [InlineData(false, -1f, 0f)]
    public void LocalTimeWrapsWhenLoopingAndClampsOtherwise(bool loop, float elapsed, float expected)
    {
        var clip = new AnimClip("Walk", 2f, [Channel(AnimInterpolation.Linear)]);
        Assert.Equal(expected, clip.LocalTime(elapsed, loop), 5);
    }
}
