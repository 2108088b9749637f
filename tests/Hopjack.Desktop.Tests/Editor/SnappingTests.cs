using Hopjack.Desktop.Editor;

namespace Hopjack.Desktop.Tests.Editor;

public sealed class SnappingTests
{
    // A wall from x 2 to 3 and z -5 to 5.
    private static readonly (Vec2, Vec2)[] Wall = [(new Vec2(2, -5), new Vec2(3, 5))];

    [Theory]
    [InlineData(0.7f, 1.2f, 0f, 0f, false, 0.5f, 1f)]      // alone: the grid
    [InlineData(-0.26f, 0.24f, 0f, 0f, false, -0.5f, 0f)]
    [InlineData(1.35f, 0f, 0.5f, 0.5f, true, 1.5f, 0f)]    // its east edge meets the wall's west side
    [InlineData(1.7f, 0f, 0.5f, 0.5f, true, 1.5f, 0f)]     // pushed a little into the wall: out again, side by side
    [InlineData(2.4f, 0f, 0.5f, 0.5f, true, 2.5f, 0f)]     // on it: flush with both sides (nearest wins)
    [InlineData(3.6f, 0f, 0.5f, 0.5f, true, 3.5f, 0f)]     // beyond it, its west edge meets the wall's east side
    [InlineData(1.35f, 7f, 0.5f, 0.5f, true, 1.5f, 7f)]    // far north of the wall: the grid again
    [InlineData(0.75f, 0f, 0.3f, 0.3f, true, 1f, 0f)]      // out of the edges' reach: the grid
    public void AnObjectLandsOnTheGridUnlessAnEdgeOfANeighbourIsNear(float x, float z, float halfX, float halfZ, bool wall, float expectedX, float expectedZ)
    {
        Vec2 at = Snapping.Snap(new Vec2(x, z), new Vec2(halfX, halfZ), wall ? Wall : []);

        Assert.Equal(expectedX, at.X, 3);
        Assert.Equal(expectedZ, at.Y, 3);
    }

    [Theory]
    [InlineData(7f, 0f)]
    [InlineData(8f, 15f)]
    [InlineData(-8f, 345f)]
    [InlineData(359f, 0f)]
    [InlineData(172f, 165f)]
    public void ATurnLandsOnAStepOfFifteenDegrees(float yaw, float expected) => Assert.Equal(expected, Snapping.SnapYaw(yaw));
}
