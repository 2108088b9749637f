/*
 * Checks where rectangles end up in the window, how window points map back into them, and which
 * part of a bar a fill shows. Elements are given in canvas units and results are read in window
 * pixels, so expected values carry the canvas scale, 0.5 in the fixture's 540 × 960 window.
 */
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    /// <summary>
    /// For 1280 × 720 the side ratios are 1280 / 1080 = 1.185 and 720 / 1920 = 0.375; the expected
    /// scale is their geometric mean, the square root of 0.444, or 0.6667.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 0.6666667f)]
    [InlineData(720, 1280, 0.6666667f)]
    public void ACornerAnchoredBarKeepsItsCornerAndItsShareOfTheWindowWhenResized(int width, int height, float scale)
    {
        UIRect bar = Element("bar", Vec2.Zero, new Vec2(400, 60));
        bar.Set(new Vec2(1, 1), new Vec2(1, 1), new Vec2(-20, -20), new Vec2(400, 60));
        UIRect stretched = Element("strip", Vec2.Zero, Vec2.Zero);
        stretched.AnchorMin = Vec2.Zero;
        stretched.AnchorMax = new Vec2(1, 0);
        stretched.Pivot = new Vec2(0.5f, 0);
        stretched.SizeDelta = new Vec2(-40, 100);

        // No frame runs between the resize and the checks, so the scale and the rectangles must
        // follow the new window size when read.
        Resize(width, height);

        Assert.Equal(scale, Canvas.ScaleFactor, 4);
        RectArea screen = bar.ScreenRect;
        Assert.Equal(width - (20 * scale), screen.Max.X, 2);
        Assert.Equal(height - (20 * scale), screen.Max.Y, 2);
        Assert.Equal(400 * scale, screen.Size.X, 2);
        // A size delta of -40 across the full width leaves 20 units free on each side, and the
        // bottom pivot puts the strip on the window's lower edge.
        RectArea strip = stretched.ScreenRect;
        Assert.Equal(20 * scale, strip.Min.X, 2);
        Assert.Equal(width - (20 * scale), strip.Max.X, 2);
        Assert.Equal(0f, strip.Min.Y, 2);
    }

    [Fact]
    public void ScreenPointsConvertToLocalPointsRelativeToThePivotThroughNestedRectangles()
    {
        UIRect panel = Element("panel", new Vec2(100, 0), new Vec2(600, 400));
        UIRect ring = Element("ring", Vec2.Zero, new Vec2(200, 200), panel);
        // Anchored to the panel's lower-left corner, the ring measures its position from there;
        // its pivot stays in its centre.
        ring.AnchorMin = ring.AnchorMax = Vec2.Zero;
        ring.AnchoredPosition = new Vec2(150, 100);

        // The canvas is 1080 × 1920 units on a 540 × 960 window; the panel's lower-left corner is at
        // (1080 / 2 + 100 - 300, 1920 / 2 - 200) = (340, 760) units, the ring's pivot 150, 100 further.
        Assert.Equal(new Vec2(490, 860) * 0.5f, ring.ScreenPosition);
        // (255, 440) pixels are (510, 880) units, which is 20, 20 from the pivot at (490, 860).
        Assert.True(ring.ScreenPointToLocalPoint(new Vec2(255, 440), out Vec2 local));
        Assert.Equal(new Vec2(20, 20), local);
        // Half the ring's width is 100 units, or 50 pixels, so 49 pixels from the centre is inside
        // and 51 is outside.
        Assert.True(ring.ContainsScreenPoint(new Vec2(245 + 49, 430)));
        Assert.False(ring.ContainsScreenPoint(new Vec2(245 + 51, 430)));
        Assert.Equal(new RectArea(new Vec2(-100, -100), new Vec2(200, 200)), ring.Rect);

        // Resizing keeps the anchors and the pivot.
        ring.Size = new Vec2(300, 100);
        Assert.Equal(new Vec2(490, 860) * 0.5f, ring.ScreenPosition);
        Assert.Equal(new RectArea(new Vec2(-150, -50), new Vec2(300, 100)), ring.Rect);
        Assert.Equal(Vec2.Zero, ring.AnchorMax);
    }

    [Fact]
    public void AHorizontalFillShowsItsShareFromTheChosenSide()
    {
        UIImage bar = Image("bar", Vec2.Zero, new Vec2(400, 40));
        bar.FillMethod = UIFillMethod.Horizontal;
        bar.FillAmount = 0.25f;
        var full = new RectArea(new Vec2(10, 0), new Vec2(400, 40));

        Assert.Equal(new RectArea(new Vec2(10, 0), new Vec2(100, 40)), bar.FilledPart(full));
        bar.FillOrigin = UIFillOrigin.Right;
        // The quarter is 100 wide and now ends at the right edge: 10 + 400 - 100 = 310.
        Assert.Equal(new RectArea(new Vec2(310, 0), new Vec2(100, 40)), bar.FilledPart(full));
        bar.FillAmount = 7f;
        Assert.Equal(1f, bar.FillAmount);
        // Clamping with comparisons alone would let NaN through, so it has to be caught
        // separately.
        bar.FillAmount = float.NaN;
        Assert.Equal(0f, bar.FillAmount);
    }
}
