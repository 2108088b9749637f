/*
 * Takes two screenshots of the same small level, one with --debug-views and one without, and looks
 * for amber pixels in both. The volume has no visible component, so amber in the first picture
 * alone ties the outline to the option, and its position shows that the outline follows the
 * collider.
 */
using Hopjack.Desktop.Tests.Support;

namespace Hopjack.Desktop.Tests;

/// <summary>The collider debug view in a real window.</summary>
public class ColliderOutlineSmokeTests
{
    [SkippableFact]
    public void OutlinesAreDrawnWhereTheCollidersAreOnlyWhenAskedFor()
    {
        using var temp = new TempFolder();
        // An invisible trigger volume to the right (+x) of a camera looking along +z.
        string assets = temp.AssetsWithLevel("Volume", """
            {
              "objects": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 1, -6],
                  "components": { "Camera": { "fieldOfView": 60, "clearColor": "#404040" } } },
                { "name": "Zone", "position": [1.5, 1, 0], "rotation": [0, 30, 0],
                  "components": { "BoxCollider": { "size": [1, 1, 1], "isTrigger": true } } }
              ]
            }
            """);

        string with = temp["with.png"];
        string without = temp["without.png"];
        GameResult shown = GameProcess.RunWindowed(["--assets", assets, "--level", "Volume", "--debug-views", "--screenshot", with, "--frames", "3", "--data-dir", temp["data"]]);
        GameResult hidden = GameProcess.RunWindowed(["--assets", assets, "--level", "Volume", "--screenshot", without, "--frames", "3", "--data-dir", temp["data"]]);

        Assert.True(shown.ExitCode == 0, $"exit {shown.ExitCode}: {shown.Error}");
        Assert.True(hidden.ExitCode == 0, $"exit {hidden.ExitCode}: {hidden.Error}");
        // The clear colour #404040 is 64 in each channel, far below the red and green limits, so
        // the background never counts as amber.
        static bool Amber(Raylib_cs.Color c) => c.R > 200 && c.G > 140 && c.B < 90;
        var picture = Picture.Load(with);
        (double X, double Y)? outline = picture.Centroid(Amber);
        Assert.NotNull(outline);
        // Camera and volume share y = 1 and the volume sits at x = 1.5, so its outline belongs
        // right of the middle. In a picture 540 wide, the centroid must lie beyond 290; a mirrored
        // x axis would put it on the left.
        Assert.True(outline.Value.X > picture.Width / 2.0 + 20, $"the outline of the +x volume is at x = {outline.Value.X:F0} of {picture.Width}");
        Assert.Null(Picture.Load(without).Centroid(Amber));
    }
}
