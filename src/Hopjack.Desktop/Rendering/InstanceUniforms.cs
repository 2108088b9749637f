using System.Globalization;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Shaders that place numbered mesh copies (see <see cref="Meshes.MeshCopies"/>) from a uniform
/// array of four vectors per copy: the three rows of its affine placement in Raylib's space and its
/// colour, which is a placement matrix's memory as <see cref="InstanceBatches"/> fills it (colour
/// in the projective row). The array is as long as the driver allows: the largest size that links,
/// down to one every OpenGL 3.3 driver must take.
/// </summary>
internal static class InstanceUniforms
{
    /// <summary>Copies per draw tried first, then the size any driver's minimum uniform space holds.</summary>
    private static readonly int[] Sizes = [128, 48];

    /// <summary>The placement of copy <c>copy</c> (the vertex's texture x), for a shader's <c>main</c>.</summary>
    public const string Declarations = """
        uniform vec4 instances[INSTANCE_VECTORS];
        int instanceBase(float copy) { return int(copy + 0.5) * 4; }
        """;

    /// <summary>
    /// Compiles <paramref name="vertexSource"/> (which names <c>INSTANCE_VECTORS</c> through
    /// <see cref="Declarations"/>) with the largest array that links; <paramref name="perDraw"/> is its copy count.
    /// </summary>
    public static Shader Load(string vertexSource, string fragmentSource, string what, out int perDraw, out int location) =>
        Load(vertexSource, fragmentSource, what, 4, Sizes, "instances", out perDraw, out location);

    /// <summary>
    /// Compiles <paramref name="vertexSource"/> with <c>INSTANCE_VECTORS</c> set to
    /// <paramref name="vectorsPerCopy"/> × the first of <paramref name="sizes"/> that links;
    /// <paramref name="perDraw"/> is that size and <paramref name="location"/> the array <paramref name="array"/>'s.
    /// </summary>
    public static Shader Load(string vertexSource, string fragmentSource, string what, int vectorsPerCopy, ReadOnlySpan<int> sizes, string array, out int perDraw, out int location)
    {
        foreach (int size in sizes)
        {
            string vertex = vertexSource.Replace("INSTANCE_VECTORS", (vectorsPerCopy * size).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            Shader shader = Raylib.LoadShaderFromMemory(vertex, fragmentSource);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
            {
                perDraw = size;
                location = Raylib.GetShaderLocation(shader, array);
                return shader;
            }
        }
        throw new InvalidOperationException($"The {what} shader did not compile (OpenGL 3.3 is needed).");
    }

    /// <summary>Sets the placements of the next draw's copies.</summary>
    public static unsafe void Set(Shader shader, int location, ReadOnlySpan<Matrix4x4> placements)
    {
        if (placements.IsEmpty)
        {
            return;
        }
        fixed (Matrix4x4* p = placements)
        {
            Raylib.SetShaderValueV(shader, location, p, ShaderUniformDataType.Vec4, 4 * placements.Length);
        }
    }

    /// <summary>Sets the first vectors of a uniform array.</summary>
    public static unsafe void Set(Shader shader, int location, ReadOnlySpan<Vector4> vectors)
    {
        if (vectors.IsEmpty)
        {
            return;
        }
        fixed (Vector4* p = vectors)
        {
            Raylib.SetShaderValueV(shader, location, p, ShaderUniformDataType.Vec4, vectors.Length);
        }
    }
}
