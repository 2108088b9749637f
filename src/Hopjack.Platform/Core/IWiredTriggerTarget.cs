namespace Hopjack.Platform.Core;

/// <summary>A component whose named trigger parameters a wired event can set (an animation state machine).</summary>
public interface IWiredTriggerTarget
{
    /// <summary>Sets the trigger parameter named <paramref name="name"/>; unknown names do nothing.</summary>
    void SetTrigger(string name);
}
