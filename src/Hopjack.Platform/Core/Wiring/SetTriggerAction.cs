namespace Hopjack.Platform.Core.Wiring;

/// <summary>Sets a trigger parameter of an animation state machine.</summary>
public sealed class SetTriggerAction : WiredAction
{
    /// <summary>The state machine (a component that takes triggers).</summary>
    public IWiredTriggerTarget? target;

    /// <summary>The trigger parameter's name.</summary>
    public string parameter = "";

    /// <inheritdoc/>
    public override void Run()
    {
        if (target is EngineObject o && o.IsAlive())
        {
            target.SetTrigger(parameter);
        }
    }

    internal override string? Validate() => target is null || parameter.Length == 0 ? "a SetTrigger action needs \"target\" and \"parameter\"" : null;
}
