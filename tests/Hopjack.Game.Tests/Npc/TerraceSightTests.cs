using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Player;

namespace Hopjack.Game.Tests.Npc;

/// <summary>
/// The shipped guards' sight against raised ground: a terrace's face hides the creature from a guard
/// below it as a wall does, and a guard standing on the terrace sees across its top.
/// </summary>
public sealed class TerraceSightTests
{
    [Theory]
    // A 1.2-high terrace between a guard and the creature on the yard's floor.
    [InlineData("a terrace between them", 0f, "[0, 0.6, 2.5]", "[6, 1.2, 1]", false)]
    // Both on top of one terrace 1 unit up.
    [InlineData("both on the terrace", 1f, "[0, 0.5, 2.5]", "[6, 1, 12]", true)]
    // The same terrace off to the side: nothing on the line, so the guard sees (the shot is not vacuous).
    [InlineData("a terrace beside the line", 0f, "[6, 0.6, 2.5]", "[4, 1.2, 1]", true)]
    public void AGuardSeesTheCreatureOnlyWhenNoTerraceFaceIsInTheWay(string layout, float height, string centre, string size, bool seen)
    {
        string terrace = $$"""{ "name": "Terrace", "layer": "Ground", "position": {{centre}}, "components": { "BoxCollider": { "size": {{size}} } } }""";
        string gunner = $$"""{ "name": "Gunner", "template": "NpcGunner", "position": [0, {{height}}, 5], "rotation": [0, 180, 0] }""";
        using var w = new PlayerWorld("", new Vec3(0f, height, 0f), terrace, gunner);
        NpcController guard = w.GetNpc("Gunner");

        w.Frames(30);

        Assert.True(seen == (guard.GetTarget() == w.Health), $"{layout}: the guard {(seen ? "should see" : "should not see")} the creature");
    }
}
