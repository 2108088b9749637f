/*
 * Verifies the geometry that MeshBuilder generates, through properties that hold for any
 * tessellation rather than through stored vertex lists. Build maps a shape name to a mesh, and the
 * theories feed it names from Shapes or from their own rows. The checks cover winding against
 * normals, closed surfaces and outer bounds. A new shape needs an entry in Shapes and an arm in
 * Build.
 */
using Hopjack.Desktop.Rendering.Meshes;

namespace Hopjack.Desktop.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// The flag says whether the surface is closed. The tiny and far entries repeat shapes with
    /// explicit, low ring and segment counts, where winding or seam mistakes would show up
    /// differently.
    /// </summary>
    public static TheoryData<string, bool> Shapes => new()
    {
        { "box", true },
        { "plane", false },
        { "sphere", true },
        { "capsule", true },
        { "cylinder", true },
        { "cone", true },
        { "roundedbox", true },
        { "torus", true },
        { "disc", false },
        { "tinysphere", true },
        { "farcapsule", true },
        { "farcylinder", true },
        { "farcone", true },
    };

    /// <summary>
    /// Derived from Shapes so that the winding test and the hole test cannot drift apart in what
    /// they cover.
    /// </summary>
    public static TheoryData<string> ShapeNames => new(Shapes.Select(row => (string)row[0]));

    private static MeshData Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(),
        "plane" => MeshBuilder.Plane(),
        "sphere" => MeshBuilder.Sphere(),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f),
        "cylinder" => MeshBuilder.Cylinder(),
        "cone" => MeshBuilder.Cone(),
        "roundedbox" => MeshBuilder.RoundedBox(),
        "torus" => MeshBuilder.Torus(),
        "disc" => MeshBuilder.Disc(),
        "tinysphere" => MeshBuilder.Sphere(rings: 4, segments: 6),
        "farcapsule" => MeshBuilder.Capsule(0.5f, 2f, capRings: 2, segments: 8),
        "farcylinder" => MeshBuilder.Cylinder(6),
        "farcone" => MeshBuilder.Cone(6),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(ShapeNames))]
    public void TrianglesFaceOutwardAndAgreeWithTheirNormals(string shape)
    {
        MeshData mesh = Build(shape);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var cross = Vec3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product's length is twice the triangle's area, so this rejects slivers and
            // repeated corners before Normalize would divide by almost zero.
            Assert.True(cross.Length() > 1e-6f, $"{shape}: triangle {t} is degenerate");
            var face = Vec3.Normalize(cross);
            // Counter-clockwise seen from outside: the winding's normal points the way the surface does.
            foreach (int v in new[] { a, b, c })
            {
                // A dot product of 0.2 allows about 78 degrees between face and vertex normal.
                // Smooth normals on coarse meshes lean away from the flat face, so demanding near
                // equality would fail good shapes.
                Assert.True(Vec3.Dot(face, mesh.Normals[v]) > 0.2f, $"{shape}: triangle {t} winds against vertex {v}'s normal");
                Assert.Equal(1f, mesh.Normals[v].Length(), 3);
            }
            Vec3 centre = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            // The flat shapes lie in the plane y = 0 through the reference point, where this
            // product would be zero, so they have no inside to test against.
            if (shape is not ("plane" or "disc"))
            {
                Assert.True(Vec3.Dot(face, centre - Inside(shape, centre)) > 0f, $"{shape}: triangle {t} faces inward");
            }
        }
    }

    /// <summary>A point inside the solid near <paramref name="p"/>: the centre, or for the ring the middle of its tube.</summary>
    private static Vec3 Inside(string shape, Vec3 p)
    {
        if (shape != "torus")
        {
            return Vec3.Zero;
        }
        var flat = new Vec3(p.X, 0f, p.Z);
        // The ring's outer radius is 0.5 and its tube radius 0.125, which puts the tube's middle
        // at 0.5 - 0.125 = 0.375 from the axis. A point at (0.5, 0, 0) thus gives (0.375, 0, 0).
        // Points on the axis have no direction to normalize and fall back to the centre.
        return flat.LengthSquared() > 1e-8f ? Vec3.Normalize(flat) * 0.375f : Vec3.Zero;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesHaveNoHoles(string shape, bool closed)
    {
        MeshData mesh = Build(shape);
        // Every edge of a closed surface is shared by exactly two triangles, once in each direction.
        var edges = new Dictionary<(Vec3, Vec3), int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                // Edges are keyed by position instead of index, because vertices that share a
                // place but differ in normal would otherwise look like a gap.
                Vec3 from = Round(mesh.Positions[mesh.Indices[3 * t + k]]);
                Vec3 to = Round(mesh.Positions[mesh.Indices[3 * t + (k + 1) % 3]]);
                edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
            }
        }
        // An edge counts as open when it is used more than once in one direction or has no
        // opposite. A lone triangle would give 3.
        int open = edges.Count(e => e.Value != 1 || !edges.ContainsKey((e.Key.Item2, e.Key.Item1)));
        if (closed)
        {
            Assert.Equal(0, open);
        }
        else
        {
            // The flat shapes must show a rim, which also proves that the count can detect an
            // opening.
            Assert.NotEqual(0, open);
        }

        // Rounding to four decimals merges corners computed along different routes, and adding 0f
        // turns negative zero into positive zero, so both give the same key.
        static Vec3 Round(Vec3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
    }

    /// <summary>
    /// Half sizes follow from the dimensions: the capsule of height 2 reaches 1 up and down, and
    /// the flat shapes have no height.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 0.5f)]
    [InlineData("plane", 0.5f, 0f)]
    [InlineData("sphere", 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f)]
    [InlineData("cylinder", 0.5f, 0.5f)]
    [InlineData("cone", 0.5f, 0.5f)]
    [InlineData("roundedbox", 0.5f, 0.5f)]
    [InlineData("torus", 0.5f, 0.125f)]
    [InlineData("disc", 0.5f, 0f)]
    public void ShapesFillTheirNominalBounds(string shape, float halfWidth, float halfHeight)
    {
        MeshData mesh = Build(shape);
        Vec3 min = mesh.Positions.Aggregate(Vec3.Min), max = mesh.Positions.Aggregate(Vec3.Max);
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);
        // Round shapes do not reach ±0.5 in z exactly with 12 segments; they must come close and never pass it.
        Assert.InRange(max.Z, halfWidth * 0.96f, halfWidth + 1e-4f);
        Assert.InRange(min.Z, -halfWidth - 1e-4f, -halfWidth * 0.96f);
    }
}
