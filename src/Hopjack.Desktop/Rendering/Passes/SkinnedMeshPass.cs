using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Hopjack.Platform.Rendering.SkinnedMesh;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>
/// Draws every active <see cref="SkinnedMeshRenderer"/> the camera may see, at the level of detail
/// its thickness on screen asks for (see <see cref="LimbLod"/>). Opaque limbs of a few bones are
/// posed in the vertex shader from their bone matrices (see <see cref="GpuLimbs"/>), with no vertex
/// upload per frame. The others (translucent ones, and any the shader cannot pose, or all of them
/// where the driver cannot compile that shader) are posed on the CPU and gathered into a
/// <see cref="SkinBatch"/>; each full batch (and the last one) is streamed into a GPU mesh of its
/// own and drawn with <see cref="SurfaceShader"/>, after the shader-posed limbs, in the order they
/// are found, so overlapping translucent limbs blend as they did one by one. The GPU meshes are
/// made when a frame first needs them and kept; a steady scene allocates nothing.
/// </summary>
internal sealed class SkinnedMeshPass : IRenderPass
{
    private readonly List<GpuBatch> _gpu = [];
    private readonly SkinBatch _batch = new();
    private readonly SurfaceShader _shader = new();
    private readonly Material _material;
    private readonly SkinShader? _skinShader;
    private readonly Material _skinMaterial;
    private readonly GpuLimbs? _gpuLimbs;
    private int _drawn;

    public SkinnedMeshPass()
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = _shader.Shader;
        _material = material;
        try
        {
            _skinShader = new SkinShader();
            Material skin = Raylib.LoadMaterialDefault();
            skin.Shader = _skinShader.Shader;
            _skinMaterial = skin;
            _gpuLimbs = new GpuLimbs(_skinShader, skin);
        }
        catch (InvalidOperationException)
        {
            // Every limb is posed on the CPU.
            _skinShader = null;
            _gpuLimbs = null;
        }
    }

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        IReadOnlyList<SkinnedMeshRenderer> renderers = context.Lists.SkinnedMeshes;
        if (renderers.Count == 0)
        {
            return;
        }
        _shader.SetLight(context.Light);
        _skinShader?.SetLight(context.Light);
        _gpuLimbs?.Begin();
        _drawn = 0;
        _batch.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            SkinnedMeshRenderer r = renderers[i];
            PlatformMesh? mesh = r.Mesh;
            if (mesh is null || !SkinBatch.CanHold(mesh.VertexCount, mesh.Indices.Length)
                || !r.GetBounds(out Vec3 centre, out float radius) || !context.Frustum.MaySee(centre, radius))
            {
                continue;
            }
            SurfaceMaterial m = r.SharedMaterial;
            var colors = new SkinColors(
                ToVector(m.GetColor(SurfaceMaterial.BaseColor)),
                ToVector(m.GetColor(SurfaceMaterial.ColorDim)),
                ToVector(m.GetColor(SurfaceMaterial.ColorDimExtra)));
            // A limb only a few pixels thick shows no more of its roundness than a lower level keeps.
            float thickness = context.Frustum.PixelsAcross(centre, 2f * MathF.Max(r.radius, r.tipRadius), context.ViewHeight);
            LimbLod.Far? far = LimbLod.For(mesh, r.sides, LimbLod.Choose(thickness));
            if (colors.Base.W >= 1f && _gpuLimbs is not null && _gpuLimbs.Add(r, mesh, far?.FullIndices ?? mesh.Indices, colors))
            {
                continue;
            }
            ushort[] indices = far?.Indices ?? mesh.Indices;
            ReadOnlySpan<ushort> vertices = far is null ? [] : far.Vertices;
            int vertexCount = far is null ? mesh.VertexCount : far.Vertices.Length;
            if (!_batch.Fits(vertexCount, indices.Length, colors))
            {
                Flush();
            }
            r.Deform();
            _batch.Add(r.DeformedPositions, r.DeformedNormals, vertices, indices, colors);
        }
        _gpuLimbs?.Draw();
        Flush();
        RasterFlush.Now();
    }

    /// <summary>Draws the gathered limbs from a GPU mesh not yet used this frame, and empties the batch.</summary>
    private void Flush()
    {
        if (_batch.IsEmpty)
        {
            return;
        }
        if (_drawn == _gpu.Count)
        {
            _gpu.Add(new GpuBatch());
        }
        // The shader-posed limbs go first, so the CPU-posed translucent ones blend over them.
        _gpuLimbs?.Draw();
        GpuBatch gpu = _gpu[_drawn++];
        _shader.SetPalette(_batch.Palette, _batch.MaterialCount);
        Raylib.DrawMesh(gpu.Upload(_batch), _material, Matrix4x4.Identity);
        _batch.Clear();
    }

    private static Vector4 ToVector(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (GpuBatch gpu in _gpu)
        {
            gpu.Dispose();
        }
        _gpu.Clear();
        Material material = _material;
        material.Shader = default;
        Raylib.UnloadMaterial(material);
        _shader.Dispose();
        if (_skinShader is not null)
        {
            _gpuLimbs?.Dispose();
            Material skin = _skinMaterial;
            skin.Shader = default;
            Raylib.UnloadMaterial(skin);
            _skinShader.Dispose();
        }
    }

    /// <summary>A dynamic GPU mesh as large as a full batch; each frame rewrites the part a batch uses.</summary>
    private sealed class GpuBatch : IDisposable
    {
        // Raylib's buffer slots.
        private const int PositionSlot = 0;
        private const int TexCoordSlot = 1;
        private const int NormalSlot = 2;
        private const int IndexSlot = 6;

        private readonly Mesh _mesh;

        public GpuBatch()
        {
            var mesh = new Mesh(SkinBatch.MaxVertices, SkinBatch.MaxIndices / 3);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocNormals();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
            _mesh = mesh;
        }

        /// <summary>Streams the batch in and returns the mesh set to draw just its triangles.</summary>
        public Mesh Upload(SkinBatch batch)
        {
            int v = batch.VertexCount;
            Raylib.UpdateMeshBuffer(_mesh, PositionSlot, (ReadOnlySpan<Vec3>)batch.Positions.AsSpan(0, v), 0);
            Raylib.UpdateMeshBuffer(_mesh, TexCoordSlot, (ReadOnlySpan<Vector2>)batch.Slots.AsSpan(0, v), 0);
            Raylib.UpdateMeshBuffer(_mesh, NormalSlot, (ReadOnlySpan<Vec3>)batch.Normals.AsSpan(0, v), 0);
            Raylib.UpdateMeshBuffer(_mesh, IndexSlot, (ReadOnlySpan<ushort>)batch.Indices.AsSpan(0, batch.IndexCount), 0);
            Mesh draw = _mesh;
            draw.TriangleCount = batch.IndexCount / 3;
            return draw;
        }

        public void Dispose() => Raylib.UnloadMesh(_mesh);
    }
}
