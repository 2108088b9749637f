using Hopjack.Platform.Shapes;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="ShapeBatch"/> of coloured world triangles (vector shapes, particles, shadows)
/// through rlgl: alpha-blended, depth-tested but not writing depth, both faces shown. Converts the
/// game's left-handed positions at the render boundary. Allocates nothing.
/// </summary>
internal static class ShapeBatchDrawer
{
    public static void Draw(ShapeBatch batch)
    {
        if (batch.TriangleCount == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        ReadOnlySpan<ShapeVertex> v = batch.Vertices;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            // Flushes and resumes the batch when it is full, so a triangle is never split.
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(v[i]);
            Vertex(v[i + 1]);
            Vertex(v[i + 2]);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(in ShapeVertex v)
    {
        var c = RenderSpace.ToColor(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vec3 p = RenderSpace.ToRaylib(v.Position);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
