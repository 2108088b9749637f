namespace Hopjack.Platform.Animation;

/// <summary>One clip of a blend state and the parameter value at which it plays alone.</summary>
/// <param name="Clip">The clip.</param>
/// <param name="At">The value of the blend's float parameter at which this clip has the full weight.</param>
public readonly record struct AnimBlendMotion(AnimClip Clip, float At);
