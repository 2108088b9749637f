namespace Hopjack.Desktop.Rendering;

/// <summary>The three colours a skinned limb is shaded with: base, the dim side's tint and the ground-facing tint.</summary>
internal readonly record struct SkinColors(Vector4 Base, Vector4 Dim, Vector4 DimExtra);

/// <summary>
/// Posed limbs gathered into one vertex list so that a crowd costs one upload and one draw per
/// batch instead of two uploads and one draw per limb (on software GL the per-call cost, not the
/// triangles, is what a few hundred characters pay for). Vertices arrive in the game's space and
/// are stored in Raylib's; each vertex carries the slot of its limb's colours in a small palette
/// that the shader looks up (see <see cref="SurfaceShader"/>), so limbs of any colours share a
/// batch. A batch holds at most <see cref="MaxVertices"/> vertices (16-bit indices),
/// <see cref="MaxIndices"/> indices and <see cref="MaxMaterials"/> colour sets; the caller draws
/// it and clears it when the next limb does not <see cref="Fits"/>. Buffers are made once, so
/// gathering allocates nothing.
/// </summary>
internal sealed class SkinBatch
{
    public const int MaxVertices = 65536;
    public const int MaxIndices = 6 * MaxVertices;
    public const int MaxMaterials = 64;

    /// <summary>Palette entries per colour set (base, dim, dim extra).</summary>
    public const int PaletteStride = 3;

    private readonly Dictionary<SkinColors, int> _slots = new(MaxMaterials);

    public Vec3[] Positions { get; } = new Vec3[MaxVertices];

    public Vec3[] Normals { get; } = new Vec3[MaxVertices];

    /// <summary>Per vertex, x is the palette slot of its colours (y unused).</summary>
    public Vector2[] Slots { get; } = new Vector2[MaxVertices];

    public ushort[] Indices { get; } = new ushort[MaxIndices];

    /// <summary><see cref="PaletteStride"/> entries per colour set in use, by slot.</summary>
    public Vector4[] Palette { get; } = new Vector4[MaxMaterials * PaletteStride];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int MaterialCount => _slots.Count;

    public bool IsEmpty => IndexCount == 0;

    /// <summary>Whether a limb of this size could fit an empty batch at all.</summary>
    public static bool CanHold(int vertexCount, int indexCount) => vertexCount <= MaxVertices && indexCount <= MaxIndices;

    /// <summary>Whether a limb of this size and these colours fits what is left of the batch.</summary>
    public bool Fits(int vertexCount, int indexCount, in SkinColors colors) =>
        VertexCount + vertexCount <= MaxVertices
        && IndexCount + indexCount <= MaxIndices
        && (_slots.Count < MaxMaterials || _slots.ContainsKey(colors));

    /// <summary>
    /// Appends a posed limb (positions and normals in the game's space, indices into them). The
    /// caller has checked <see cref="Fits"/>.
    /// </summary>
    public void Add(ReadOnlySpan<Vec3> positions, ReadOnlySpan<Vec3> normals, ReadOnlySpan<ushort> indices, in SkinColors colors) =>
        Add(positions, normals, [], indices, colors);

    /// <summary>
    /// Appends the vertices of a posed limb named by <paramref name="vertices"/> (all of them when
    /// empty), with <paramref name="indices"/> counting in that selection. The caller has checked <see cref="Fits"/>.
    /// </summary>
    public void Add(ReadOnlySpan<Vec3> positions, ReadOnlySpan<Vec3> normals, ReadOnlySpan<ushort> vertices, ReadOnlySpan<ushort> indices, in SkinColors colors)
    {
        if (!_slots.TryGetValue(colors, out int slot))
        {
            slot = _slots.Count;
            _slots.Add(colors, slot);
            Palette[(slot * PaletteStride) + 0] = colors.Base;
            Palette[(slot * PaletteStride) + 1] = colors.Dim;
            Palette[(slot * PaletteStride) + 2] = colors.DimExtra;
        }
        int first = VertexCount;
        var slotCoord = new Vector2(slot, 0f);
        int count = vertices.IsEmpty ? positions.Length : vertices.Length;
        for (int i = 0; i < count; i++)
        {
            int v = vertices.IsEmpty ? i : vertices[i];
            Positions[first + i] = RenderSpace.ToRaylib(positions[v]);
            Normals[first + i] = RenderSpace.ToRaylib(normals[v]);
            Slots[first + i] = slotCoord;
        }
        // The z mirror turns the game's clockwise triangles into Raylib's counter-clockwise front faces,
        // so the limb's own order stands; only the offset into the shared list is added.
        int at = IndexCount;
        for (int i = 0; i < indices.Length; i++)
        {
            Indices[at + i] = (ushort)(first + indices[i]);
        }
        VertexCount = first + count;
        IndexCount = at + indices.Length;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _slots.Clear();
    }
}
