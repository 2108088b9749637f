using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The scene's one lighting model: a directional light with soft wrap-around diffuse over a
/// hemisphere ambient (sky colour from above, ground colour from below). Meshes are drawn
/// instanced, so the model matrix arrives per instance in the <c>instanceTransform</c> attribute,
/// with the instance's colour in its bottom row (see <see cref="InstanceBatches"/>).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            // The instance's colour rides in the projective row of its (affine) placement.
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            mat3 m = mat3(model);
            // For a rotation times a scale, m * (n / s²) is the inverse-transpose normal up to length.
            vec3 invScale2 = vec3(1.0 / dot(m[0], m[0]), 1.0 / dot(m[1], m[1]), 1.0 / dot(m[2], m[2]));
            fragNormal = m * (vertexNormal * invScale2);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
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

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile (OpenGL 3.3 is needed).");
        }
        // Raylib 5.5 feeds the instance transforms through the model-matrix slot as an attribute.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _groundColor = Raylib.GetShaderLocation(Shader, "groundColor");
    }

    public Shader Shader { get; }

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
