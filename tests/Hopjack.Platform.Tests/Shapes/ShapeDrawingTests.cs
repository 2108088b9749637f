using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Shapes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Shapes;

/// <summary>Draws a dashed polyline, one dashed segment per pair of points.</summary>
public sealed class PolylineProbe : ShapeDrawer
{
    public List<Vec3> points = [];
    public DashPattern dashes = new() { type = DashType.Basic, space = DashSpace.Meters, size = 0.25f, spacing = 0.25f };
    public int calls;

    public override void DrawShapes(Camera cam)
    {
        calls++;
        using DrawCommand command = Draw.Command(cam);
        Draw.UseDashes = true;
        Draw.DashStyle = dashes;
        for (int i = 1; i < points.Count; i++)
        {
            Draw.Line(points[i - 1], points[i], 0.1f, Rgba.White);
        }
    }
}

public class ShapeDrawingTests
{
    private static (Engine Engine, Camera Cam) World()
    {
        Engine engine = TestEngine.Create();
        var camObject = new GameObject("Camera");
        camObject.Node.Position = new Vec3(0, 10, 0);
        return (engine, camObject.AddComponent<Camera>());
    }

    [Fact]
    public void EverySegmentOfAPolylineHoldsItsOwnWholeDashesFacingTheCamera()
    {
        (Engine? engine, Camera? cam) = World();
        using (engine)
        {
            PolylineProbe probe = new GameObject("Line").AddComponent<PolylineProbe>();
            // A bend: 1 unit along x, then 1.5 units along z.
            probe.points.AddRange([Vec3.Zero, new Vec3(1, 0, 0), new Vec3(1, 0, 1.5f)]);
            var batch = new ShapeBatch();
            ShapeRendering.Collect(engine, cam, batch);

            Assert.Equal(1, probe.calls);
            // Two periods of 0.5 on the first segment, three on the second: one quad (two triangles) per dash.
            Assert.Equal((2 + 3) * 2, batch.TriangleCount);
            ShapeVertex[] v = batch.Vertices.ToArray();
            // The first dash's corners: 0.1 wide across the line, flat toward the camera above.
            Vec3 across = v[0].Position - v[5].Position;
            Assert.Equal(0.1f, across.Length(), 4);
            Assert.Equal(0f, Vec3.Dot(across, Vec3.UnitX), 4);
            Assert.Equal(0f, Vec3.Dot(across, Vec3.UnitY), 4);
            // The second segment's first dash starts at the bend, not where the first segment's pattern would continue.
            Vec3 start = (v[12].Position + v[17].Position) * 0.5f;
            Assert.Equal(1f, start.X, 4);
            Assert.Equal(0f, start.Z, 4);

            // The drawer's style ends with its command; disabled drawers are not called.
            Assert.False(Draw.UseDashes);
            probe.Enabled = false;
            ShapeRendering.Collect(engine, cam, batch);
            Assert.Equal(0, batch.TriangleCount);
        }
    }

    [Fact]
    public void ADiscStoresANegativeRadiusAsZeroAndDrawsItsRingAtTheRadius()
    {
        (Engine? engine, Camera? cam) = World();
        using (engine)
        {
            DiscShape disc = new GameObject("Disc").AddComponent<DiscShape>();
            disc.thickness = 0.2f;
            disc.Radius = -3f;
            Assert.Equal(0f, disc.Radius);
            var batch = new ShapeBatch();
            ShapeRendering.Collect(engine, cam, batch);
            Assert.Equal(0, batch.TriangleCount);

            disc.Radius = 2f;
            ShapeRendering.Collect(engine, cam, batch);
            Assert.True(batch.TriangleCount > 0);
            foreach (ShapeVertex vertex in batch.Vertices)
            {
                float r = new Vec2(vertex.Position.X, vertex.Position.Z).Length();
                Assert.True(MathF.Abs(r - 1.9f) < 1e-3f || MathF.Abs(r - 2.1f) < 1e-3f, $"corner at radius {r}");
            }
        }
    }

    [Fact]
    public void DrawingOutsideACameraRenderDoesNothing()
    {
        var batch = new ShapeBatch();
        Draw.Line(Vec3.Zero, Vec3.One, 1f, Rgba.White);
        Draw.Disc(Vec3.Zero, Vec3.UnitY, 1f, Rgba.White);
        Assert.False(Draw.IsDrawing);
        Assert.Equal(0, batch.TriangleCount);
    }
}
