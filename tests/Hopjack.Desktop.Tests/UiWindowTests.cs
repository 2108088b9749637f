using Hopjack.Desktop.Tests.Support;
using Raylib_cs;

namespace Hopjack.Desktop.Tests;

/// <summary>The UI drawn in a real window: laid out by its anchors at any window size.</summary>
public class UiWindowTests
{
    // Colours of the showcase scene's button and progress fill, drawn flat (opaque, unlit).
    private static readonly Color Button = new(242, 153, 74, 255);
    private static readonly Color Fill = new(124, 196, 164, 255);

    // The ring around a focused button (UIButton's default focus colour).
    private static readonly Color FocusRing = new(38, 51, 69, 255);

    [SkippableTheory]
    // Portrait at the reference aspect (0.5 pixels per canvas unit), and landscape (2/3).
    [InlineData(540, 960, 0.5)]
    [InlineData(1280, 720, 2.0 / 3.0)]
    public void TheShowcaseUiKeepsItsLayoutAtAnyWindowSize(int width, int height, double scale)
    {
        using var temp = new TempFolder();
        string shot = temp["ui.png"];
        GameResult run = GameProcess.RunWindowed(["--level", "UiShowcase", "--window-size", $"{width}x{height}", "--screenshot", shot, "--frames", "10", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // The button sits centred, its bottom 230 canvas units above the window's bottom, 460 × 140 units.
        (double left, double top, double right, double bottom) = Box(picture, Button);
        Assert.Equal(width / 2.0, (left + right) / 2.0, 3.0);
        Assert.Equal(height - (230 * scale), bottom, 3.0);
        Assert.Equal(460 * scale, right - left, 3.0);
        Assert.Equal(140 * scale, bottom - top, 3.0);

        // The half-filled bar: its fill starts 126 units from the left and ends at the middle.
        (double fillLeft, _, double fillRight, _) = Box(picture, Fill);
        Assert.Equal(126 * scale, fillLeft, 3.0);
        Assert.Equal(width / 2.0, fillRight, 3.0);
    }

    [SkippableFact]
    public void AWindowOpenedFromTheKeysRingsItsFocusedButton()
    {
        using var temp = new TempFolder();
        string shot = temp["pause.png"];
        GameResult run = GameProcess.RunWindowed(["--level", "Level01", "--window-size", "540x960", "--screenshot", shot, "--frames", "110", "--data-dir", temp["data"], "--touch-script", "60:key esc"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);
        // The pause card is 700 window pixels high, centred; Resume and Retry are 260 × 75 pixels from 115
        // and 205 pixels below its top. The ring is 4 pixels wide, 5 pixels off the button.
        int overResume = Count(picture, FocusRing, left: 180, top: 232, right: 360, bottom: 243);
        int underRetry = Count(picture, FocusRing, left: 180, top: 412, right: 360, bottom: 423);
        Assert.True(overResume > 300, $"{overResume} pixels of the ring over Resume");
        Assert.Equal(0, underRetry);
    }

    private static int Count(Picture picture, Color colour, int left, int top, int right, int bottom)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                Color c = picture.Pixels[(y * picture.Width) + x];
                if (Math.Abs(c.R - colour.R) <= 6 && Math.Abs(c.G - colour.G) <= 6 && Math.Abs(c.B - colour.B) <= 6)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The bounding box (pixels, y down, edges inclusive-exclusive) of the pixels of one colour.</summary>
    private static (double Left, double Top, double Right, double Bottom) Box(Picture picture, Color colour)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Color c = picture.Pixels[(y * picture.Width) + x];
                if (Math.Abs(c.R - colour.R) <= 2 && Math.Abs(c.G - colour.G) <= 2 && Math.Abs(c.B - colour.B) <= 2)
                {
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        Assert.True(maxX >= 0, $"no pixel of colour {colour.R},{colour.G},{colour.B}");
        return (minX, minY, maxX + 1, maxY + 1);
    }
}
