/*
 * Draws one small level in the real game and judges the result from its screenshot alone. The
 * level is written to a temporary folder, the game runs as a child process for four frames, and
 * the saved picture is searched by colour. Each shape has a colour of its own, so the centroid of
 * the matching pixels tells where that shape was drawn. The run must exit cleanly before the
 * picture is read.
 */
using Hopjack.Desktop.Tests.Support;
using Raylib_cs;

namespace Hopjack.Desktop.Tests.Rendering;

/// <summary>The skinned-mesh, particle and vector-shape passes in a real window.</summary>
public class PresentationPassTests
{
    [SkippableFact]
    public void LimbsParticlesDashesAndDiscsShowWhereTheyAre()
    {
        using var temp = new TempFolder();
        // World x decides the side of the picture: child positions add up, so the limb's bones
        // stand at -1.8, -1.2 and -0.6, the ring at 1.6 and the puff at 0. The grey background
        // (128 in each channel) matches none of the colour tests below.
        string assets = temp.AssetsWithLevel("Passes", """
            {
              "objects": [
                { "name": "Camera", "tag": "MainCamera", "position": [0, 1.5, -6], "components": { "Camera": { "fieldOfView": 60, "clearColor": "#808080" } } },
                { "name": "Sun", "rotation": [35, 0, 0], "components": { "DirectionalLight": {} } },
                { "name": "Root", "id": "a", "position": [-1.8, 0.6, 0], "children": [
                  { "name": "Mid", "id": "b", "position": [0.6, 0.8, 0], "children": [ { "name": "Tip", "id": "c", "position": [0.6, -0.8, 0] } ] } ] },
                { "name": "Limb", "components": { "SkinnedMeshRenderer": { "bones": ["a", "b", "c"], "radius": 0.3,
                  "material": { "_BaseColor": "#ffff00", "_ColorDim": "#0000ff", "_ColorDimExtra": "#0000ff" } } } },
                { "name": "Ring", "position": [1.6, 0.3, 0], "rotation": [-70, 0, 0],
                  "components": { "DiscShape": { "type": "Ring", "radius": 0.7, "thickness": 0.15, "color": "#ff0000" } } },
                { "name": "Dashes", "components": { "PolylineShape": { "points": [[-2.2, 3, 0], [2.2, 3, 0]], "color": "#00ff00", "thickness": 0.15,
                  "dashStyle": { "space": "Meters", "type": "Basic", "size": 0.4, "spacing": 0.4 } } } },
                { "name": "Puff", "position": [0, -0.6, 0], "components": { "ParticleEffect": { "duration": 5, "startLifetime": 5, "startSpeed": 0, "startSize": 0.25,
                  "startColor": "#ff00ff", "endColor": "#ff00ff", "shape": "Sphere", "radius": 0.4, "bursts": [ { "time": 0, "count": 30 } ] } } }
              ]
            }
            """);
        string shot = temp["passes.png"];
        GameResult run = GameProcess.RunWindowed(["--assets", assets, "--level", "Passes", "--screenshot", shot, "--frames", "4", "--data-dir", temp["data"]]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var picture = Picture.Load(shot);
        double mid = picture.Width / 2.0;
        // The limb is lit in its base colour and shaded in its dim tint, on the left.
        (double X, double Y)? lit = picture.Centroid(c => c.R > 150 && c.G > 150 && c.B < 90);
        (double X, double Y)? dim = picture.Centroid(c => c.B > c.R + 60 && c.B > c.G + 60 && c.B > 90);
        Assert.True(lit is { } l && l.X < mid, $"lit limb at {lit}");
        Assert.True(dim is { } d && d.X < mid, $"shaded limb at {dim}");
        (double X, double Y)? ring = picture.Centroid(c => c.R > 150 && c.G < 80 && c.B < 80);
        Assert.True(ring is { } r && r.X > mid, $"ring at {ring}");
        (double X, double Y)? puff = picture.Centroid(c => c.R > 150 && c.B > 150 && c.G < 90);
        // Still particles that live five seconds stay around x = 0, so their mean may stray less
        // than 60 pixels from the middle.
        Assert.True(puff is { } p && Math.Abs(p.X - mid) < 60, $"particles at {puff}");
        // The dashed line: several separate green runs across its row.
        (double X, double Y)? line = picture.Centroid(c => c.G > 150 && c.R < 100 && c.B < 100);
        Assert.NotNull(line);
        // Both ends of the line have the same height and the camera is not tilted, so one row of
        // pixels crosses all the dashes.
        int row = (int)Math.Round(line.Value.Y);
        int runs = 0;
        bool inside = false;
        for (int x = 0; x < picture.Width; x++)
        {
            Color c = picture.Pixels[row * picture.Width + x];
            bool green = c.G > 150 && c.R < 100 && c.B < 100;
            // A run counts only on the step from not green to green, however wide the dash is.
            runs += green && !inside ? 1 : 0;
            inside = green;
        }
        // The line is 4.4 long and a dash with its gap takes 0.8, which makes about 5.5 periods;
        // the range leaves room for how the ends are cut.
        Assert.InRange(runs, 4, 8);
    }
}
