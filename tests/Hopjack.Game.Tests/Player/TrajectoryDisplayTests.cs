/*
 * Feeds paths to an AimController and checks the lines it draws: where a path is cut into
 * sections, which colour they take and how their dashes scroll. Each test loads its own GameWorld,
 * most with the Display object below, calls CreateTrajectory and reads the result from the
 * controller's Lines. These are pooled, so a line without points is one kept for later, and the
 * tests filter such lines out when counting sections. The lock colour also reaches the grenade's
 * range ring, which is checked both on loading and on reuse from the pool.
 */
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Game.Tests.Player;

public sealed class TrajectoryDisplayTests
{
    /// <summary>
    /// These two must match _baseColor and _lockedColor in the Display text below.
    /// </summary>
    private static readonly Rgba Base = new(1f, 1f, 1f);
    private static readonly Rgba Locked = new(1f, 0f, 0f);

    private const string Display = """
        { "name": "Display", "components": { "AimController": {
            "_lockedColor": "#ff0000", "_baseColor": "#ffffff", "lineDrawerTemplate": "CreatureAimLine", "offsetVelocity": 100 } } }
        """;

    /// <summary>
    /// A corner point belongs to both its sections and is counted twice: headings 0, 0, 45, 45 make
    /// 5 points, drawn as 3 + 3. Headings 0, 44, 88 stay in one piece, as only the turn between
    /// neighbouring segments counts (44 each time), not the total of 88.
    /// </summary>
    public static TheoryData<float[], int[], float> Turns => new()
    {
        // Headings of consecutive segments (degrees about y), the point counts of the sections drawn, and
        // the segments' length (the turn is an angle whatever the length).
        { [0f, 0f, 0f], [4], 1f },
        { [0f, 0f, 45f, 45f], [3, 3], 1f },
        { [0f, 0f, 45f, 45f], [3, 3], 2f },
        { [0f, 44f, 88f], [4], 1f },
        { [0f, 90f, 180f, 180f], [2, 2, 3], 1f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ThePathSplitsWhereItTurnsByFortyFiveDegreesOrMoreAndSectionsShareTheirCorner(float[] headings, int[] sections, float length)
    {
        using var world = new GameWorld();
        world.Load(Display);
        AimController aim = world.Get<AimController>("Display");
        var path = new List<Vec3> { Vec3.Zero };
        foreach (float h in headings)
        {
            // Heading 0 runs along +Z and 90 along +X, hence the sine for X and the cosine for Z.
            float r = h * MathF.PI / 180f;
            path.Add(path[^1] + (length * new Vec3(MathF.Sin(r), 0f, MathF.Cos(r))));
        }

        aim.CreateTrajectory(path, false);
        Assert.Equal(sections, aim.Lines.Select(l => l.pointList.Count).Where(c => c > 0));
        for (int s = 1; s < sections.Length; s++)
        {
            Assert.Equal(aim.Lines[s - 1].pointList[^1], aim.Lines[s].pointList[0]);
        }

        // A straight path afterwards reuses the pool: the extra lines stay, empty.
        int pooled = aim.Lines.Count;
        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ], false);
        Assert.Equal(pooled, aim.Lines.Count);
        Assert.Equal([2], aim.Lines.Select(l => l.pointList.Count).Where(c => c > 0));
    }

