using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Player;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Core;

/// <summary>No level stalls: a creature out of the yard is put back, a level that cannot be won fails.</summary>
public class StallGuardTests
{
    // A 10×10 yard: a full jump from its middle lands well past its edge, where no ground is.
    private static readonly string SmallYard = PlayerWorld.Ground("Yard", new Vec3(0f, -0.1f, 0f), new Vec3(10f, 0.2f, 10f));

    public static TheoryData<string, int> Lost => new()
    {
        // A full jump over the yard's edge flies on at height 0 and never finds ground.
        { "jump off the edge", 0 },
        // Knocked back from a guard's back at the edge, out over nothing.
        { "knocked over the edge", 1 },
        // A jump into a ditch whose bed (no walkable layer) catches it a unit down, as a stream's bed does.
        { "jump into a ditch", 2 },
    };

    private static readonly string DitchBed = """{ "name": "Bed", "position": [0, -1.1, 9], "components": { "BoxCollider": { "size": [10, 0.2, 8] } } }""";

    [Theory]
    [MemberData(nameof(Lost))]
    public void ACreatureOutOfTheYardIsPutBackWhereItLastStoodWithinAFewSeconds(string situation, int how)
    {
        using var w = new PlayerWorld("", new Vec3(0f, 0f, 2f), floor: false, how == 2 ? [SmallYard, DitchBed] : [SmallYard]);
        StallGuard guard = w.World.Get<StallGuard>("Game Manager");
        w.Frames(30);
        Vec3 stood = w.Player.Node.Position;
        int landings = 0;
        w.Player.OnHitGround.AddListener(() => landings++);

        switch (how)
        {
            case 0:
            case 2:
                w.Jump(new Vec2(0f, -1f));
                Assert.True(w.FramesUntil(() => w.Player.Node.Position.Z > 6f, 120), $"{situation}: the jump stayed in the yard");
                break;
            default:
                w.Player.Node.Position = new Vec3(0f, 2f, 5.2f);
                w.Movement.KnockBack(Vec3.UnitZ);
                break;
        }

        bool back = w.FramesUntil(() => guard.PutBacks > 0, 4 * 60);

        Assert.True(back, $"{situation}: still out at {w.Player.Node.Position}");
        Assert.True(Vec3.Distance(w.Player.Node.Position, stood) < 0.6f, $"{situation}: put back at {w.Player.Node.Position}, last stood at {stood}");
        Assert.Equal(MovementType.None, w.Movement.CurrentMovement);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(1, guard.PutBacks);
        // Set down as a landing: its sound, and no marker of a landing point left behind.
        Assert.Equal(1, landings);
        Assert.False(w.Movement.GroundTarget!.ActiveSelf);

        // Back in play: the creature walks again from where it was set down.
        w.PressAt(w.Player.Node.Position + new Vec3(0f, 0f, -3f));
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(1f, 0f));
        }

        w.Release();
        Assert.True(w.Player.Node.Position.X > stood.X + 0.5f, $"{situation}: did not walk from {w.Player.Node.Position}");
    }

    [Fact]
    public void LooseCratesPiledAroundTheCreatureNeverHoldItIn()
    {
        // Four crates a blast might throw, boxing the creature in on every side.
        string[] crates = [.. new[] { (0.9f, 0f), (-0.9f, 0f), (0f, 0.9f), (0f, -0.9f) }.Select((c, i) =>
            $$"""{ "name": "Loose {{i}}", "template": "PropLooseCrate", "position": [{{c.Item1}}, 0.4, {{c.Item2}}], "scale": 0.8 }""")];
        using var w = new PlayerWorld("", Vec3.Zero, floor: false, [SmallYard, .. crates]);
        w.Frames(30);

        w.PressAt(w.Player.Node.Position + new Vec3(-3f, 0f, 0f));
        for (int i = 0; i < 40; i++)
        {
            w.Drag(new Vec2(1f, 0f));
        }

        w.Release();
        Assert.True(w.Player.Node.Position.X > 2f, $"held in at {w.Player.Node.Position}");
    }

    [Fact]
    public void AJumpThatLandsInTheYardIsLeftAlone()
    {
        using var w = new PlayerWorld("", Vec3.Zero, floor: true);
        StallGuard guard = w.World.Get<StallGuard>("Game Manager");

        w.Jump(new Vec2(0f, -0.8f));
        w.Frames(6 * 60);

        Assert.Equal(0, guard.PutBacks);
        Assert.True(w.Player.Node.Position.Z > 3f, $"landed at {w.Player.Node.Position}");
    }

    public static TheoryData<string, bool, bool> Rosters => new()
    {
        // The bare guard is down and nothing can take the hat off: after two quiet seconds it comes off.
        { "one hatted guard left", false, true },
        // A guard without a hat can still be ridden, and its weapon can shoot the hat off.
        { "a hatted and a bare guard", true, false },
        // Something keeps hurting the hatted guard: the hat is left to the hits.
        { "one hatted guard left that keeps being hurt", false, false },
    };

    [Theory]
    [MemberData(nameof(Rosters))]
    public void WhenOnlyHattedGuardsAreLeftAndNothingCanHurtThemTheirHatsComeOff(string roster, bool bareAlive, bool knockedOff)
    {
        using var w = new PlayerWorld("", Vec3.Zero,
            PlayerWorld.Npc("Hatted", new Vec3(0f, 0f, 6f), hat: true), PlayerWorld.Npc("Bare", new Vec3(-6f, 0f, 8f)));
        StallGuard guard = w.World.Get<StallGuard>("Game Manager");
        NpcController hatted = w.GetNpc("Hatted");
        w.Frames(40);
        if (!bareAlive)
        {
            w.GetNpc("Bare").Hittable!.Damage(99, true);
        }

        bool hurt = roster.Contains("hurt", StringComparison.Ordinal);
        int droppedAt = -1;
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            if (hurt && frame % 90 == 0)
            {
                hatted.Hittable!.Damage(1, true);
            }

            w.Frames(1);
            if (droppedAt < 0 && guard.HatsDropped > 0)
            {
                droppedAt = frame;
            }
        }

        Assert.Equal(knockedOff, droppedAt >= 0);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        if (knockedOff)
        {
            // Two quiet seconds; then the guard is the creature's to take, and riding the last one wins.
            Assert.False(hatted.HasHat);
            Assert.InRange(droppedAt / 60f, 1.9f, 2.2f);
            w.Jump(new Vec2(0f, -0.6f), aimFrames: 90);
            Assert.True(w.FramesUntil(() => GameManager.CurrentGameState == GameStates.Win, 180), $"no win: riding {w.Player.PossessedNpc?.GameObject.Name}");
        }
    }
}
