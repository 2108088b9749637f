/*
 * Feeds argument arrays to HostOptionsParser.TryParse and checks what comes back. Accepted lines
 * are judged by the options they produce, refused ones by the error text, since a refusal has to
 * tell the user which argument was wrong. The tests share no state, so a new option or mistake can
 * be covered by adding a row or a test.
 */
using Hopjack.Desktop.CommandLine;

namespace Hopjack.Desktop.Tests;

public class HostOptionsParserTests
{
    [Fact]
    public void EveryOptionLandsInItsPlace()
    {
        bool ok = HostOptionsParser.TryParse(
            ["--level", "Level 2", "--data-dir", "/tmp/d", "--assets", "a", "--screenshot", "s.png", "--frames", "30", "--window-size", "1280x720", "--record-audio", "out.wav"],
            out HostOptions options, out string error);

        // The parser's error doubles as the assertion message, so an unexpected refusal prints its
        // reason.
        Assert.True(ok, error);
        // Compares the whole object, so an option that was not given must also keep its default.
        // "1280x720" has to arrive as (1280, 720), width first.
        Assert.Equal(new HostOptions { Level = "Level 2", DataDir = "/tmp/d", Assets = "a", ScreenshotPath = "s.png", Frames = 30, WindowSize = (1280, 720), RecordAudioPath = "out.wav" }, options);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug-views" }, true)]
    public void TheDebugViewsCanStartShown(string[] args, bool shown)
    {
        Assert.True(HostOptionsParser.TryParse(args, out HostOptions options, out string error), error);
        Assert.Equal(shown, options.ShowDebugViews);
    }

    /// <summary>
    /// A null frameCost means the option was absent: the 5 of --frames must not end up there. In
    /// turn, --frame-cost 600 leaves Headless false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, null)]
    [InlineData(new[] { "--frame-cost", "600" }, false, 600)]
    public void RunsWithoutAWindowAreRecognised(string[] args, bool headless, int? frameCost)
    {
        Assert.True(HostOptionsParser.TryParse(args, out HostOptions options, out string error), error);
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frameCost, options.FrameCost);
    }

    /// <summary>
    /// Each row breaks one rule. In "--level --headless" the second option is not swallowed as the
    /// level's name, and 50x9000 misses both bounds, 50 being under 100 and 9000 over 8192.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "-3" }, "at least 1, not '-3'")]
    [InlineData(new[] { "--frames", "ten" }, "not 'ten'")]
    [InlineData(new[] { "--level", "--headless" }, "--level needs a value")]
    [InlineData(new[] { "Sandbox" }, "unexpected argument 'Sandbox'")]
    [InlineData(new[] { "--window-size", "1280" }, "WIDTHxHEIGHT in pixels (100 to 8192 each), not '1280'")]
    [InlineData(new[] { "--window-size", "50x9000" }, "not '50x9000'")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "2", "--headless" }, "cannot be combined")]
    [InlineData(new[] { "--autoplay", "--seed", "two" }, "--seed: 'two' is not a whole number")]
    [InlineData(new[] { "--headless", "--frames", "5", "--seed", "3" }, "it needs --autoplay or --autoplay-all")]
    [InlineData(new[] { "--edit", "levels/Level01" }, "--edit: 'levels/Level01' is not a level name")]
    [InlineData(new[] { "--edit", "Level01", "--headless" }, "--edit opens the level editor in a window; it cannot be combined with")]
    [InlineData(new[] { "--edit", "Level01", "--level", "Level02" }, "cannot be combined with --level")]
    [InlineData(new[] { "--record-audio", "a.wav", "--headless", "--frames", "5" }, "--record-audio records the sound a window plays")]
    public void MistakesAreNamed(string[] args, string expected)
    {
        Assert.False(HostOptionsParser.TryParse(args, out _, out string error));
        // Only a fragment has to match, so the wording around it may change.
        Assert.Contains(expected, error);
    }
}