    [Fact]
    public void EveryLineTakesTheLockColourIncludingOnesMadeInThatFrame()
    {
        using var world = new GameWorld();
        world.Load(Display);
        AimController aim = world.Get<AimController>("Display");
        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ, Vec3.UnitZ * 2f], false);
        Assert.Single(aim.Lines);
        Assert.Equal(Base, aim.Lines[0].m_colour);

        // The path turns by 90 degrees twice, so it needs three sections where one line exists:
        // two lines are made during this very call and must come out in the lock colour.
        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ, Vec3.UnitZ + Vec3.UnitX, Vec3.UnitX], true);
        Assert.Equal(3, aim.Lines.Count);
        Assert.All(aim.Lines, l => Assert.Equal(Locked, l.m_colour));

        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ], false);
        // Includes the lines that are now empty, so none carries the old lock colour into its next
        // use.
        Assert.All(aim.Lines, l => Assert.Equal(Base, l.m_colour));
    }

    /// <summary>
    /// With no choice stored, line and ring keep their own designed colours. A chosen colour
    /// replaces red, green and blue in both, while the ring keeps its alpha of cc.
    /// </summary>
    [Theory]
    [InlineData(null, "#ff0000", "#ff3b3bcc")]
    [InlineData(0x0072b2, "#0072b2", "#0072b2cc")]
    [InlineData(0xe69f00, "#e69f00", "#e69f00cc")]
    public void ThePlayersLockColourTakesTheLockedLineAndTheBlastRingKeepingTheRingsTransparency(int? chosen, string line, string ring)
    {
        using var world = new GameWorld();
        if (chosen is int rgb)
        {
            // Stored as one number, 0xRRGGBB, and before the load, so the objects come up with the
            // choice already made.
            world.Engine.Settings.SetInt(LockColourSetting.Key, rgb);
        }

        world.Load(Display, """{ "name": "Blast", "template": "GrenadeRange" }""");
        AimController aim = world.Get<AimController>("Display");

        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ, Vec3.UnitZ * 2f], true);

        Assert.True(Rgba.TryParseHex(line, out Rgba lineColour));
        Assert.True(Rgba.TryParseHex(ring, out Rgba ringColour));
        Assert.Equal(lineColour, aim.Lines[0].m_colour);
        Assert.Equal(ringColour, world.Get<Hopjack.Platform.Shapes.DiscShape>("Blast/Edge").Color);

        // Not the lock's colour: the path in the base colour stays as designed.
        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ], false);
        Assert.Equal(Base, aim.Lines[0].m_colour);
    }

    [Fact]
    public void ABlastRingTakenAgainFromThePoolHasTheColourChosenSinceItWasParked()
    {
        using var world = new GameWorld();
        world.Load();
        Platform.Scenes.Template range = world.Engine.GetTemplate("GrenadeRange");
        GameObject first = world.Engine.Spawn(range, Vec3.Zero, Quat.Identity);
        world.Engine.Despawn(first);
        world.Frames(1);

        // The choice changes while the ring is parked, so the colour has to be applied when it is
        // taken out again, not only when it is first made.
        LockColourSetting.Set(world.Engine.Settings, new Rgba(0f, 0x72 / 255f, 0xb2 / 255f));
        GameObject again = world.Engine.Spawn(range, Vec3.Zero, Quat.Identity);

        // Proves that the pool returned the same object; a new one would not test the reuse.
        Assert.Same(first, again);
        Assert.True(Rgba.TryParseHex("#0072b2cc", out Rgba blue));
        Assert.Equal(blue, again.Node.Find("Edge")!.GameObject.GetComponent<Platform.Shapes.DiscShape>()!.Color);
    }

    [Fact]
    public void AnEmptyPathDrawsNothingWhileTheDashesScrollAndWrapAtFive()
    {
        using var world = new GameWorld();
        world.Load(Display);
        AimController aim = world.Get<AimController>("Display");
        aim.CreateTrajectory([Vec3.Zero, Vec3.UnitZ], false);

        // 100 dash periods a second at 60 frames: 1.667 a frame; past 5 it starts again at 0.
        float step = 100f / 60f;
        // The third frame reaches 5 without passing it and stays; the fourth would be 6.667 and
        // becomes 0, with the excess of 1.667 dropped.
        float[] expected = [step, 2 * step, 3 * step, 0f, step];
        foreach (float e in expected)
        {
            world.Frames(1);
            Assert.Equal(e, aim.ElapsedTime, 3);
            Assert.Equal(e, aim.Lines[0].m_dashStyle.offset, 3);
        }

        // The two points are only 0.005 apart, which leaves nothing to draw, yet the display still
        // counts as showing.
        aim.CreateTrajectory([Vec3.One, Vec3.One + new Vec3(0.005f, 0f, 0f)], false);
        Assert.True(aim.IsShowing);
        Assert.All(aim.Lines, l => Assert.Empty(l.pointList));
        world.Frames(1);
        // The scroll goes on from the step reached before; a new path does not restart it.
        Assert.Equal(2 * step, aim.ElapsedTime, 3);

        // After the reset the scroll stands still: three more frames leave the value as it was.
        aim.ResetLines();
        world.Frames(3);
        Assert.Equal(2 * step, aim.ElapsedTime, 3);
    }
}
