using System.Globalization;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// <see cref="SurfaceShader"/>'s lighting for limbs posed on the GPU: each vertex names its limb's
/// slot (in the tangent's w, its blend-shape offset in xyz), two of the limb's bones (texture x
/// and y) and their weights (second texture coordinates); the slot's colours, blend weight and bone
/// matrices come from the <c>limbs</c> array (see <see cref="SkinPalette"/>).
/// </summary>
internal sealed class SkinShader : IDisposable
{
    /// <summary>Limb slots per draw tried in turn: the most, what fits 4096 uniform components, what fits the 1024 every driver has.</summary>
    private static readonly int[] Sizes = [64, 48, 12];

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform vec4 limbs[INSTANCE_VECTORS];
        out vec3 fragNormal;
        flat out vec4 baseColor;
        flat out vec4 dimColor;
        flat out vec4 dimExtraColor;
        vec3 place(int row, vec4 v) { return vec3(dot(limbs[row], v), dot(limbs[row + 1], v), dot(limbs[row + 2], v)); }
        void main()
        {
            int at = int(vertexTangent.w + 0.5) * STRIDE;
            baseColor = limbs[at];
            dimColor = limbs[at + 1];
            dimExtraColor = limbs[at + 2];
            vec4 p = vec4(vertexPosition + vertexTangent.xyz * limbs[at + 3].x, 1.0);
            vec4 n = vec4(vertexNormal, 0.0);
            int b0 = at + 4 + int(vertexTexCoord.x + 0.5) * 3;
            int b1 = at + 4 + int(vertexTexCoord.y + 0.5) * 3;
            vec3 posed = place(b0, p) * vertexTexCoord2.x + place(b1, p) * vertexTexCoord2.y;
            fragNormal = normalize(place(b0, n) * vertexTexCoord2.x + place(b1, n) * vertexTexCoord2.y);
            gl_Position = mvp * vec4(posed, 1.0);
        }
        """;

    private readonly SurfaceShader _light;
    private readonly int _limbs;

    public SkinShader()
    {
        string vertex = VertexSource.Replace("STRIDE", SkinPalette.Stride.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Shader = InstanceUniforms.Load(vertex, SurfaceShader.FragmentSource, "limb", SkinPalette.Stride, Sizes, "limbs", out int perDraw, out _limbs);
        SlotsPerDraw = perDraw;
        _light = new SurfaceShader(Shader);
    }

    public Shader Shader { get; }

    /// <summary>Limb slots one draw holds.</summary>
    public int SlotsPerDraw { get; }

    /// <summary>Sets the light for the draws that follow.</summary>
    public void SetLight(in SceneLight light) => _light.SetLight(light);

    /// <summary>Sets the first slots of the next draw (<see cref="SkinPalette.Stride"/> vectors each).</summary>
    public void SetLimbs(ReadOnlySpan<Vector4> palette) => InstanceUniforms.Set(Shader, _limbs, palette);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
