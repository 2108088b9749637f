namespace Hopjack.Platform.Maths;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>, in world units.</summary>
public readonly record struct Ray(Vec3 Origin, Vec3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vec3 GetPoint(float distance) => Origin + (Direction * distance);
}
