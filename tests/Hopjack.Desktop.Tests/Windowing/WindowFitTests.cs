using Hopjack.Desktop.Windowing;

namespace Hopjack.Desktop.Tests.Windowing;

/// <summary>The window the game opens with: fitted to the monitor, or where the player left it.</summary>
public class WindowFitTests
{
    private static readonly MonitorArea Laptop = Monitor(0, 0, 1366, 768, panel: 40);
    private static readonly MonitorArea Desk = Monitor(1366, 0, 1920, 1200, panel: 0);

    [Theory]
    // work area          scale   window
    [InlineData(1920, 1040, 1f, 526, 936)]    // full HD with a panel: 90% of the height
    [InlineData(1920, 1200, 1f, 540, 960)]    // room enough: the classic size
    [InlineData(2560, 1440, 1f, 540, 960)]    // more room does not make it bigger at scale 1
    [InlineData(1366, 728, 1f, 368, 655)]     // the laptop the classic size did not fit
    [InlineData(1280, 720, 1f, 364, 648)]     // the tests' virtual screen
    [InlineData(3840, 2100, 2f, 1063, 1890)]  // 4K at 200%: scaled, then held to 90%
    [InlineData(2560, 1600, 2f, 810, 1440)]
    [InlineData(2880, 1800, 1.5f, 810, 1440)] // 150%: the classic size scaled
    [InlineData(1080, 1880, 1f, 540, 960)]    // a monitor turned upright
    [InlineData(400, 1000, 1f, 399, 711)]     // narrow: the width bounds it
    [InlineData(320, 150, 1f, 180, 320)]      // tiny: never below the smallest window
    [InlineData(1920, 1200, 0f, 540, 960)]    // an unknown scale counts as 1
    [InlineData(1920, 1200, float.NaN, 540, 960)]
    public void TheDefaultWindowIsTheLargestPortraitThatFitsTheWorkArea(int workWidth, int workHeight, float scale, int width, int height)
    {
        ScreenRect window = WindowFit.Fit(new ScreenRect(0, 0, workWidth, workHeight), scale);

        Assert.Equal((width, height), (window.Width, window.Height));
    }

    [Fact]
    public void TheDefaultWindowIsCentredInTheWorkAreaOfItsMonitor()
    {
        // A second monitor right of the first, with a 32-pixel panel along its top.
        ScreenRect window = WindowFit.Fit(new ScreenRect(1920, 32, 1920, 1048), 1f);

        Assert.Equal(new ScreenRect(1920 + ((1920 - 530) / 2), 32 + ((1048 - 943) / 2), 530, 943), window);
    }

    // The default on the laptop, for every place that cannot be used again.
    private static readonly int[] LaptopDefault = [499, 36, 368, 655, 0, 0];

    public static TheoryData<string, int[], int[]> Remembered => new()
    {
        // case, remembered (x, y, width, height, fullscreen, monitor) → chosen (x, y, width, height, monitor, fullscreen)
        { "kept on the laptop", [100, 50, 400, 650, 0, 7], [100, 50, 400, 650, 0, 0] },
        { "kept on the second monitor", [2000, 100, 600, 1000, 0, 7], [2000, 100, 600, 1000, 1, 0] },
        { "fullscreen kept", [2000, 100, 600, 1000, 1, 7], [2000, 100, 600, 1000, 1, 1] },
        { "on a monitor since unplugged", [3400, 100, 540, 960, 0, 7], LaptopDefault },
        { "title bar above every monitor", [100, -300, 400, 650, 0, 7], LaptopDefault },
        { "below every monitor", [100, 1300, 400, 650, 0, 7], LaptopDefault },
        { "mostly left of the desktop", [-380, 50, 400, 650, 0, 7], LaptopDefault },
        { "taller than the monitor it is on", [100, 0, 540, 960, 0, 7], LaptopDefault },
        { "no size", [100, 50, 0, 0, 0, 7], LaptopDefault },
        { "shrunk to one pixel", [100, 50, 1, 1, 0, 7], [100, 50, WindowFit.MinWidth, WindowFit.MinHeight, 0, 0] },
        { "narrower than the smallest window", [100, 50, 120, 650, 0, 7], [100, 50, WindowFit.MinWidth, 650, 0, 0] },
        { "off screen, but its monitor is still there", [-5000, 100, 540, 960, 1, 1], [1366 + 690, 120, 540, 960, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void ARememberedPlaceIsUsedOnlyWhileItIsOnAConnectedMonitor(string situation, int[] remembered, int[] expected)
    {
        var place = new WindowPlacement(new ScreenRect(remembered[0], remembered[1], remembered[2], remembered[3]), remembered[5], remembered[4] == 1);

        WindowPlacement chosen = WindowFit.Choose([Laptop, Desk], 0, place, null);

        var wanted = new WindowPlacement(new ScreenRect(expected[0], expected[1], expected[2], expected[3]), expected[4], expected[5] == 1);
        Assert.True(wanted == chosen, $"{situation}: got {chosen}");
    }

    [Fact]
    public void ASizeFromTheCommandLineWinsCentredAndWindowedOnTheMainMonitor()
    {
        var remembered = new WindowPlacement(new ScreenRect(2000, 100, 600, 1000), 1, true);

        Assert.Equal(
            new WindowPlacement(new ScreenRect(413, 164, 540, 400), 0, false),
            WindowFit.Choose([Laptop, Desk], 0, remembered, (540, 400)));
        // Taller than the laptop's work area: it starts at the top, where its title bar can be grabbed.
        Assert.Equal(
            new WindowPlacement(new ScreenRect(413, 0, 540, 960), 0, false),
            WindowFit.Choose([Laptop, Desk], 0, remembered, (540, 960)));
    }

    [Fact]
    public void WithoutAnyMonitorReportedTheWindowKeepsItsAskedOrClassicSize()
    {
        Assert.Equal(new ScreenRect(0, 0, 540, 960), WindowFit.Choose([], 0, null, null).Window);
        Assert.Equal(new ScreenRect(0, 0, 300, 500), WindowFit.Choose([], 0, null, (300, 500)).Window);
    }

    [Fact]
    public void ASizeFromTheCommandLineBelowTheSmallestWindowIsRaisedToIt()
    {
        Assert.Equal(new ScreenRect(0, 0, WindowFit.MinWidth, WindowFit.MinHeight), WindowFit.Choose([], 0, null, (100, 100)).Window);
        ScreenRect narrow = WindowFit.Choose([Laptop], 0, null, (100, 700)).Window;
        Assert.Equal((WindowFit.MinWidth, 700), (narrow.Width, narrow.Height));
    }

    private static MonitorArea Monitor(int x, int y, int width, int height, int panel)
        => new(new ScreenRect(x, y, width, height), new ScreenRect(x, y, width, height - panel), 1f);
}
