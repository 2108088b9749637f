using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Npc;

// What the NPC reads of the player's side, in one place.
public partial class NpcController
{
    // The level's player: the one found by the start routine, or the level's own before then.
    private static PlayerController? LevelPlayer => LevelController.Player;

    private static NpcController? PlayerPossessedNpc() => LevelPlayer?.PossessedNpc;

    // The player found by the start routine, while it exists.
    private PlayerController? Player => EngineObjectExtensions.IsAlive(_player) ? _player : null;

    private Hittable? PlayerHittable() => Player?.Hittable;

    // The creature is in slingshot flight.
    private bool PlayerIsFlying() => PlayerMovementType() == MovementType.Sligshot;

    // The creature is aiming a jump.
    private bool PlayerIsAiming() => PlayerMovementType() == MovementType.SlingAim;

    private MovementType PlayerMovementType() => Player?.Movement is { } m ? m.CurrentMovement : MovementType.None;

    // A possessed NPC tells the player's side, every frame, which target it aims at.
    private static void InvokeChangeTarget(Hittable? target)
    {
        PlayerController.OnChangeTarget.Invoke(target);
        PlayerController.OnChangeShootingTarget.Invoke(target);
    }
}
