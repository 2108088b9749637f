using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The shader of meshes drawn with a <see cref="Hopjack.Platform.Rendering.SurfaceMaterial"/>: the
/// soft directional light over the hemisphere ambient, where the side turned from the light takes
/// the material's "_ColorDim" tint and the ground-facing shade its "_ColorDimExtra" tint instead of
/// a plain darkening of "_BaseColor". Values above 1 (HDR) pass through to the clamp of the frame.
/// </summary>
internal sealed class SurfaceShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 baseColor;
        uniform vec4 dimColor;
        uniform vec4 dimExtraColor;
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

    private readonly int _base;
    private readonly int _dim;
    private readonly int _dimExtra;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _groundColor;

    public SurfaceShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The surface shader did not compile (OpenGL 3.3 is needed).");
        }
        _base = Raylib.GetShaderLocation(Shader, "baseColor");
        _dim = Raylib.GetShaderLocation(Shader, "dimColor");
        _dimExtra = Raylib.GetShaderLocation(Shader, "dimExtraColor");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
    }

    public Shader Shader { get; }

    /// <summary>Sets the light for the draws that follow.</summary>
    public void SetLight(in SceneLight light)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, Vec3.Normalize(light.Direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColor, light.Sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundColor, light.Ground, ShaderUniformDataType.Vec3);
    }

    /// <summary>Sets the material colours for the next draw.</summary>
    public void SetColors(Vector4 baseColor, Vector4 dim, Vector4 dimExtra)
    {
        Raylib.SetShaderValue(Shader, _base, baseColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _dim, dim, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _dimExtra, dimExtra, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
