using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

public sealed class CanvasScalingTests
{
    [Theory]
    // Same aspect as the reference: every match value gives the plain ratio.
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(2160, 3840, 0.5f, 2f)]
    // A landscape window: width match follows the width, height match the height.
    [InlineData(1280, 720, 0f, 1.1851852f)]
    [InlineData(1280, 720, 1f, 0.375f)]
    // Twice as wide and half as tall: the logarithmic blend keeps the scale at 1.
    [InlineData(2160, 960, 0.5f, 1f)]
    // Match outside 0..1 is clamped.
    [InlineData(1280, 720, 3f, 0.375f)]
    // A minimised window has no size: the scale stays finite.
    [InlineData(0, 0, 0.5f, 1f)]
    public void ScaleFactorFitsReferenceLayoutIntoWindow(int width, int height, float match, float expected)
    {
        float scale = CanvasScaling.ScaleWithScreenSize(new Vec2(width, height), new Vec2(1080, 1920), match);

        Assert.Equal(expected, scale, 4);
    }
}
