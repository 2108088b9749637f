namespace Hopjack.Platform.Maths;

/// <summary>One key of a <see cref="Curve"/>: a value at a time with incoming and outgoing slopes (value per unit of time).</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
