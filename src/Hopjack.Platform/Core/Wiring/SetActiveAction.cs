namespace Hopjack.Platform.Core.Wiring;

/// <summary>Activates or deactivates an object.</summary>
public sealed class SetActiveAction : WiredAction
{
    /// <summary>The object to change.</summary>
    public GameObject? target;

    /// <summary>The active flag to set.</summary>
    public bool active = true;

    /// <inheritdoc/>
    public override void Run()
    {
        if (target.IsAlive())
        {
            target.SetActive(active);
        }
    }

    internal override string? Validate() => target is null ? "a SetActive action needs \"target\"" : null;
}
