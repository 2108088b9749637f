using Hopjack.Platform.Rendering;
using PlatformMesh = Hopjack.Platform.Rendering.SkinnedMesh;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// What the limb shader (see <see cref="SkinShader"/>) reads to pose limbs on the GPU: each limb
/// has a slot of <see cref="Stride"/> vectors in a uniform array (its three colours, its blend
/// weight, then three rows per bone of the bone's skinning matrix in Raylib's space), and its bind
/// pose is uploaded once as vertices that name their slot and two bones with their weights. The
/// shader computes what <see cref="SkinnedMeshRenderer.Deform"/> does on the CPU, for limbs of at
/// most <see cref="MaxBones"/> bones and one blend shape.
/// </summary>
internal static class SkinPalette
{
    public const int MaxBones = 4;

    /// <summary>Vectors per limb: colours (3), blend weight (1), bone rows (3 per bone).</summary>
    public const int Stride = 4 + (3 * MaxBones);

    /// <summary>Whether a limb can be posed by the shader.</summary>
    public static bool Fits(SkinnedMeshRenderer r, PlatformMesh mesh) =>
        mesh.BoneWeights is not null && r.BoneCount <= MaxBones && mesh.BlendShapes.Length <= 1;

    /// <summary>
    /// Writes limb slot <paramref name="slot"/>: its colours, its blend weight (the 0..100 weight
    /// of its one shape) and its bones' skinning matrices (game space, row vectors) as Raylib rows.
    /// </summary>
    public static void Write(Span<Vector4> palette, int slot, in SkinColors colors, float blendWeight, ReadOnlySpan<Matrix4x4> skin)
    {
        Span<Vector4> s = palette.Slice(slot * Stride, Stride);
        s[0] = colors.Base;
        s[1] = colors.Dim;
        s[2] = colors.DimExtra;
        s[3] = new Vector4(blendWeight * 0.01f, 0f, 0f, 0f);
        for (int b = 0; b < skin.Length; b++)
        {
            // The z mirror on both sides turns the game's matrix into Raylib's: negate the entries
            // that mix z with another axis. Row j of the shader's matrix is column j of this one.
            ref readonly Matrix4x4 m = ref skin[b];
            int at = 4 + (3 * b);
            s[at] = new Vector4(m.M11, m.M21, -m.M31, m.M41);
            s[at + 1] = new Vector4(m.M12, m.M22, -m.M32, m.M42);
            s[at + 2] = new Vector4(-m.M13, -m.M23, m.M33, -m.M43);
        }
    }

    /// <summary>
    /// The bind-pose vertices of a limb of <paramref name="boneCount"/> bones for slot
    /// <paramref name="slot"/>, in Raylib's space. A one-bone tube's far cap names the joint its
    /// length adds after the bone; that end moves with the bone.
    /// </summary>
    public static void BuildVertices(PlatformMesh mesh, int boneCount, int slot, Span<Vec3> positions, Span<Vec3> normals, Span<Vector2> bones, Span<Vector2> weights, Span<Vector4> blend)
    {
        BoneWeight[] w = mesh.BoneWeights!;
        int last = Math.Max(0, boneCount - 1);
        Vec3[]? deltas = mesh.BlendShapes.Length > 0 ? mesh.BlendShapes[0].Deltas : null;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            positions[v] = RenderSpace.ToRaylib(mesh.Positions[v]);
            normals[v] = RenderSpace.ToRaylib(mesh.Normals[v]);
            BoneWeight bw = w[v];
            bool two = bw.Weight1 > 0f;
            int b0 = Math.Min(bw.Bone0, last);
            bones[v] = new Vector2(b0, two ? Math.Min(bw.Bone1, last) : b0);
            weights[v] = two ? new Vector2(bw.Weight0, bw.Weight1) : new Vector2(1f, 0f);
            Vec3 d = deltas is null ? Vec3.Zero : RenderSpace.ToRaylib(deltas[v]);
            blend[v] = new Vector4(d, slot);
        }
    }

    /// <summary>The shader's sums for one vertex, in C#: its posed position and normal in Raylib's space.</summary>
    internal static (Vec3 Position, Vec3 Normal) Pose(ReadOnlySpan<Vector4> palette, Vec3 position, Vec3 normal, Vector2 bones, Vector2 weights, Vector4 blend)
    {
        int at = (int)(blend.W + 0.5f) * Stride;
        var p = new Vector4(position + (new Vec3(blend.X, blend.Y, blend.Z) * palette[at + 3].X), 1f);
        var n = new Vector4(normal, 0f);
        Vec3 b0p = Place(palette, at + 4 + (3 * (int)(bones.X + 0.5f)), p);
        Vec3 b1p = Place(palette, at + 4 + (3 * (int)(bones.Y + 0.5f)), p);
        Vec3 b0n = Place(palette, at + 4 + (3 * (int)(bones.X + 0.5f)), n);
        Vec3 b1n = Place(palette, at + 4 + (3 * (int)(bones.Y + 0.5f)), n);
        return ((b0p * weights.X) + (b1p * weights.Y), Vec3.Normalize((b0n * weights.X) + (b1n * weights.Y)));

        static Vec3 Place(ReadOnlySpan<Vector4> palette, int row, Vector4 v) =>
            new(Vector4.Dot(palette[row], v), Vector4.Dot(palette[row + 1], v), Vector4.Dot(palette[row + 2], v));
    }
}
