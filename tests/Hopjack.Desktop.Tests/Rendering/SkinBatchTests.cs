/*
 * Covers SkinBatch, which gathers several limbs into shared vertex, index and palette arrays. A
 * caller asks Fits with the vertex count, index count and colours, and then calls Add. Each vertex
 * carries a slot number that leads to its limb's colours in the palette, and limbs with equal
 * colours share a slot. Clear empties the batch so that slots and indices count from zero again.
 */
using Hopjack.Desktop.Rendering;

namespace Hopjack.Desktop.Tests.Rendering;

public class SkinBatchTests
{
    private static readonly SkinColors Red = new(new Vector4(1f, 0f, 0f, 1f), new Vector4(0.5f, 0f, 0f, 1f), new Vector4(0.2f, 0f, 0f, 1f));
    private static readonly SkinColors Blue = new(new Vector4(0f, 0f, 1f, 1f), new Vector4(0f, 0f, 0.5f, 1f), new Vector4(0f, 0f, 0.2f, 1f));

    /// <summary>
    /// One triangle listed twice, the second time in reverse order. The x differs between limbs and
    /// the z between corners, so an index that lands on a wrong vertex shows up as a wrong
    /// position.
    /// </summary>
    private static (Vec3[] Positions, Vec3[] Normals, ushort[] Indices) Limb(float x) =>
        ([new Vec3(x, 0f, 1f), new Vec3(x, 1f, 2f), new Vec3(x + 1f, 0f, 3f)],
         [Vec3.UnitZ, Vec3.UnitY, -Vec3.UnitZ],
         [0, 1, 2, 2, 1, 0]);

    [Fact]
    public void BatchedLimbsKeepTheirOwnVerticesTrianglesAndColours()
    {
        var batch = new SkinBatch();
        (Vec3[] Positions, Vec3[] Normals, ushort[] Indices)[] limbs = [Limb(0f), Limb(5f), Limb(9f)];
        SkinColors[] colors = [Red, Blue, Red];
        for (int i = 0; i < limbs.Length; i++)
        {
            Assert.True(batch.Fits(3, 6, colors[i]));
            batch.Add(limbs[i].Positions, limbs[i].Normals, limbs[i].Indices, colors[i]);
        }

        // Two colour sets for three limbs: the second red limb reuses the first one's slot.
        Assert.Equal(2, batch.MaterialCount);
        Assert.Equal(9, batch.VertexCount);
        Assert.Equal(18, batch.IndexCount);
        for (int l = 0; l < limbs.Length; l++)
        {
            for (int t = 0; t < limbs[l].Indices.Length; t++)
            {
                // Each batched triangle corner is the limb's own vertex, in Raylib's space, with its limb's colours.
                int v = batch.Indices[(l * 6) + t];
                // The batch's index is shifted by the vertices added before: the second limb's
                // corner 0 becomes 3, and the third's becomes 6. Comparing through both index
                // lists avoids relying on that layout.
                int own = limbs[l].Indices[t];
                Assert.Equal(RenderSpace.ToRaylib(limbs[l].Positions[own]), batch.Positions[v]);
                Assert.Equal(RenderSpace.ToRaylib(limbs[l].Normals[own]), batch.Normals[v]);
                // The slot is stored as a float and picks a group of PaletteStride entries, which
                // starts with base, dim and extra dim in that order.
                int slot = (int)batch.Slots[v].X;
                Assert.Equal(colors[l].Base, batch.Palette[slot * SkinBatch.PaletteStride]);
                Assert.Equal(colors[l].Dim, batch.Palette[(slot * SkinBatch.PaletteStride) + 1]);
                Assert.Equal(colors[l].DimExtra, batch.Palette[(slot * SkinBatch.PaletteStride) + 2]);
            }
        }
    }

    [Fact]
    public void ABatchRefusesWhatWouldOverflowItsIndicesOrPaletteAndStartsOverWhenCleared()
    {
        var batch = new SkinBatch();
        (Vec3[] positions, Vec3[] normals, ushort[] indices) = Limb(0f);
        for (int i = 0; i < SkinBatch.MaxMaterials; i++)
        {
            // The red value i makes each colour set different, so each Add takes a new slot until
            // the palette is full.
            var colors = new SkinColors(new Vector4(i, 0f, 0f, 1f), Vector4.One, Vector4.One);
            Assert.True(batch.Fits(3, 6, colors));
            batch.Add(positions, normals, indices, colors);
        }
        var oneMore = new SkinColors(new Vector4(-1f, 0f, 0f, 1f), Vector4.One, Vector4.One);
        Assert.False(batch.Fits(3, 6, oneMore));
        // A colour set already in the palette still fits; vertices past the 16-bit range never do.
        Assert.True(batch.Fits(3, 6, new SkinColors(new Vector4(0f, 0f, 0f, 1f), Vector4.One, Vector4.One)));
        Assert.False(batch.Fits(SkinBatch.MaxVertices, 6, oneMore));

        batch.Clear();
        Assert.True(batch.IsEmpty);
        // The limits are inclusive: an empty batch takes exactly MaxVertices and MaxIndices.
        Assert.True(batch.Fits(SkinBatch.MaxVertices, SkinBatch.MaxIndices, oneMore));
        batch.Add(positions, normals, indices, oneMore);
        Assert.Equal(0f, batch.Slots[0].X);
        Assert.Equal(oneMore.Base, batch.Palette[0]);
        // With no vertices before it, the limb's indices go in unshifted; only the first six
        // entries belong to it.
        Assert.Equal(indices, batch.Indices.AsSpan(0, 6).ToArray());
    }
}
