namespace Hopjack.Platform.Animation;

/// <summary>A parameter declared by a state machine asset.</summary>
/// <param name="Name">The name code and conditions use.</param>
/// <param name="Type">Its kind.</param>
/// <param name="DefaultValue">Initial value: 0 or 1 for bools and triggers, any number for floats.</param>
public sealed record AnimParameter(string Name, AnimParameterType Type, float DefaultValue)
{
    /// <summary>The identifier code passes to the machine's setters (see <see cref="AnimStateMachine.ParameterId"/>).</summary>
    public int Id { get; } = AnimParameterIds.Of(Name);
}
