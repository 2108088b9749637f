using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The scene's one lighting model: a directional light with soft wrap-around diffuse over a
/// hemisphere ambient (sky colour from above, ground colour from below). Meshes are drawn as
/// numbered copies, each placed and coloured by its entry of the <c>instances</c> array (see
/// <see cref="InstanceUniforms"/> and <see cref="InstanceBatches"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        INSTANCES
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            int at = instanceBase(vertexTexCoord.x);
            vec4 r0 = instances[at];
            vec4 r1 = instances[at + 1];
            vec4 r2 = instances[at + 2];
            fragColor = instances[at + 3];
            mat3 m = transpose(mat3(r0.xyz, r1.xyz, r2.xyz));
            // For a rotation times a scale, m * (n / s²) is the inverse-transpose normal up to length.
            vec3 invScale2 = vec3(1.0 / dot(m[0], m[0]), 1.0 / dot(m[1], m[1]), 1.0 / dot(m[2], m[2]));
            fragNormal = m * (vertexNormal * invScale2);
            vec4 p = vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(dot(r0, p), dot(r1, p), dot(r2, p), 1.0);
        }
        """;

    // Colours arrive as designers pick them (sRGB); light adds up in linear space and goes back to
    // sRGB at the end, which keeps lit pastels soft instead of blowing out to white.
    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        out vec4 finalColor;
        const float ambientStrength = 0.55;
        const float directStrength = 0.75;
        vec3 toLinear(vec3 c) { return c * c; }
        void main()
        {
            vec3 n = normalize(fragNormal);
            // Wrapped diffuse keeps the side away from the sun from going flat.
            float diffuse = clamp((dot(n, -lightDirection) + 0.2) / 1.2, 0.0, 1.0);
            vec3 ambient = mix(toLinear(groundColor), toLinear(skyColor), n.y * 0.5 + 0.5);
            vec3 light = ambient * ambientStrength + toLinear(lightColor) * (diffuse * directStrength);
            finalColor = vec4(sqrt(toLinear(fragColor.rgb) * light), fragColor.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _groundColor;

    private readonly int _instances;

    public LitShader()
    {
        Shader = InstanceUniforms.Load(
            VertexSource.Replace("INSTANCES", InstanceUniforms.Declarations, StringComparison.Ordinal),
            FragmentSource, "lighting", out int perDraw, out _instances);
        InstancesPerDraw = perDraw;
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
    }

    public Shader Shader { get; }

    /// <summary>How many mesh copies one draw places.</summary>
    public int InstancesPerDraw { get; }

    /// <summary>Sets the placements of the next draw's copies (at most <see cref="InstancesPerDraw"/>).</summary>
    public void SetInstances(ReadOnlySpan<Matrix4x4> placements) => InstanceUniforms.Set(Shader, _instances, placements);

    /// <summary>Sets the light for the draws that follow; <paramref name="direction"/> is in Raylib's space.</summary>
    public void SetLight(Vec3 direction, Vec3 color, Vec3 sky, Vec3 ground)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, Vec3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColor, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _groundColor, ground, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
