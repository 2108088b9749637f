namespace Hopjack.Platform.Core;

/// <summary>
/// One listener of a <see cref="WiredEvent"/> set in scene data. The set of actions is closed: play a
/// sound, spawn an effect, set an object active, trigger an animation parameter, call an operation a
/// component exposes for wiring.
/// </summary>
public abstract class WiredAction
{
    /// <summary>Carries the action out.</summary>
    public abstract void Run();

    /// <summary>Checks the action once its references are set; returns a problem or null.</summary>
    internal virtual string? Validate() => null;
}
