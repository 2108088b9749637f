using System.Globalization;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The shader of meshes drawn with a <see cref="Hopjack.Platform.Rendering.SurfaceMaterial"/>: the
/// soft directional light over the hemisphere ambient, where the side turned from the light takes
/// the material's "_ColorDim" tint and the ground-facing shade its "_ColorDimExtra" tint instead of
/// a plain darkening of "_BaseColor". Values above 1 (HDR) pass through to the clamp of the frame.
/// Limbs are drawn in batches (see <see cref="SkinBatch"/>): each vertex names the slot of its
/// limb's colours in the <c>palette</c> uniform, which holds a batch's colour sets three entries each.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform vec4 palette[PALETTE_SIZE];
        out vec3 fragNormal;
        flat out vec4 baseColor;
        flat out vec4 dimColor;
        flat out vec4 dimExtraColor;
        void main()
        {
            int slot = int(vertexTexCoord.x + 0.5) * 3;
            baseColor = palette[slot];
            dimColor = palette[slot + 1];
            dimExtraColor = palette[slot + 2];
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 baseColor;
        flat in vec4 dimColor;
        flat in vec4 dimExtraColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = clamp((dot(n, -lightDirection) + 0.25) / 1.25, 0.0, 1.0);
            // The shade's own colours: deepest toward the ground, the dim tint elsewhere.
            vec3 shade = mix(dimExtraColor.rgb, dimColor.rgb, smoothstep(-0.7, 0.3, n.y));
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = baseColor.rgb * (lightColor * 0.78 + ambient * 0.32);
            vec3 dark = shade * (ambient * 0.55 + 0.45);
            finalColor = vec4(mix(dark, lit, smoothstep(0.0, 1.0, diffuse)), baseColor.a);
        }
        """;

    private readonly int _palette;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _groundColor;

    public SurfaceShader()
        : this(Compile())
    {
    }

    /// <summary>The light's uniforms of another shader with this one's fragment stage (see <see cref="SkinShader"/>).</summary>
    internal SurfaceShader(Shader shader)
    {
        Shader = shader;
        _palette = Raylib.GetShaderLocation(Shader, "palette");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
    }

    public Shader Shader { get; }

    private static Shader Compile()
    {
        string vertex = VertexSource.Replace("PALETTE_SIZE", (SkinBatch.MaxMaterials * SkinBatch.PaletteStride).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Shader shader = Raylib.LoadShaderFromMemory(vertex, FragmentSource);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is needed).");
        }
        return shader;
    }

    /// <summary>Sets the light for the draws that follow.</summary>
    public void SetLight(in SceneLight light)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, Vec3.Normalize(light.Direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColor, light.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundColor, light.Ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the colour sets of the next batch (<see cref="SkinBatch.Palette"/>, <paramref name="materialCount"/> sets).</summary>
    public void SetPalette(Vector4[] palette, int materialCount)
    {
        if (materialCount > 0)
        {
            Raylib.SetShaderValueV(Shader, _palette, palette, ShaderUniformDataType.Vec4, materialCount * SkinBatch.PaletteStride);
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
