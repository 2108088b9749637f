/*
 * Pins down how one mesh is repeated inside a single set of vertex and index arrays: the count
 * from Fitting goes to Build, whose copies must each point at their own vertices and stay within
 * reach of a 16-bit index.
 */
using Hopjack.Desktop.Rendering.Meshes;

namespace Hopjack.Desktop.Tests.Rendering;

public class MeshCopiesTests
{
    /// <summary>
    /// The count is 65536 divided by the vertices, rounded down, capped at the number wanted and
    /// raised to at least one: 1000 vertices give 65, while 70000 vertices, or no copies wanted,
    /// still give 1.
    /// </summary>
    [Theory]
    [InlineData(24, 128, 128)]
    [InlineData(1000, 128, 65)]
    [InlineData(65536, 128, 1)]
    [InlineData(70000, 128, 1)]
    [InlineData(24, 0, 1)]
    public void AsManyCopiesAsAskedForFitSixteenBitIndices(int vertices, int wanted, int expected) =>
        Assert.Equal(expected, MeshCopies.Fitting(vertices, wanted));

    [Fact]
    public void EachCopyDrawsItsOwnVerticesUnderItsOwnNumber()
    {
        MeshData sphere = MeshBuilder.Sphere();
        float[] shade = [.. sphere.Positions.Select((_, i) => i / 100f)];
        int copies = MeshCopies.Fitting(sphere.Positions.Length, 128);

        (Vec3[] positions, Vec3[]? normals, Vector2[] tex, ushort[] indices) =
            MeshCopies.Build(sphere.Positions, sphere.Normals, shade, sphere.Indices, copies);

        Assert.Equal(copies * sphere.Positions.Length, positions.Length);
        Assert.Equal(copies * sphere.Indices.Length, indices.Length);
        // The first n copies are the first n × the copy's indices: a partial draw shows whole copies.
        for (int i = 0; i < indices.Length; i++)
        {
            int copy = i / sphere.Indices.Length;
            int vertex = indices[i];
            // X carries the copy's number and Y the vertex's shade, so a shader can tell the
            // copies apart within one draw.
            Assert.Equal(copy, (int)tex[vertex].X);
            Assert.Equal(sphere.Indices[i % sphere.Indices.Length], vertex - (copy * sphere.Positions.Length));
            Assert.Equal(sphere.Positions[vertex % sphere.Positions.Length], positions[vertex]);
            Assert.Equal(sphere.Normals[vertex % sphere.Positions.Length], normals![vertex]);
            Assert.Equal(shade[vertex % sphere.Positions.Length], tex[vertex].Y);
        }
    }

    [Fact]
    public void CopiesBeyondSixteenBitIndicesAreRefused()
    {
        MeshData box = MeshBuilder.Box();
        // 65536 / 24 is 2730 in whole numbers, so 2731 copies of 24 vertices would need 65544 of
        // them, eight too many.
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshCopies.Build(box.Positions, box.Normals, null, box.Indices, 65536 / 24 + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshCopies.Build(box.Positions, box.Normals, null, box.Indices, 0));
    }
}
