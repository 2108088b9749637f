using Hopjack.Autoplay;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>An attempt that cannot be won any more is ended by the autoplayer with the pause window's "Retry", as a player would.</summary>
public sealed class AutoplayGiveUpTests
{
    // Only a hatted guard is left and nothing is ridden: no shot can knock its hat off (the level's own
    // rescue, which knocks the hats off after a quiet while, is held off here). The autoplayer keeps walking
    // up to it and bouncing off, its finger down most of the time, and still gives the attempt up.
    [Fact]
    public void WithOnlyAHattedGuardLeftTheAttemptIsRetriedWhileTheFingerKeepsBusy()
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds").CopyFromRepo("fonts").CopyFromRepo("levels/LevelsHolder.json");
        assets.Level("HatYard", """
            { "objects": [
              { "template": "GameManager", "components": { "StallGuard": { "_hopelessTime": 600 } } },
              { "template": "InputRig" },
              { "name": "Level", "components": { "LevelController": { "_cameraConfinerCollider": "Camera Rig/Camera Bounds" } } },
              { "template": "CameraRig", "children": [
                { "name": "Target Group", "components": { "TargetGroup": { "members": [{ "node": "Creature", "weight": 1, "radius": 1.5 }] } } },
                { "name": "Camera Bounds", "position": [0, 12, 0], "components": { "BoxCollider": { "size": [1, 14, 20] } } } ] },
              { "template": "LevelUi" },
              { "name": "Floor", "template": "PropGround", "position": [0, -0.1, 0], "scale": [12, 0.2, 24] },
              { "template": "Creature", "position": [0, 0, -6], "components": { "PlayerController": { "_cameraController": "Camera Rig" } } },
              { "name": "Hat", "template": "NpcGunnerHat", "position": [0, 0, 2], "rotation": [0, 180, 0],
                "components": { "NpcController": { "_detectionRange": 0, "_playerAttackRange": 0, "_attackRange": 0 } } }
            ] }
            """);
        var player = new Autoplayer();
        using var world = new AutoplayWorld(player, "HatYard", assets.Root);
        var runner = new LevelRunner(world.Engine, player);

        LevelResult result = runner.Play("HatYard", 30f);

        Assert.False(result.Won);
        Assert.True(result.Retries >= 1, result.ToString());
    }
}
