using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    private static readonly RectArea Parent = new(new Vec2(100, 50), new Vec2(400, 200));

    public static TheoryData<Vec2, Vec2, Vec2, Vec2, Vec2, RectArea> Cases => new()
    {
        // Centre anchor, centre pivot: centred in the parent.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), Vec2.Zero, new(40, 20), new(0.5f, 0.5f), new(new(280, 140), new(40, 20)) },
        // Anchored position moves the pivot away from the anchor point.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -5), new(40, 20), new(0.5f, 0.5f), new(new(290, 135), new(40, 20)) },
        // Top-left anchor with a top-left pivot: hangs from the parent's top-left corner.
        { new(0, 1), new(0, 1), new(8, -8), new(40, 20), new(0, 1), new(new(108, 222), new(40, 20)) },
        // Stretched on both axes with a 10-unit margin all round.
        { Vec2.Zero, Vec2.One, Vec2.Zero, new(-20, -20), new(0.5f, 0.5f), new(new(110, 60), new(380, 180)) },
        // Stretched across the bottom, fixed height, pivot at the bottom.
        { Vec2.Zero, new(1, 0), new(0, 12), new(0, 30), new(0.5f, 0), new(new(100, 62), new(400, 30)) },
        // A negative size delta larger than the anchor area collapses to zero size rather than inverting.
        { Vec2.Zero, new(0.1f, 0.1f), Vec2.Zero, new(-100, -100), Vec2.Zero, new(new(100, 50), Vec2.Zero) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PlaceAnchorsAndPivotsTheRectangle(Vec2 anchorMin, Vec2 anchorMax, Vec2 anchored, Vec2 sizeDelta, Vec2 pivot, RectArea expected)
    {
        RectArea placed = RectLayout.Place(Parent, anchorMin, anchorMax, anchored, sizeDelta, pivot);

        Assert.Equal(expected.Min.X, placed.Min.X, 3);
        Assert.Equal(expected.Min.Y, placed.Min.Y, 3);
        Assert.Equal(expected.Size.X, placed.Size.X, 3);
        Assert.Equal(expected.Size.Y, placed.Size.Y, 3);
    }

    [Fact]
    public void SizeDeltaForASizeRoundTripsUnderStretchedAnchors()
    {
        Vec2 anchorMin = new(0.2f, 0.1f);
        Vec2 anchorMax = new(0.7f, 0.9f);
        Vec2 delta = RectLayout.SizeDeltaFor(new Vec2(123, 45), Parent.Size, anchorMin, anchorMax);

        RectArea placed = RectLayout.Place(Parent, anchorMin, anchorMax, Vec2.Zero, delta, new Vec2(0.5f, 0.5f));

        Assert.Equal(123f, placed.Size.X, 3);
        Assert.Equal(45f, placed.Size.Y, 3);
    }
}
