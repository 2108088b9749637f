namespace Hopjack.Platform.Particles;

/// <summary>How each particle is drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>A round flake facing the camera.</summary>
    Billboard,

    /// <summary>A round flake lying flat (a mark on the ground).</summary>
    Horizontal,
}
