namespace Hopjack.Platform.Animation;

/// <summary>
/// Code attached to a state of a state machine asset (by type name), told when the state is entered
/// and left. Every machine that runs the asset gets its own instance per state, made with the
/// parameterless constructor. Notifications arrive during the machine's update on the main thread.
/// </summary>
public abstract class AnimStateBehaviour
{
    /// <summary>
    /// The state became the destination of a transition (or the layer started in it); called before
    /// any pose of the state is shown.
    /// </summary>
    /// <param name="machine">The machine running the state.</param>
    /// <param name="layerIndex">Index of the state's layer.</param>
    public virtual void OnStateEnter(AnimStateMachine machine, int layerIndex)
    {
    }

    /// <summary>The state stopped playing: the transition out of it finished.</summary>
    /// <param name="machine">The machine running the state.</param>
    /// <param name="layerIndex">Index of the state's layer.</param>
    public virtual void OnStateExit(AnimStateMachine machine, int layerIndex)
    {
    }
}
