namespace Hopjack.Platform.Physics;

/// <summary>A solid contact reported to the components of both objects.</summary>
public sealed partial class Collision
{
    /// <summary>Creates a contact report about <paramref name="other"/>.</summary>
    public Collision(Collider other) => Collider = other;

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
}
