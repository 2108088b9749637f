using Hopjack.Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Hopjack.Platform.Rendering.SkinnedMesh;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Limbs posed in the vertex shader (see <see cref="SkinShader"/>): each limb's bind pose is
/// uploaded once into a slot of a GPU mesh shared by <see cref="SkinShader.SlotsPerDraw"/> limbs,
/// and a frame only writes each drawn limb's bone matrices and colours into its slot of a uniform
/// array and the triangles of its level of detail into the mesh's index list, then draws each mesh
/// once. A slot whose limb has not been drawn for a while (gone, hidden, off screen) is given to
/// the next limb. Buffers are made when first needed and kept; a steady scene allocates nothing.
/// </summary>
internal sealed class GpuLimbs : IDisposable
{
    /// <summary>Frames a slot keeps a limb that is not drawn.</summary>
    private const int KeepFrames = 120;

    private readonly SkinShader _shader;
    private readonly Material _material;
    private readonly List<Chunk> _chunks = [];
    private readonly Dictionary<SkinnedMeshRenderer, (Chunk Chunk, int Slot)> _placed = [];
    private readonly List<SkinnedMeshRenderer> _stale = [];
    private readonly Matrix4x4[] _skin = new Matrix4x4[SkinPalette.MaxBones];
    private int _frame;

    public GpuLimbs(SkinShader shader, Material material)
    {
        _shader = shader;
        _material = material;
        VerticesPerSlot = (ushort.MaxValue + 1) / shader.SlotsPerDraw;
    }

    /// <summary>The most vertices a limb drawn here may have.</summary>
    public int VerticesPerSlot { get; }

    /// <summary>Starts a frame: slots of limbs not drawn for <see cref="KeepFrames"/> frames are freed.</summary>
    public void Begin()
    {
        _frame++;
        if (_frame % KeepFrames != 0)
        {
            return;
        }
        _stale.Clear();
        foreach ((SkinnedMeshRenderer r, (Chunk chunk, int slot)) in _placed)
        {
            if (_frame - chunk.LastDrawn[slot] > KeepFrames)
            {
                _stale.Add(r);
            }
        }
        foreach (SkinnedMeshRenderer r in _stale)
        {
            (Chunk chunk, int slot) = _placed[r];
            chunk.Owners[slot] = null;
            _placed.Remove(r);
        }
    }

    /// <summary>
    /// Queues a limb with the triangles <paramref name="indices"/> (into all its vertices); false when
    /// it cannot be posed here (too large, too many bones or blend shapes) and must be posed on the CPU.
    /// </summary>
    public bool Add(SkinnedMeshRenderer r, PlatformMesh mesh, ushort[] indices, in SkinColors colors)
    {
        if (!SkinPalette.Fits(r, mesh) || mesh.VertexCount > VerticesPerSlot || indices.Length > 6 * VerticesPerSlot)
        {
            return false;
        }
        if (!_placed.TryGetValue(r, out (Chunk Chunk, int Slot) at) || at.Chunk.Meshes[at.Slot] != mesh)
        {
            if (at.Chunk is null)
            {
                at = Place(r);
            }
            at.Chunk.Upload(at.Slot, mesh, r.BoneCount);
        }
        Chunk c = at.Chunk;
        if (c.IndexCount + indices.Length > c.Indices.Length)
        {
            Draw(c);
        }
        int bones = r.BoneCount;
        r.GetSkinMatrices(_skin);
        SkinPalette.Write(c.Palette, at.Slot, colors, mesh.BlendShapes.Length > 0 ? r.GetBlendShapeWeight(0) : 0f, _skin.AsSpan(0, bones));
        c.HighestSlot = Math.Max(c.HighestSlot, at.Slot);
        c.LastDrawn[at.Slot] = _frame;
        int offset = at.Slot * VerticesPerSlot;
        ushort[] target = c.Indices;
        int n = c.IndexCount;
        for (int i = 0; i < indices.Length; i++)
        {
            target[n + i] = (ushort)(offset + indices[i]);
        }
        c.IndexCount = n + indices.Length;
        return true;
    }

    /// <summary>Draws every queued limb.</summary>
    public void Draw()
    {
        foreach (Chunk c in _chunks)
        {
            Draw(c);
        }
    }

