namespace Hopjack.Platform.Animation;

/// <summary>The kind of a state machine parameter.</summary>
public enum AnimParameterType
{
    /// <summary>True or false until code changes it.</summary>
    Bool,

    /// <summary>A number compared against thresholds, or multiplying a state's speed.</summary>
    Float,

    /// <summary>Set by code and cleared by the first transition it lets fire.</summary>
    Trigger,
}
