using Hopjack.Desktop.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>The game in a real window: it must draw the scene, and draw it the right way round.</summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void SandboxRendersAPictureThatIsNotBlank()
    {
        using var temp = new TempFolder();
        string shot = temp["sandbox.png"];
        // The size asked for wins over the one fitted to the monitor.
        GameResult run = GameProcess.RunWindowed(["--level", "Sandbox", "--window-size", "540x960", "--screenshot", shot, "--frames", "20", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // Lit low-poly shapes over a floor: many shades, and no colour fills almost all of it.
        Assert.True(picture.DistinctColors >= 16, $"only {picture.DistinctColors} colours");
        Assert.True(picture.LargestFlatShare < 0.9, $"one colour covers {picture.LargestFlatShare:P0}");
    }

    [SkippableTheory]
    [InlineData("[0, 0, 1, 1]", 0.0)]
    [InlineData("[0, 0, 1, 0.75]", 0.25)]   // drawn below a strip across the top of the window
    public void TheWorldIsDrawnWhereTheEngineProjectsItAndNotMirrored(string viewport, double stripShare)
    {
        using var temp = new TempFolder();
        // Looking along +z from the origin: +x must end up right, +y up.
        string assets = temp.AssetsWithLevel("Axes", $$"""
            {
              "objects": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 1, -6],
                  "components": { "Camera": { "fieldOfView": 60, "clearColor": "#808080", "viewportRect": {{viewport}} } } },
                { "name": "Sun", "rotation": [40, 10, 0], "components": { "DirectionalLight": {} } },
                { "name": "East", "position": [1.2, 1, 0],
                  "components": { "MeshRenderer": { "mesh": "Box", "size": [0.8, 0.8, 0.8], "color": "#ff0000" } } },
                { "name": "West", "position": [-1.2, 1, 0],
                  "components": { "MeshRenderer": { "mesh": "Sphere", "size": [0.8, 0.8, 0.8], "color": "#0000ff" } } },
                { "name": "Up", "position": [0, 3.2, 0],
                  "components": { "MeshRenderer": { "mesh": "Box", "size": [0.8, 0.8, 0.8], "color": "#00ff00" } } }
              ]
            }
            """);
        string shot = temp["axes.png"];
        GameResult run = GameProcess.RunWindowed(["--assets", assets, "--level", "Axes", "--screenshot", shot, "--frames", "3", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);
        (double X, double Y)? red = picture.Centroid(c => c.R > 2 * c.G + 20 && c.R > 2 * c.B + 20);
        (double X, double Y)? blue = picture.Centroid(c => c.B > 2 * c.R + 20 && c.B > 2 * c.G + 20);
        (double X, double Y)? green = picture.Centroid(c => c.G > 2 * c.R + 20 && c.G > 2 * c.B + 20);
        Assert.NotNull(red);
        Assert.NotNull(blue);
        Assert.NotNull(green);
        double midX = picture.Width / 2.0, midY = picture.Height * (1.0 + stripShare) / 2.0;
        // Nothing of the world is drawn in the strip above the camera's part of the window.
        int stripRows = (int)(picture.Height * stripShare) - 1;
        int drawnInStrip = Enumerable.Range(0, Math.Max(0, stripRows) * picture.Width)
            .Count(i => (picture.Pixels[i].R, picture.Pixels[i].G, picture.Pixels[i].B) != (128, 128, 128));
        Assert.Equal(0, drawnInStrip);
        Assert.True(red.Value.X > midX + 40, $"the +x box is at x = {red.Value.X:F0} of {picture.Width}");
        Assert.True(blue.Value.X < midX - 40, $"the -x sphere is at x = {blue.Value.X:F0} of {picture.Width}");
        Assert.True(green.Value.Y < midY - 100, $"the +y box is at y = {green.Value.Y:F0} of {picture.Height} (from the top)");
        Assert.InRange(green.Value.X, midX - 10, midX + 10);

        // Picking goes through the engine's camera maths: it must agree with what was drawn.
        using var engine = new Engine(new EngineOptions { AssetRoot = assets, ComponentAssemblies = [typeof(Engine).Assembly], RethrowHookExceptions = true });
        // The window was fitted to the screen the test ran on: project onto a screen of its size.
        engine.Screen.Width = picture.Width;
        engine.Screen.Height = picture.Height;
        Scene scene = engine.Scenes.LoadScene("Axes");
        Camera camera = Camera.MainOf(engine)!;
        foreach (((double X, double Y) drawn, string name) in new[] { (red.Value, "East"), (blue.Value, "West"), (green.Value, "Up") })
        {
            Vec3 projected = camera.WorldToScreenPoint(scene.Roots.Single(o => o.Name == name).Node.Position);
            // Screen points count y up from the bottom; the picture counts rows down from the top.
            Assert.True(
                Math.Abs(projected.X - drawn.X) < 12 && Math.Abs(picture.Height - projected.Y - drawn.Y) < 12,
                $"{name}: engine says ({projected.X:F0}, {picture.Height - projected.Y:F0}), drawn at ({drawn.X:F0}, {drawn.Y:F0})");
        }
    }
}
