namespace Hopjack.Platform.Physics;

/// <summary>How a <see cref="PhysicsBody"/> moves.</summary>
public enum BodyMotion
{
    /// <summary>Never moved by physics; follows its node if code moves it.</summary>
    Static = 0,

    /// <summary>Moved by code through its node; pushes dynamic bodies, is never pushed back.</summary>
    Kinematic = 1,

    /// <summary>Moved by the simulation (gravity, contacts, forces, joints); writes its pose to its node.</summary>
    Dynamic = 2,
}
