/*
 * Exercises the placement file on a real temporary folder: saving and loading, a missing file,
 * broken content, and a saved place handed on to WindowFit. Loads are mostly done through a second
 * PlacementFile on the same folder, so the value must come from the disk and not from the object
 * that saved it. A broken file gives a null place, is renamed out of the way and leaves one
 * message in Problem.
 */
using Hopjack.Desktop.Tests.Support;
using Hopjack.Desktop.Windowing;

namespace Hopjack.Desktop.Tests.Windowing;

/// <summary>The remembered window place in the data folder.</summary>
public class PlacementFileTests
{
    [Fact]
    public void ASavedPlaceReadsBackTheSameAndReplacesTheOneBefore()
    {
        using var temp = new TempFolder();
        var file = new PlacementFile(temp["data"]);
        file.Save(new WindowPlacement(new ScreenRect(10, 20, 300, 500), 0, false));
        // Negative x is a valid place, as on a monitor left of the main one, and every field
        // differs from the first save, so a stale value would show.
        var placement = new WindowPlacement(new ScreenRect(-1500, 40, 600, 1000), 1, true);

        file.Save(placement);

        Assert.Equal(placement, new PlacementFile(temp["data"]).Load());
        Assert.Null(file.Problem);
        // Nothing is left behind by the safe write.
        Assert.Equal([PlacementFile.FileName], Directory.GetFiles(temp["data"]).Select(Path.GetFileName));
    }

    [Fact]
    public void WithoutAFileThereIsNoPlaceAndNoProblem()
    {
        using var temp = new TempFolder();
        var file = new PlacementFile(temp["data"]);

        Assert.Null(file.Load());
        Assert.Null(file.Problem);
    }

    [Theory]
    [InlineData("{ \"x\": 10, \"y\": ", "")]
    [InlineData("[1, 2, 3]", "expected an object")]
    [InlineData("""{ "x": 10, "y": 20, "width": 300, "monitor": 0, "fullscreen": false }""", "'height' must be a whole number")]
    [InlineData("""{ "x": 10, "y": 20, "width": 300, "height": 5.5, "monitor": 0, "fullscreen": false }""", "'height' must be a whole number")]
    [InlineData("""{ "x": 10, "y": 20, "width": 0, "height": 500, "monitor": 0, "fullscreen": false }""", "at least 1")]
    [InlineData("""{ "x": 10, "y": 20, "width": 300, "height": 500, "monitor": 0, "fullscreen": "yes" }""", "'fullscreen' must be true or false")]
    public void ABrokenFileIsSetAsideWithOneMessageAndTheDefaultPlaceUsed(string content, string reason)
    {
        using var temp = new TempFolder();
        // WriteAllText does not create folders, so the data folder has to exist first.
        Directory.CreateDirectory(temp["data"]);
        string path = Path.Combine(temp["data"], PlacementFile.FileName);
        File.WriteAllText(path, content);
        var file = new PlacementFile(temp["data"]);

        Assert.Null(file.Load());

        Assert.NotNull(file.Problem);
        Assert.Contains(reason, file.Problem);
        Assert.Contains("moved to " + path + ".corrupt", file.Problem);
        Assert.DoesNotContain('\n', file.Problem);
        // The file is moved, not copied: the old path is free again and the content survives
        // unchanged under the new name.
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void ASecondBrokenFileKeepsTheFirstOneSetAside()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["data"]);
        string path = Path.Combine(temp["data"], PlacementFile.FileName);
        // The name the broken file would normally get is already taken, which forces the numbered
        // name.
        File.WriteAllText(path + ".corrupt", "first");
        File.WriteAllText(path, "second");

        Assert.Null(new PlacementFile(temp["data"]).Load());

        Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("second", File.ReadAllText(path + ".corrupt-2"));
    }

    [Fact]
    public void ASavedPlaceOffEveryMonitorNowOpensAtTheDefaultPlace()
    {
        using var temp = new TempFolder();
        var file = new PlacementFile(temp["data"]);
        // Saved on a monitor right of this one that is no longer plugged in.
        file.Save(new WindowPlacement(new ScreenRect(2200, 100, 540, 960), 1, false));
        var only = new MonitorArea(new ScreenRect(0, 0, 1920, 1080), new ScreenRect(0, 0, 1920, 1040), 1f);

        WindowPlacement chosen = WindowFit.Choose([only], 0, new PlacementFile(temp["data"]).Load(), null);

        // The saved x of 2200 lies beyond the only monitor, which ends at 1920. The fitted window
        // is 526 by 936, centred at (697, 52), and the monitor index falls back from 1 to 0.
        Assert.Equal(new WindowPlacement(WindowFit.Fit(only.WorkArea, 1f), 0, false), chosen);
    }
}
