namespace Hopjack.Platform.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleEmitterShape
{
    /// <summary>From a disc across the object's forward axis, flying within a cone around that axis.</summary>
    Cone,

    /// <summary>From a sphere's surface, flying outward in every direction.</summary>
    Sphere,
}
