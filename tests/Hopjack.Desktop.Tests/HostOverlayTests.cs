using Hopjack.Desktop.Hosting;
using Hopjack.Platform.UI;

namespace Hopjack.Desktop.Tests;

public class HostOverlayTests
{
    public static TheoryData<float[][], float> Hints => new()
    {
        // Tutorial hint cards showing (x, y up, width, height in pixels of a 540×960 window) and the top of the
        // volume notice (pixels from the window's top): the bottom, below the HUD, the middle, or the
        // bottom again when no place is clear.
        { [], 876f },
        { [[30f, 700f, 480f, 150f]], 876f },
        { [[0f, 0f, 540f, 200f]], 88.8f },
        { [[250f, 40f, 20f, 20f]], 88.8f },
        { [[0f, 0f, 540f, 200f], [30f, 700f, 480f, 200f]], 462f },
        { [[0f, 0f, 540f, 960f]], 876f },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void TheVolumeNoticeKeepsOffTheTutorialsHints(float[][] hints, float top)
    {
        List<RectArea> keepClear = [.. hints.Select(h => new RectArea(new Vec2(h[0], h[1]), new Vec2(h[2], h[3])))];

        Assert.Equal(top, HostOverlay.NoticeTop(960, 36f, 200f, 140f, keepClear), 2);
    }
}
