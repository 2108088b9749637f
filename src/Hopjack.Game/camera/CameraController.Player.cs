namespace Hopjack.Game.Cameras;

/// <summary>What the camera reads of the player: its possessed NPC and its shooting target.</summary>
public sealed partial class CameraController
{
    private static bool HasPossessedNpc() => false;

    private void SubscribeShootingTarget()
    {
    }

    private void UnsubscribeShootingTarget()
    {
    }
}
