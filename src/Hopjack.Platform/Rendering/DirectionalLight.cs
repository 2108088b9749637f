using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>The scene's sun: light along the object's forward axis, plus a sky/ground ambient blend.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The light's colour.</summary>
    public Rgba color = new(1f, 0.97f, 0.92f);

    /// <summary>The light's strength (1 is full).</summary>
    [SceneRange(0, 100)]
    public float intensity = 1f;

    /// <summary>Ambient light from above.</summary>
    public Rgba skyColor = new(0.62f, 0.68f, 0.78f);

    /// <summary>Ambient light from below.</summary>
    public Rgba groundColor = new(0.42f, 0.38f, 0.36f);

    /// <summary>The world direction the light travels in.</summary>
    public Vec3 Direction => Node.Forward;
}
