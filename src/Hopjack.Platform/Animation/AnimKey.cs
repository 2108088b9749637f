namespace Hopjack.Platform.Animation;

/// <summary>
/// One key of a clip channel: a value at a time, with the slopes the curve leaves and arrives with.
/// </summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="Value">The channel's value (position, Euler degrees or scale).</param>
/// <param name="InTangent">Slope arriving at the key, in value units per second (Hermite only).</param>
/// <param name="OutTangent">Slope leaving the key, in value units per second (Hermite only).</param>
public readonly record struct AnimKey(float Time, Vec3 Value, Vec3 InTangent, Vec3 OutTangent);
