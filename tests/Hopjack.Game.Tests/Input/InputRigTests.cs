/*
 * Loads the shipped manager and input templates with a level and a player, then checks the layer
 * numbers and one full stick deflection, so a broken reference in either template shows up here.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Tests.Support;

namespace Hopjack.Game.Tests.Input;

public sealed class InputRigTests
{
    [Fact]
    public void TheShippedTemplatesGiveALevelAWorkingStickAndTheGameLayers()
    {
        using var world = new GameWorld();
        world.Load("""{ "template": "GameManager" }""", """{ "template": "InputRig" }""", Objects.Level, Objects.Player);
        world.Frames(1);
        GameManager manager = GameManager.Instance!;
        Assert.Equal((8, 9, 10, 11), (manager.playerLayer.LayerIndex, manager.npcLayer.LayerIndex, manager.wallLayer.LayerIndex, manager.groundLayer.LayerIndex));

        InputController input = InputController.Instance!;
        Assert.NotNull(input.Joystick);
        // The press gets a frame of its own, so the stick has its centre before the finger moves
        // 75 pixels up from it.
        world.Touch.Press(new Vec2(200, 300));
        world.Frames(1);
        world.Touch.MoveTo(new Vec2(200, 375));
        world.Frames(1);

        // A 300-unit ring at 0.5 pixels per unit: 75 pixels of travel is one radius.
        Assert.True(input.IsHoldingJoystick);
        Assert.Equal(new Vec2(0, 1), input.GetInputAxis());
    }
}
