using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.UI;

/// <summary>
/// What a tutorial step asks the player to do: reaching it completes that step, and any earlier step still
/// open, so a player who gets ahead of the tutorial finds it caught up (<see cref="TutorialController.CompleteStep"/>).
/// A goal is a trigger volume on the same object that the creature gets to (on its feet: a flight through
/// the volume does not count until the creature comes down in it), or an event of the scene wired to
/// <see cref="Reach"/> (the creature's possession of a guard).
/// </summary>
public sealed class TutorialGoal : Component
{
    [SceneField]
    private TutorialController? _tutorial;

    // The index of the step this goal completes.
    [SceneField]
    private int _step;

    // The volume counts only while the creature walks in it: a jump that lands there teaches no walking.
    [SceneField]
    private bool _onlyWalking;

    // Colliders of the creature inside the volume (its body and its wall sensor each enter and leave).
    private int _inside;

    /// <summary>The index of the step this goal completes.</summary>
    public int Step => _step;

    /// <summary>The goal is reached: its step, and every earlier one still open, is completed.</summary>
    [Wirable]
    public void Reach()
    {
        if (_tutorial.IsAlive())
        {
            _tutorial.CompleteStep(_step);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_inside <= 0 || LevelController.Player is not { } player || player.Movement is not { } movement)
        {
            return;
        }

        PlayerMovement.MovementType mode = movement.CurrentMovement;
        bool counts = _onlyWalking
            ? mode == PlayerMovement.MovementType.Ground
            : !movement.IsFlying;
        if (counts)
        {
            Reach();
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (IsCreature(other))
        {
            _inside++;
        }
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        if (IsCreature(other))
        {
            _inside = Math.Max(0, _inside - 1);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _inside = 0;

    private static bool IsCreature(Collider other) =>
        LevelController.Player is { } player && UtilClass.BelongsTo(other, player.GameObject);
}
