namespace Hopjack.Platform.Animation;

/// <summary>Placeholder until the engine core lands.</summary>
public sealed class AnimStateMachine
{
    /// <summary>The identifier of a parameter name.</summary>
    public static int ParameterId(string name) => AnimParameterIds.Of(name);
}
