using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Shapes;

/// <summary>
/// Coloured world-space triangles collected for one camera render (vector shapes, particles), drawn
/// by the renderer in one go with alpha blending. Grows as needed and is reused from frame to frame,
/// so filling it allocates nothing once it has reached its working size. Main thread only.
/// </summary>
public sealed class ShapeBatch
{
    private ShapeVertex[] _vertices = new ShapeVertex[1024];
    private int _count;

    /// <summary>The triangles' corners, three per triangle, in drawing order.</summary>
    public ReadOnlySpan<ShapeVertex> Vertices => _vertices.AsSpan(0, _count);

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _count / 3;

    /// <summary>Drops every triangle (the storage is kept).</summary>
    public void Clear() => _count = 0;

    /// <summary>Adds one triangle in one colour.</summary>
    public void Triangle(Vec3 a, Vec3 b, Vec3 c, Rgba color) => Triangle(a, b, c, color, color, color);

    /// <summary>Adds one triangle with a colour per corner.</summary>
    public void Triangle(Vec3 a, Vec3 b, Vec3 c, Rgba colorA, Rgba colorB, Rgba colorC)
    {
        if (_count + 3 > _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }
        _vertices[_count++] = new ShapeVertex(a, colorA);
        _vertices[_count++] = new ShapeVertex(b, colorB);
        _vertices[_count++] = new ShapeVertex(c, colorC);
    }

    /// <summary>Adds a quad a-b-c-d as two triangles.</summary>
    public void Quad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Rgba colorA, Rgba colorB, Rgba colorC, Rgba colorD)
    {
        Triangle(a, b, c, colorA, colorB, colorC);
        Triangle(a, c, d, colorA, colorC, colorD);
    }
}
