using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>
/// Draws a soft dark disc on the ground under every active <see cref="BlobShadow"/>, darkest at the
/// centre. Every shadow is the same unit disc, so they go out as numbered copies of it placed from
/// a uniform array (see <see cref="Meshes.MeshCopies"/>): a crowd's shadows cost a draw or two. Alpha-blended over the floor,
/// depth-tested without writing depth, both faces shown. Buffers are kept between frames, so a
/// steady scene allocates nothing.
/// </summary>
internal sealed class BlobShadowPass : IRenderPass
{
    private const int Segments = 20;

    /// <summary>Where the dark core starts to fade, as a share of the radius.</summary>
    private const float InnerRadius = 0.55f;

    /// <summary>The core's opacity at the inner ring, as a share of the shadow's.</summary>
    private const float InnerOpacity = 0.55f;

    private static readonly Color ShadowColor = RenderSpace.ToColor(new Rgba(0.08f, 0.08f, 0.12f));

    private readonly BlobShader _shader = new();
    private readonly Material _material;
    private readonly Meshes.MeshCopies _discs;
    private Matrix4x4[] _transforms = new Matrix4x4[64];

    public BlobShadowPass()
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = _shader.Shader;
        _material = material;
        (Vec3[] positions, byte[] alphas, ushort[] indices) = BuildDisc();
        float[] opacity = [.. alphas.Select(a => a / 255f)];
        _discs = Meshes.MeshCopies.Upload(positions, null, opacity, indices, Meshes.MeshCopies.Fitting(positions.Length, _shader.InstancesPerDraw));
    }

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        IReadOnlyList<BlobShadow> shadows = context.Lists.Shadows;
        int count = 0;
        for (int i = 0; i < shadows.Count; i++)
        {
            (Vec3 centre, float radius, float opacity) = shadows[i].Current;
            if (opacity <= 0f || radius <= 0f || !context.Frustum.MaySee(centre, radius))
            {
                continue;
            }
            // Just above the floor, so the floor's own depth does not hide it.
            centre.Y += 0.012f;
            if (count == _transforms.Length)
            {
                Array.Resize(ref _transforms, count * 2);
            }
            _transforms[count++] = Placement(centre, radius, opacity);
        }
        if (count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        int perDraw = Math.Min(_discs.Copies, _shader.InstancesPerDraw);
        for (int start = 0; start < count; start += perDraw)
        {
            int n = Math.Min(perDraw, count - start);
            _shader.SetInstances(_transforms.AsSpan(start, n));
            Raylib.DrawMesh(_discs.First(n), _material, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The disc's placement in Raylib's space and layout, with the shadow's colour and opacity in the
    /// projective row that <see cref="BlobShader"/> reads back (as <see cref="InstanceBatches"/> does).
    /// </summary>
    internal static Matrix4x4 Placement(Vec3 centre, float radius, float opacity)
    {
        var m = Matrix4x4.Transpose(Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(RenderSpace.ToRaylib(centre)));
        m.M41 = ShadowColor.R / 255f;
        m.M42 = ShadowColor.G / 255f;
        m.M43 = ShadowColor.B / 255f;
        m.M44 = Math.Clamp(opacity, 0f, 1f);
        return m;
    }

    /// <summary>
    /// The unit disc in the ground plane: a centre, an inner ring and the rim, with the share of the
    /// shadow's opacity each vertex keeps in its alpha (full, <see cref="InnerOpacity"/>, none).
    /// </summary>
    internal static (Vec3[] Positions, byte[] Alphas, ushort[] Indices) BuildDisc()
    {
        var positions = new Vec3[1 + (2 * Segments)];
        byte[] alphas = new byte[positions.Length];
        ushort[] indices = new ushort[Segments * 9];
        alphas[0] = 255;
        for (int s = 0; s < Segments; s++)
        {
            float a = 2f * MathF.PI * s / Segments;
            var d = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a));
            positions[1 + s] = d * InnerRadius;
            alphas[1 + s] = (byte)MathF.Round(InnerOpacity * 255f);
            positions[1 + Segments + s] = d;
            alphas[1 + Segments + s] = 0;
        }
        int k = 0;
        for (int s = 0; s < Segments; s++)
        {
            ushort inner0 = (ushort)(1 + s);
            ushort inner1 = (ushort)(1 + ((s + 1) % Segments));
            ushort outer0 = (ushort)(inner0 + Segments);
            ushort outer1 = (ushort)(inner1 + Segments);
            indices[k++] = 0;
            indices[k++] = inner1;
            indices[k++] = inner0;
            indices[k++] = inner0;
            indices[k++] = inner1;
            indices[k++] = outer1;
            indices[k++] = inner0;
            indices[k++] = outer1;
            indices[k++] = outer0;
        }
        return (positions, alphas, indices);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_discs.Mesh);
        Material material = _material;
        material.Shader = default;
        Raylib.UnloadMaterial(material);
        _shader.Dispose();
    }
}
