/*
 * Tests the camera rig's calculations as plain calls, with no engine or frames: easing curves,
 * damping, noise and the blend of two camera states. The easing and noise tests walk along a range
 * and compare neighbouring samples, while damping and blending are checked against worked values.
 */
using Hopjack.Platform.CameraRig;

namespace Hopjack.Platform.Tests.CameraRig;

public sealed class CameraMathTests
{
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut)]
    [InlineData(CameraBlendStyle.Linear)]
    [InlineData(CameraBlendStyle.EaseIn)]
    [InlineData(CameraBlendStyle.EaseOut)]
    public void EasingRunsFrom0To1WithoutGoingBack(CameraBlendStyle style)
    {
        Assert.Equal(0f, CameraEasing.Evaluate(style, 0f));
        Assert.Equal(1f, CameraEasing.Evaluate(style, 1f));
        // Time past the end is held at 1, so a blend that overruns cannot overshoot.
        Assert.Equal(1f, CameraEasing.Evaluate(style, 1.5f));
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = CameraEasing.Evaluate(style, i / 100f);
            Assert.True(v >= last, $"{style} went back at {i / 100f}");
            last = v;
        }
    }

    [Fact]
    public void EaseInOutIsSlowAtBothEndsAndHalfwayAtHalfTime()
    {
        Assert.Equal(0.5f, CameraEasing.Evaluate(CameraBlendStyle.EaseInOut, 0.5f), 5);
        Assert.True(CameraEasing.Evaluate(CameraBlendStyle.EaseInOut, 0.1f) < 0.1f);
        Assert.True(CameraEasing.Evaluate(CameraBlendStyle.EaseInOut, 0.9f) > 0.9f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(240)]
    public void DampingCovers99PercentInTheDampingTimeAtAnyFrameRate(int steps)
    {
        const float dampTime = 0.5f;
        float position = 0f;
        for (int i = 0; i < steps; i++)
        {
            // Damp takes the distance still to go and returns the part to cover now. One step of
            // 0.5 s covers 9.9 of 10; with ten steps each leaves about 63 percent, and 0.63 to the
            // tenth power is again 1 percent.
            position += CameraDamping.Damp(10f - position, dampTime, dampTime / steps);
        }

        Assert.Equal(9.9f, position, 3);
    }

    [Fact]
    public void NoDampingTimeMeansNoLag()
    {
        Assert.Equal(new Vec3(1, 2, 3), CameraDamping.Damp(new Vec3(1, 2, 3), Vec3.Zero, 1f / 60f));
    }

    [Fact]
    public void NoiseIsBoundedSmoothDeterministicAndDiffersPerChannel()
    {
        float previous = SmoothNoise.Sample(0f, 3);
        float differences = 0f;
        for (int i = 1; i < 5000; i++)
        {
            float t = i * 0.01f;
            float v = SmoothNoise.Sample(t, 3);
            Assert.InRange(v, -1f, 1f);
            Assert.True(MathF.Abs(v - previous) < 0.1f, $"jump at {t}");
            // The same time and channel must give the same value again, whatever was sampled in
            // between.
            Assert.Equal(v, SmoothNoise.Sample(t, 3));
            differences += MathF.Abs(v - SmoothNoise.Sample(t, 4));
            previous = v;
        }

        // Over 4999 samples, a sum of 100 means an average gap of about 0.02.
        Assert.True(differences > 100f, "channels 3 and 4 should not follow each other");
    }

    [Fact]
    public void BlendHalfwayIsBetweenBothStates()
    {
        var from = new CameraState(Vec3.Zero, Quat.Identity, 40f);
        var to = new CameraState(new Vec3(10, 0, 0), Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f), 60f);

        var half = CameraState.Blend(from, to, 0.5f);

        Assert.Equal(5f, half.Position.X, 4);
        Assert.Equal(50f, half.FieldOfView, 4);
        // A unit quaternion's W is the cosine of half its angle, so this recovers 45 degrees, half
        // of the 90 in the target state.
        Assert.Equal(MathF.PI / 4f, 2f * MathF.Acos(half.Rotation.W), 4);
    }
}
