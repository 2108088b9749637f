using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Particles;

/// <summary>Scene data: a number of particles emitted at once at a time of the effect's cycle.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds of game time after the cycle starts.</summary>
    [SceneRange(0, 1e4)]
    public float time;

    /// <summary>Particles emitted.</summary>
    [SceneRange(0, 1e4)]
    public int count = 10;
}
