namespace Hopjack.Platform.Core;

/// <summary>
/// The steps a component's life may take; the engine checks every move against them (<see cref="Component.MoveTo"/>):
/// <code>
/// Created      -> Awake (creation hook), ParkedAsleep (its copy goes into a pool), Destroyed
/// Awake        -> Enabled (enable hook), Parked, Destroyed
/// Enabled      -> Running (first-frame hook), Awake (disabled before it started)
/// Running      -> Stopped (disable hook)
/// Stopped      -> Running (enabled again: no new start), Parked, Destroyed
/// Parked       -> Awake (taken again: it starts anew), Destroyed
/// ParkedAsleep -> Created (taken again), Destroyed
/// </code>
/// A component that is active and enabled is neither parked nor destroyed: its disable hook comes first.
/// </summary>
internal static class ComponentLifecycle
{
    /// <summary>True when a component may move from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static bool Allows(LifecycleState from, LifecycleState to) => (from, to) switch
    {
        (LifecycleState.Created, LifecycleState.Awake or LifecycleState.ParkedAsleep or LifecycleState.Destroyed) => true,
        (LifecycleState.Awake, LifecycleState.Enabled or LifecycleState.Parked or LifecycleState.Destroyed) => true,
        (LifecycleState.Enabled, LifecycleState.Running or LifecycleState.Awake) => true,
        (LifecycleState.Running, LifecycleState.Stopped) => true,
        (LifecycleState.Stopped, LifecycleState.Running or LifecycleState.Parked or LifecycleState.Destroyed) => true,
        (LifecycleState.Parked, LifecycleState.Awake or LifecycleState.Destroyed) => true,
        (LifecycleState.ParkedAsleep, LifecycleState.Created or LifecycleState.Destroyed) => true,
        _ => false,
    };

    /// <summary>True once the creation hook ran (so the destruction hook is due).</summary>
    public static bool HasWoken(LifecycleState state) => state is not (LifecycleState.Created or LifecycleState.ParkedAsleep);

    /// <summary>True between the enable and disable hooks.</summary>
    public static bool IsActiveAndEnabled(LifecycleState state) => state is LifecycleState.Enabled or LifecycleState.Running;

    /// <summary>True while the component waits in a template pool.</summary>
    public static bool IsParked(LifecycleState state) => state is LifecycleState.Parked or LifecycleState.ParkedAsleep;
}
