using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The unlit shader of blob shadows, drawn as numbered copies of the disc (see
/// <see cref="InstanceUniforms"/>): each copy's colour and opacity ride in the projective row of
/// its placement (as with <see cref="LitShader"/>), and the disc's second texture coordinate scales
/// the opacity from the dark core to the clear rim.
/// </summary>
internal sealed class BlobShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        INSTANCES
        out vec4 fragColor;
        void main()
        {
            int at = instanceBase(vertexTexCoord.x);
            vec4 color = instances[at + 3];
            fragColor = vec4(color.rgb, color.a * vertexTexCoord.y);
            vec4 p = vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(dot(instances[at], p), dot(instances[at + 1], p), dot(instances[at + 2], p), 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _instances;

    public BlobShader()
    {
        Shader = InstanceUniforms.Load(
            VertexSource.Replace("INSTANCES", InstanceUniforms.Declarations, StringComparison.Ordinal),
            FragmentSource, "shadow", out int perDraw, out _instances);
        InstancesPerDraw = perDraw;
    }

    public Shader Shader { get; }

    /// <summary>How many disc copies one draw places.</summary>
    public int InstancesPerDraw { get; }

    /// <summary>Sets the placements of the next draw's copies (at most <see cref="InstancesPerDraw"/>).</summary>
    public void SetInstances(ReadOnlySpan<Matrix4x4> placements) => InstanceUniforms.Set(Shader, _instances, placements);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
