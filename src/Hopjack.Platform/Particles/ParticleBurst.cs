namespace Hopjack.Platform.Particles;

/// <summary>Scene data: a number of particles emitted at once at a time of the effect's cycle.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds of game time after the cycle starts.</summary>
    public float time;

    /// <summary>Particles emitted.</summary>
    public int count = 10;
}
