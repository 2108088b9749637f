using Hopjack.Desktop.Tests.Support;
using Raylib_cs;

namespace Hopjack.Desktop.Tests;

/// <summary>The UI drawn in a real window: laid out by its anchors at any window size.</summary>
public class UiWindowTests
{
    // Colours of the showcase scene's button and progress fill, drawn flat (opaque, unlit).
    private static readonly Color Button = new(242, 153, 74, 255);
    private static readonly Color Fill = new(124, 196, 164, 255);

    // The ring around a focused button (UIButton's default focus colour), and the pause window's Retry
    // (highlighted when the virtual screen's pointer happens to rest on it).
    private static readonly Color FocusRing = new(38, 51, 69, 255);
    private static readonly Color PauseRetry = new(143, 184, 222, 255);
    private static readonly Color PauseRetryUnderTheMouse = new(137, 176, 212, 255);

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
        // A level of its own opens at once, in the first frame: Esc finds it in play however busy the machine.
        string assets = new TempAssets(temp["assets"]).CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds").CopyFromRepo("fonts").Level("Paused", """
            { "objects": [
              { "template": "GameManager" }, { "template": "InputRig" }, { "template": "LevelUi" },
              { "name": "Level", "components": { "LevelController": {} } },
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 14, -8], "rotation": [55, 0, 0], "components": { "Camera": {} } },
              { "template": "Creature" } ] }
            """).Root;
        string shot = temp["pause.png"];
        GameResult run = GameProcess.RunWindowed(["--assets", assets, "--level", "Paused", "--window-size", "540x960", "--screenshot", shot, "--frames", "90", "--data-dir", temp["data"], "--touch-script", "30:key esc"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);
        // One ring, round the first button (Resume, right above Retry): the button's 260 × 75 pixels and, on
        // each side, the 5-pixel gap and the 4-pixel band.
        (double left, double top, double right, double bottom) = Box(picture, FocusRing);
        (double retryLeft, double retryTop, double retryRight, _) = Box(picture, PauseRetry, PauseRetryUnderTheMouse);
        Assert.Equal(278, right - left, 4.0);
        Assert.Equal(93, bottom - top, 4.0);
        Assert.Equal((retryLeft + retryRight) / 2, (left + right) / 2, 2.0);
        Assert.InRange(retryTop - bottom, 0, 30);
    }

    /// <summary>The bounding box (pixels, y down, edges inclusive-exclusive) of the pixels of one of the colours.</summary>
    private static (double Left, double Top, double Right, double Bottom) Box(Picture picture, params Color[] colours)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Color c = picture.Pixels[(y * picture.Width) + x];
                if (Array.Exists(colours, k => Math.Abs(c.R - k.R) <= 2 && Math.Abs(c.G - k.G) <= 2 && Math.Abs(c.B - k.B) <= 2))
                {
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        Assert.True(maxX >= 0, $"no pixel of colour {string.Join(" or ", colours.Select(static k => $"{k.R},{k.G},{k.B}"))}");
        return (minX, minY, maxX + 1, maxY + 1);
    }
}
