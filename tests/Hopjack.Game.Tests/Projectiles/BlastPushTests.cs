using Hopjack.Game.Projectiles;
using Hopjack.Game.Tests.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;

namespace Hopjack.Game.Tests.Projectiles;

/// <summary>The shipped grenade's blast against the shipped crates: it throws the loose ones in range and nothing else.</summary>
public sealed class BlastPushTests
{
    private static string Crate(string name, string template, float x, float z, float half) =>
        $$"""{ "name": "{{name}}", "template": "{{template}}", "position": [{{x}}, {{half}}, {{z}}], "scale": {{2 * half}} }""";

    [Fact]
    public void ABlastThrowsTheLooseCratesInRangeAwayAndUpThenTheySettleOnTheFloor()
    {
        using var w = new PlayerWorld("", new Vec3(0f, 0f, -8f),
            Crate("Near", "PropLooseCrate", 1.2f, 0f, 0.3f),
            Crate("Behind", "PropLooseCrate", -0.8f, 0.8f, 0.3f),
            Crate("Far", "PropLooseCrate", 2.5f, -3.5f, 0.3f),
            Crate("Fixed", "PropCrate", 0f, -1.2f, 0.4f));
        w.Frames(30);
        Vec3 near = Pos(w, "Near"), behind = Pos(w, "Behind"), far = Pos(w, "Far"), fixedAt = Pos(w, "Fixed");

        GameObject round = w.Engine.Spawn(w.Engine.GetTemplate("Grenade"), new Vec3(0f, 0.3f, 0f), Quat.Identity);
        round.GetComponent<ExplosiveProjectile>()!.Explode();
        w.Frames(2);

        // Each is thrown away from the centre, and lifted.
        Vec3 vNear = Body(w, "Near").Velocity, vBehind = Body(w, "Behind").Velocity;
        Assert.True(vNear.X > 2f && vNear.Y > 0.5f, $"near crate: {vNear}");
        Assert.True(vBehind.X < -1f && vBehind.Z > 1f && vBehind.Y > 0.5f, $"crate behind: {vBehind}");

        w.Frames(240);

        // Out of range, or without a dynamic body, nothing moves; the thrown crates land on the floor farther out.
        Assert.True(Vec3.Distance(far, Pos(w, "Far")) < 0.01f, $"far crate moved to {Pos(w, "Far")}");
        Assert.Equal(fixedAt, Pos(w, "Fixed"));
        Assert.True(Pos(w, "Near").X > near.X + 0.5f, $"near crate came to rest at {Pos(w, "Near")}");
        Assert.True(Vec2.Distance(Flat(Pos(w, "Behind")), Vec2.Zero) > Vec2.Distance(Flat(behind), Vec2.Zero) + 0.5f);
        Assert.InRange(Pos(w, "Near").Y, 0.2f, 0.45f);
        Assert.InRange(Pos(w, "Behind").Y, 0.2f, 0.45f);
    }

    private static Vec3 Pos(PlayerWorld w, string name) => w.World.Find(name).Node.Position;

    private static PhysicsBody Body(PlayerWorld w, string name) => w.World.Get<PhysicsBody>(name);

    private static Vec2 Flat(Vec3 v) => new(v.X, v.Z);
}
