using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Raylib_cs;
using PlatformMesh = Hopjack.Platform.Rendering.SkinnedMesh;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>
/// Draws every active <see cref="SkinnedMeshRenderer"/>: poses its mesh on the CPU for its bones and
/// blend-shape weights, streams the vertices into its own GPU mesh and draws it with
/// <see cref="SurfaceShader"/> in its material's colours. GPU meshes are made when a renderer first
/// shows and freed when it is destroyed; a steady scene allocates nothing.
/// </summary>
internal sealed class SkinnedMeshPass : IRenderPass
{
    private readonly List<SkinnedMeshRenderer> _renderers = [];
    private readonly Dictionary<SkinnedMeshRenderer, GpuSkin> _skins = [];
    private readonly List<SkinnedMeshRenderer> _gone = [];
    private readonly SurfaceShader _shader = new();
    private readonly Material _material;

    public SkinnedMeshPass()
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = _shader.Shader;
        _material = material;
    }

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        ReleaseDestroyed();
        _renderers.Clear();
        context.Engine.FindAll(_renderers);
        if (_renderers.Count == 0)
        {
            return;
        }
        _shader.SetLight(context.Light);
        for (int i = 0; i < _renderers.Count; i++)
        {
            SkinnedMeshRenderer r = _renderers[i];
            PlatformMesh? mesh = r.Mesh;
            if (mesh is null || !r.GetBounds(out Vec3 centre, out float radius) || !context.Frustum.MaySee(centre, radius))
            {
                continue;
            }
            if (!_skins.TryGetValue(r, out GpuSkin? skin) || skin.Source != mesh)
            {
                skin?.Dispose();
                skin = new GpuSkin(mesh);
                _skins[r] = skin;
            }
            r.Deform();
            skin.Upload(r.DeformedPositions, r.DeformedNormals);
            SurfaceMaterial m = r.SharedMaterial;
            _shader.SetColors(ToVector(m.GetColor(SurfaceMaterial.BaseColor)), ToVector(m.GetColor(SurfaceMaterial.ColorDim)), ToVector(m.GetColor(SurfaceMaterial.ColorDimExtra)));
            Raylib.DrawMesh(skin.Mesh, _material, Matrix4x4.Identity);
        }
    }

    private void ReleaseDestroyed()
    {
        foreach (SkinnedMeshRenderer r in _skins.Keys)
        {
            if (!r.IsAlive())
            {
                _gone.Add(r);
            }
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            _skins[_gone[i]].Dispose();
            _skins.Remove(_gone[i]);
        }
        _gone.Clear();
    }

    private static Vector4 ToVector(Rgba c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (GpuSkin skin in _skins.Values)
        {
            skin.Dispose();
        }
        _skins.Clear();
        Material material = _material;
        material.Shader = default;
        Raylib.UnloadMaterial(material);
        _shader.Dispose();
    }

    /// <summary>A renderer's mesh on the GPU, with vertex and normal buffers rewritten every frame.</summary>
    private sealed class GpuSkin : IDisposable
    {
        private readonly Vec3[] _positions;
        private readonly Vec3[] _normals;

        public unsafe GpuSkin(PlatformMesh source)
        {
            Source = source;
            var mesh = new Mesh(source.VertexCount, source.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            for (int i = 0; i < source.VertexCount; i++)
            {
                mesh.VerticesAs<Vec3>()[i] = RenderSpace.ToRaylib(source.Positions[i]);
                mesh.NormalsAs<Vec3>()[i] = RenderSpace.ToRaylib(source.Normals[i]);
            }
            // The z mirror turns the game's clockwise triangles into Raylib's counter-clockwise front faces.
            source.Indices.CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, true);
            Mesh = mesh;
            _positions = new Vec3[source.VertexCount];
            _normals = new Vec3[source.VertexCount];
        }

        public PlatformMesh Source { get; }

        public Mesh Mesh { get; }

        public void Upload(ReadOnlySpan<Vec3> positions, ReadOnlySpan<Vec3> normals)
        {
            for (int i = 0; i < _positions.Length; i++)
            {
                _positions[i] = RenderSpace.ToRaylib(positions[i]);
                _normals[i] = RenderSpace.ToRaylib(normals[i]);
            }
            // Raylib's buffer slots: 0 positions, 2 normals.
            Raylib.UpdateMeshBuffer(Mesh, 0, (ReadOnlySpan<Vec3>)_positions, 0);
            Raylib.UpdateMeshBuffer(Mesh, 2, (ReadOnlySpan<Vec3>)_normals, 0);
        }

        public void Dispose() => Raylib.UnloadMesh(Mesh);
    }
}
