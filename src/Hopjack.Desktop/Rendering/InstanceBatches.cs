using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Collects mesh instances per (mesh, colour) during a pass and draws each group with one
/// instanced call: a level of a few hundred boxes in a handful of colours costs a handful of
/// draw calls, which is what keeps software GL fast. Opaque groups draw first, translucent ones
/// after them without writing depth. Buffers are kept between frames, so a steady scene allocates
/// nothing.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly Dictionary<long, Batch> _byKey = [];
    private readonly List<Batch> _used = [];

    /// <summary>Number of instances added since the last <see cref="Clear"/>.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Number of groups (draw calls) since the last <see cref="Clear"/>.</summary>
    public int BatchCount => _used.Count;

    public void Clear()
    {
        for (int i = 0; i < _used.Count; i++)
        {
            _used[i].Count = 0;
        }
        _used.Clear();
        InstanceCount = 0;
    }

    /// <summary>Adds one instance; <paramref name="raylibModel"/> is already in Raylib's space and layout.</summary>
    public void Add(int meshId, Color color, in Matrix4x4 raylibModel)
    {
        long key = ((long)meshId << 32) | (uint)(color.R | (color.G << 8) | (color.B << 16) | (color.A << 24));
        if (!_byKey.TryGetValue(key, out Batch? batch))
        {
            batch = new Batch(meshId, color);
            _byKey.Add(key, batch);
        }
        if (batch.Count == 0)
        {
            _used.Add(batch);
        }
        batch.Push(raylibModel);
        InstanceCount++;
    }

    /// <summary>Draws every group with the material's shader, setting its diffuse colour per group.</summary>
    public unsafe void Draw(Meshes.MeshLibrary meshes, Material material)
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
                if ((b.Color.A < 255) != translucent)
                {
                    continue;
                }
                material.Maps[(int)MaterialMapIndex.Albedo].Color = b.Color;
                fixed (Matrix4x4* transforms = b.Transforms)
                {
                    Raylib.DrawMeshInstanced(meshes[b.MeshId], material, transforms, b.Count);
                }
            }
            if (translucent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
    }

    private sealed class Batch(int meshId, Color color)
    {
        public int MeshId { get; } = meshId;

        public Color Color { get; } = color;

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
