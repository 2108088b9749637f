using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Collects mesh instances per mesh during a pass and draws each mesh as numbered copies placed
/// from a uniform array (see <see cref="Meshes.MeshCopies"/>): a level of a few hundred boxes costs
/// a few draws for the boxes, and software GL runs its vertex pipeline once per draw rather than
/// once per instance. Each instance carries its colour in the bottom row of its matrix (unused by
/// an affine placement; <see cref="LitShader"/> reads it back), so any number of colours, animated
/// or not, shares the same batches. Opaque instances draw first, translucent ones after them without
/// writing depth; mirrored placements (a negative scale) turn their triangles inside out and are
/// drawn with the other face culled. Buffers are kept between frames, so a steady scene allocates
/// nothing.
/// </summary>
internal sealed class InstanceBatches
{
    // rlgl's face-culling modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly List<Batch?> _byKey = [];
    private readonly List<Batch> _used = [];

    public void Clear()
    {
        for (int i = 0; i < _used.Count; i++)
        {
            _used[i].Count = 0;
        }
        _used.Clear();
    }

    /// <summary>Adds one instance; <paramref name="raylibModel"/> is already in Raylib's space and layout.</summary>
    public void Add(int meshId, Color color, Matrix4x4 raylibModel)
    {
        bool translucent = color.A < 255;
        // The z mirror at the render boundary flips the determinant's sign twice, so its sign is the placement's.
        bool mirrored = raylibModel.GetDeterminant() < 0f;
        int key = 4 * meshId + (translucent ? 2 : 0) + (mirrored ? 1 : 0);
        while (_byKey.Count <= key)
        {
            _byKey.Add(null);
        }
        Batch batch = _byKey[key] ??= new Batch(meshId, translucent, mirrored);
        if (batch.Count == 0)
        {
            _used.Add(batch);
        }
        // Raylib's M41..M44 is the projective row of the placement, always (0, 0, 0, 1).
        raylibModel.M41 = color.R / 255f;
        raylibModel.M42 = color.G / 255f;
        raylibModel.M43 = color.B / 255f;
        raylibModel.M44 = color.A / 255f;
        batch.Push(raylibModel);
    }

    /// <summary>Draws every group with the material, whose shader is <paramref name="shader"/>.</summary>
    public void Draw(Meshes.MeshLibrary meshes, Material material, LitShader shader)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool translucent = pass == 1;
            if (translucent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            for (int i = 0; i < _used.Count; i++)
            {
                Batch b = _used[i];
                if (b.Translucent != translucent)
                {
                    continue;
                }
                if (b.Mirrored)
                {
                    Rlgl.SetCullFace(CullFront);
                }
                Meshes.MeshCopies copies = meshes.Copies(b.MeshId, shader.InstancesPerDraw);
                int perDraw = Math.Min(copies.Copies, shader.InstancesPerDraw);
                for (int start = 0; start < b.Count; start += perDraw)
                {
                    int n = Math.Min(perDraw, b.Count - start);
                    shader.SetInstances(b.Transforms.AsSpan(start, n));
                    Raylib.DrawMesh(copies.First(n), material, Matrix4x4.Identity);
                }
                if (b.Mirrored)
                {
                    Rlgl.SetCullFace(CullBack);
                }
            }
            if (translucent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
    }

    private sealed class Batch(int meshId, bool translucent, bool mirrored)
    {
        public int MeshId { get; } = meshId;

        public bool Translucent { get; } = translucent;

        public bool Mirrored { get; } = mirrored;

        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public void Push(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Transforms.Length * 2];
                Array.Copy(Transforms, grown, Count);
                Transforms = grown;
            }
            Transforms[Count++] = m;
        }
    }
}
