namespace Hopjack.Platform.Particles;

/// <summary>One living particle.</summary>
/// <param name="Position">Where it is: world units, in the effect's simulation space.</param>
/// <param name="Velocity">World units per second, in the simulation space.</param>
/// <param name="Age">Seconds of game time since it was emitted.</param>
/// <param name="Lifetime">Seconds of game time it lives.</param>
/// <param name="Size">Its diameter at emission, world units.</param>
public record struct Particle(Vec3 Position, Vec3 Velocity, float Age, float Lifetime, float Size);
