namespace Hopjack.Platform.Core;

/// <summary>
/// Where a component is in its life (<see cref="Component.Lifecycle"/>). The engine alone moves a
/// component on, one step at a time, and refuses a step its life cannot take (<see cref="ComponentLifecycle"/>).
/// </summary>
public enum LifecycleState : byte
{
    /// <summary>On its object; its creation hook (<see cref="Component.Awake"/>) has not run, as the object has not been active since.</summary>
    Created,

    /// <summary>Its creation hook ran; it is not active and enabled, and its first-frame hook (<see cref="Component.Start"/>) is still to come.</summary>
    Awake,

    /// <summary>Between its enable and disable hooks, its first-frame hook still to come before its next frame.</summary>
    Enabled,

    /// <summary>Between its enable and disable hooks and started: the frame passes call it.</summary>
    Running,

    /// <summary>Started, then disabled (its object went inactive or the component was switched off); enabled again, it runs without a new start.</summary>
    Stopped,

    /// <summary>Awake, in a template pool with its copy; taken again it is enabled and starts as a new copy's would.</summary>
    Parked,

    /// <summary>In a template pool with its copy, its creation hook never run (its object was inactive).</summary>
    ParkedAsleep,

    /// <summary>Destroyed: no hook runs again.</summary>
    Destroyed,
}
