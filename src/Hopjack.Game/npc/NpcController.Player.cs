using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Npc;

// What the NPC reads of the player's side, in one place.
public partial class NpcController
{
    // The level's player: the one found by the start routine, or the level's own before then.
    private PlayerController? CurrentPlayer => _player.IsAlive() ? _player : LevelController.Player;

    private NpcController? PlayerPossessedNpc() => null;

    private Hittable? PlayerHittable() => null;

    // The creature is in slingshot flight.
    private bool PlayerIsFlying() => false;

    // The creature is aiming a jump.
    private bool PlayerIsAiming() => false;

    private static void InvokeChangeTarget(Hittable? target)
    {
    }
}
