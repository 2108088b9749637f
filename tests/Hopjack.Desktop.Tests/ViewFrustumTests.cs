using Hopjack.Desktop.Rendering;

namespace Hopjack.Desktop.Tests;

public class ViewFrustumTests
{
    // A camera at the origin looking along +z, 60° vertical field of view, a portrait window (9:16),
    // clip planes at 0.1 and 50. At depth 10 the view reaches ±5.77 up and ±3.25 sideways.
    private static readonly ViewFrustum Frustum = new(Matrix4x4.Identity, 60f, 9f / 16f, 0.1f, 50f);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(0f, 0f, -0.3f, true)] // reaches past the near plane
    [InlineData(0f, 0f, 51f, true)] // reaches back inside the far plane
    [InlineData(0f, 0f, 52f, false)]
    [InlineData(3.5f, 0f, 10f, true)] // centre just off the right edge, the sphere still pokes in
    [InlineData(-4.5f, 0f, 10f, false)]
    [InlineData(0f, 6.2f, 10f, true)]
    [InlineData(0f, -7f, 10f, false)]
    public void SpheresAreCulledOnlyWhenWhollyOutside(float x, float y, float z, bool visible)
    {
        Assert.Equal(visible, Frustum.MaySee(new Vec3(x, y, z), 1f));
    }
}
