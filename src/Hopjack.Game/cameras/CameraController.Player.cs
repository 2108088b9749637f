using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Cameras;

/// <summary>What the camera reads of the player: its possessed NPC, its shooting target and its aim.</summary>
public sealed partial class CameraController
{
    private static bool HasPossessedNpc() => LevelController.Player?.PossessedNpc.IsAlive() == true;

    // The creature, and where the jump being aimed lands: the end of the path drawn (the ground marker
    // eases toward it from wherever it was last, so it would drag the view along); the creature itself
    // while no path shows.
    private static bool AimPoints(out Vec3 from, out Vec3 to)
    {
        PlayerController? player = LevelController.Player;
        if (player is null)
        {
            from = to = default;
            return false;
        }

        from = player.Node.Position;
        to = from;
        PlayerMovement? movement = player.Movement;
        if (movement is { CurrentMovement: PlayerMovement.MovementType.SlingAim, AimController.IsShowing: true, PositionList.Count: > 0 })
        {
            to = movement.PositionList[^1];
        }

        return true;
    }

    private void SubscribeShootingTarget() => PlayerController.OnChangeShootingTarget.Subscribe(_changeTarget);

    private void UnsubscribeShootingTarget() => PlayerController.OnChangeShootingTarget.Unsubscribe(_changeTarget);
}
