namespace Hopjack.Platform.Animation;

/// <summary>One condition of a transition.</summary>
/// <param name="Parameter">Index of the parameter in the asset's parameter list.</param>
/// <param name="Mode">The test.</param>
/// <param name="Threshold">The number floats are compared with.</param>
public readonly record struct AnimCondition(int Parameter, AnimConditionMode Mode, float Threshold);
