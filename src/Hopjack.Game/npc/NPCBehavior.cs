using Hopjack.Platform.Animation;

namespace Hopjack.Game.Npc;

/// <summary>
/// A state behaviour for NPC animation states: while its state plays, the arms layer (layer 1) is
/// mixed in at half weight, and at full weight again once the state is left.
/// </summary>
public sealed class NPCBehavior : AnimStateBehaviour
{
    /// <inheritdoc/>
    public override void OnStateEnter(AnimStateMachine machine, int layerIndex) => machine.SetLayerWeight(1, 0.5f);

    /// <inheritdoc/>
    public override void OnStateExit(AnimStateMachine machine, int layerIndex) => machine.SetLayerWeight(1, 1f);
}
