namespace Hopjack.Platform.Animation;

/// <summary>How a clip channel moves from one key to the next.</summary>
public enum AnimInterpolation
{
    /// <summary>A straight line between the two keys.</summary>
    Linear,

    /// <summary>
    /// A cubic Hermite curve through the keys, using each key's in and out tangents (units per second).
    /// Keys without explicit tangents get smooth ones from their neighbours.
    /// </summary>
    Hermite,
}