    private void Draw(Chunk c)
    {
        if (c.IndexCount == 0)
        {
            return;
        }
        _shader.SetLimbs(c.Palette.AsSpan(0, (c.HighestSlot + 1) * SkinPalette.Stride));
        Raylib.UpdateMeshBuffer(c.Mesh, Chunk.IndexBuffer, (ReadOnlySpan<ushort>)c.Indices.AsSpan(0, c.IndexCount), 0);
        Mesh draw = c.Mesh;
        draw.TriangleCount = c.IndexCount / 3;
        Raylib.DrawMesh(draw, _material, Matrix4x4.Identity);
        c.IndexCount = 0;
    }

    private (Chunk, int) Place(SkinnedMeshRenderer r)
    {
        foreach (Chunk c in _chunks)
        {
            int free = Array.IndexOf(c.Owners, null);
            if (free >= 0)
            {
                c.Owners[free] = r;
                _placed[r] = (c, free);
                return (c, free);
            }
        }
        var chunk = new Chunk(_shader.SlotsPerDraw, VerticesPerSlot);
        _chunks.Add(chunk);
        chunk.Owners[0] = r;
        _placed[r] = (chunk, 0);
        return (chunk, 0);
    }

    public void Dispose()
    {
        foreach (Chunk c in _chunks)
        {
            Raylib.UnloadMesh(c.Mesh);
        }
        _chunks.Clear();
        _placed.Clear();
    }

    /// <summary>One GPU mesh of limb slots, with its uniform palette and its frame's index list.</summary>
    private sealed class Chunk
    {
        // Raylib's buffer slots.
        public const int IndexBuffer = 6;
        private const int PositionBuffer = 0;
        private const int TexCoordBuffer = 1;
        private const int NormalBuffer = 2;
        private const int TangentBuffer = 4;
        private const int TexCoord2Buffer = 5;

        private readonly int _verticesPerSlot;
        private readonly Vec3[] _positions;
        private readonly Vec3[] _normals;
        private readonly Vector2[] _bones;
        private readonly Vector2[] _weights;
        private readonly Vector4[] _blend;

        public Chunk(int slots, int verticesPerSlot)
        {
            _verticesPerSlot = verticesPerSlot;
            Owners = new SkinnedMeshRenderer?[slots];
            Meshes = new PlatformMesh?[slots];
            LastDrawn = new int[slots];
            Palette = new Vector4[slots * SkinPalette.Stride];
            Indices = new ushort[slots * 6 * verticesPerSlot];
            _positions = new Vec3[verticesPerSlot];
            _normals = new Vec3[verticesPerSlot];
            _bones = new Vector2[verticesPerSlot];
            _weights = new Vector2[verticesPerSlot];
            _blend = new Vector4[verticesPerSlot];
            var mesh = new Mesh(slots * verticesPerSlot, Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocTexCoords2();
            mesh.AllocNormals();
            mesh.AllocTangents();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
            Mesh = mesh;
        }

        public Mesh Mesh { get; }

        public SkinnedMeshRenderer?[] Owners { get; }

        /// <summary>The mesh whose bind pose each slot holds.</summary>
        public PlatformMesh?[] Meshes { get; }

        public int[] LastDrawn { get; }

        public Vector4[] Palette { get; }

        public ushort[] Indices { get; }

        public int IndexCount { get; set; }

        public int HighestSlot { get; set; }

        /// <summary>Writes a limb's bind pose into its slot.</summary>
        public void Upload(int slot, PlatformMesh mesh, int boneCount)
        {
            int n = mesh.VertexCount;
            SkinPalette.BuildVertices(mesh, boneCount, slot, _positions, _normals, _bones, _weights, _blend);
            // Offsets are in bytes.
            int first = slot * _verticesPerSlot;
            Raylib.UpdateMeshBuffer(Mesh, PositionBuffer, (ReadOnlySpan<Vec3>)_positions.AsSpan(0, n), first * 12);
            Raylib.UpdateMeshBuffer(Mesh, TexCoordBuffer, (ReadOnlySpan<Vector2>)_bones.AsSpan(0, n), first * 8);
            Raylib.UpdateMeshBuffer(Mesh, NormalBuffer, (ReadOnlySpan<Vec3>)_normals.AsSpan(0, n), first * 12);
            Raylib.UpdateMeshBuffer(Mesh, TangentBuffer, (ReadOnlySpan<Vector4>)_blend.AsSpan(0, n), first * 16);
            Raylib.UpdateMeshBuffer(Mesh, TexCoord2Buffer, (ReadOnlySpan<Vector2>)_weights.AsSpan(0, n), first * 8);
            Meshes[slot] = mesh;
        }
    }
}
