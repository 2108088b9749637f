using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Player;

namespace Hopjack.Game.Tests.Npc;

/// <summary>Sight of the shipped creature, whose wall sensor is a trigger child a little larger than its body.</summary>
public sealed class CreatureSightTests
{
    [Fact]
    public void AFreeGunnerFacingTheCreatureTakesItAsItsTarget()
    {
        using var w = new PlayerWorld("", Vec3.Zero, """{ "name": "Gunner", "template": "NpcGunner", "position": [0, 0, 3], "rotation": [0, 180, 0] }""");
        NpcController gunner = w.GetNpc("Gunner");

        w.Frames(30);

        Assert.Same(w.Health, gunner.GetTarget());
    }
}
