using Raylib_cs;

namespace Hopjack.Desktop.Rendering.Meshes;

/// <summary>
/// A mesh repeated a number of times in one vertex list, each copy's vertices numbered in their
/// texture coordinate's x (0, 1, 2 …) so that a shader can place each copy by its own entry of a
/// uniform array. Software GL runs its whole vertex pipeline once per instance of an instanced draw,
/// which for a crowd of small meshes costs more than their triangles; one draw of many numbered
/// copies runs it once. Drawing the first n copies is drawing the first n × the copy's triangles.
/// </summary>
internal readonly record struct MeshCopies(Mesh Mesh, int Copies, int TrianglesPerCopy)
{
    /// <summary>
    /// How many copies of a mesh of <paramref name="vertexCount"/> vertices fit one list of 16-bit
    /// indices, at most <paramref name="wanted"/> and at least 1.
    /// </summary>
    public static int Fitting(int vertexCount, int wanted) => Math.Clamp((ushort.MaxValue + 1) / Math.Max(1, vertexCount), 1, Math.Max(1, wanted));

    /// <summary>
    /// The vertex data of <paramref name="copies"/> copies: positions and normals repeated, the copy's
    /// number in x of the texture coordinates and <paramref name="texY"/> (per vertex, or 0) in y,
    /// and the triangles of each copy over its own vertices.
    /// </summary>
    public static (Vec3[] Positions, Vec3[]? Normals, Vector2[] TexCoords, ushort[] Indices) Build(
        Vec3[] positions, Vec3[]? normals, float[]? texY, ushort[] indices, int copies)
    {
        int v = positions.Length;
        if (copies < 1 || copies * v > ushort.MaxValue + 1)
        {
            throw new ArgumentOutOfRangeException(nameof(copies), "The copies must fit 16-bit indices.");
        }
        var p = new Vec3[copies * v];
        Vec3[]? n = normals is null ? null : new Vec3[copies * v];
        var t = new Vector2[copies * v];
        ushort[] i = new ushort[copies * indices.Length];
        for (int c = 0; c < copies; c++)
        {
            positions.CopyTo(p, c * v);
            normals?.CopyTo(n!, c * v);
            for (int k = 0; k < v; k++)
            {
                t[(c * v) + k] = new Vector2(c, texY is null ? 0f : texY[k]);
            }
            for (int k = 0; k < indices.Length; k++)
            {
                i[(c * indices.Length) + k] = (ushort)((c * v) + indices[k]);
            }
        }
        return (p, n, t, i);
    }

    /// <summary>Uploads <paramref name="copies"/> copies to the GPU (see <see cref="Build"/>).</summary>
    public static MeshCopies Upload(Vec3[] positions, Vec3[]? normals, float[]? texY, ushort[] indices, int copies)
    {
        (Vec3[] p, Vec3[]? n, Vector2[] t, ushort[] i) = Build(positions, normals, texY, indices, copies);
        var mesh = new Mesh(p.Length, i.Length / 3);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        p.CopyTo(mesh.VerticesAs<Vec3>());
        t.CopyTo(mesh.TexCoordsAs<Vector2>());
        i.CopyTo(mesh.IndicesAs<ushort>());
        if (n is not null)
        {
            mesh.AllocNormals();
            n.CopyTo(mesh.NormalsAs<Vec3>());
        }
        Raylib.UploadMesh(ref mesh, false);
        return new MeshCopies(mesh, copies, indices.Length / 3);
    }

    /// <summary>The mesh set to draw its first <paramref name="count"/> copies.</summary>
    public Mesh First(int count)
    {
        Mesh m = Mesh;
        m.TriangleCount = Math.Clamp(count, 0, Copies) * TrianglesPerCopy;
        return m;
    }
}
