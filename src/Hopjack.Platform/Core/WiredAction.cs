namespace Hopjack.Platform.Core;

/// <summary>
/// One listener of a <see cref="WiredEvent"/> set in scene data. The set of actions is closed: play a
/// sound, spawn an effect, set an object active, trigger an animation parameter, call an operation a
/// component exposes for wiring.
/// </summary>
public abstract class WiredAction
{
    /// <summary>
    /// The engine of the object whose event the action listens to, set when the scene data is read; an
    /// action runs in that engine, whichever engine was made last.
    /// </summary>
    public Engine? Owner { get; internal set; }

    /// <summary>Carries the action out.</summary>
    public abstract void Run();

    /// <summary>Checks the action once its references are set; returns a problem or null.</summary>
    internal virtual string? Validate() => null;
}
