/*
 * Checks where DashLayout puts dashes along a segment, as start and end distances from its
 * beginning. Layout drains the iterator into a list and AssertDashes compares that with the
 * expected pairs. The cases cover snapping to whole periods, offsets, cutting at the segment ends
 * and patterns lacking a dash or a gap.
 */
using Hopjack.Platform.Shapes;

namespace Hopjack.Platform.Tests.Shapes;

public class DashLayoutTests
{
    private static List<(float Start, float End)> Layout(float length, float thickness, DashPattern pattern)
    {
        var dashes = new List<(float, float)>();
        var layout = new DashLayout(length, thickness, pattern);
        // Next returns false once no dash is left, so its out values are used only after true.
        while (layout.Next(out float s, out float e))
        {
            dashes.Add((s, e));
        }
        return dashes;
    }

    private static void AssertDashes((float Start, float End)[] expected, List<(float Start, float End)> actual)
    {
        // The count is compared first, so an extra dash fails and the loop cannot index past the
        // end.
        Assert.Equal(expected.Length, actual.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Start, actual[i].Start, 4);
            Assert.Equal(expected[i].End, actual[i].End, 4);
        }
    }

    [Fact]
    public void TilingStretchesThePatternToAWholeNumberOfPeriodsPerSegment()
    {
        // Dash 0.2 and gap 0.2 (relative to thickness 0.1) on 1.1 units: 2.75 periods round to 3.
        var pattern = new DashPattern { size = 2f, spacing = 2f, snap = DashSnapping.Tiling };
        // The stretched period is about 0.3667 instead of 0.4, and the dash keeps its half share
        // of it.
        float p = 1.1f / 3f;
        AssertDashes([(0f, p / 2f), (p, 1.5f * p), (2f * p, 2.5f * p)], Layout(1.1f, 0.1f, pattern));
    }

    [Fact]
    public void OffsetShiftsTheDashesForwardByPeriodsAndWholePeriodsLookUnshifted()
    {
        var pattern = new DashPattern { size = 2f, spacing = 2f, snap = DashSnapping.Tiling, offset = 0.5f };
        float p = 1.1f / 3f;
        // The dash pushed across the start shrinks to nothing (dash and gap are equal), the others move half a period.
        AssertDashes([(0.5f * p, p), (1.5f * p, 2f * p), (2.5f * p, 3f * p)], Layout(1.1f, 0.1f, pattern));

        pattern.offset = 3f;
        AssertDashes([(0f, p / 2f), (p, 1.5f * p), (2f * p, 2.5f * p)], Layout(1.1f, 0.1f, pattern));
    }

    [Fact]
    public void WithoutSnappingThePatternKeepsItsSizeAndTheSegmentEndsCutIt()
    {
        var pattern = new DashPattern { space = DashSpace.Meters, size = 0.3f, spacing = 0.2f, snap = DashSnapping.Off, offset = 0.5f };
        // The period is 0.5, so an offset of 0.5 periods shifts by 0.25. Dashes fall at -0.25 to
        // 0.05, 0.25 to 0.55 and 0.75 to 1.05, and the first and last are cut to the segment from
        // 0 to 1.
        AssertDashes([(0f, 0.05f), (0.25f, 0.55f), (0.75f, 1f)], Layout(1f, 0.5f, pattern));
    }

    [Theory]
    [InlineData(0.3f, 0f, 1)] // no gap: one solid dash over the whole segment
    [InlineData(0f, 0.3f, 0)] // no dash: nothing drawn
    public void DegeneratePatternsDrawSolidOrNothing(float size, float spacing, int count)
    {
        var pattern = new DashPattern { space = DashSpace.Meters, size = size, spacing = spacing };
        List<(float Start, float End)> dashes = Layout(2f, 0.1f, pattern);
        Assert.Equal(count, dashes.Count);
        if (count == 1)
        {
            Assert.Equal((0f, 2f), dashes[0]);
        }
    }
}
