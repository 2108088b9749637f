using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Cameras;

/// <summary>What the camera reads of the player: its possessed NPC and its shooting target.</summary>
public sealed partial class CameraController
{
    private static bool HasPossessedNpc() => LevelController.Player?.PossessedNpc.IsAlive() == true;

    private void SubscribeShootingTarget() => PlayerController.OnChangeShootingTarget.Subscribe(_changeTarget);

    private void UnsubscribeShootingTarget() => PlayerController.OnChangeShootingTarget.Unsubscribe(_changeTarget);
}
