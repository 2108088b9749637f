/*
 * Checks the path shown while the player aims a jump, and the marker and NPC lock that depend on
 * it. FillPositionListWithAParabola first writes the arc into a list; HandleTrailCollisions then
 * cuts or bends that list against the scene and reports whether the landing marker may show. The
 * earlier tests call these two directly, in that order. The later ones press and drag in a
 * PlayerWorld, so that the movement runs its own aim, and then read PositionList, NPCLocked,
 * GroundTarget and the drawn lines. Expected positions come from the boxes' centres and sizes, so
 * moving a box means working out its numbers again.
 */
using Hopjack.Game.Player;
using Hopjack.Platform.Maths;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

public sealed class AimPathTests
{
    /// <summary>
    /// An arc with no height gives a single point however long it is, as in the 6-unit row, and so
    /// does a very short jump.
    /// </summary>
    public static TheoryData<float, float, int> Lengths => new()
    {
        // Ground distance, arc height, points at the 0.5 step.
        { 10f, 2f, 10 },
        { 2f, 0.4f, 3 },
        { 4f, 3f, 16 },
        { 6f, 0f, 1 },
        { 0.3f, 0.1f, 1 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void ThePathHasOnePointPerHalfUnitOfArcAndStartsAndEndsAtTheTakeOffHeight(float distance, float height, int points)
    {
        using var w = new PlayerWorld();
        var path = new List<Vec3>();
        w.Movement.FillPositionListWithAParabola(Vec3.Zero, new Vec3(0f, 0f, distance), height, PathStep, ref path);
        Assert.Equal(points, path.Count);
        Assert.Equal(Vec3.Zero, path[0]);
        // A single point is just the start, so there is no end or spacing to check. Otherwise the
        // points split the ground distance evenly: 10 points over 10 units leave 9 gaps of about
        // 1.11.
        if (points > 1)
        {
            Assert.Equal(new Vec3(0f, 0f, distance), path[^1]);
            Assert.Equal(distance / (points - 1), path[1].Z, 4);
        }
    }

    [Fact]
    public void AGroundHitEndsThePathOnTheGroundAtThatPoint()
    {
        // The step's top is at y = 1 and it spans z from 8 to 10. The arc has 10 points; the one
        // at z = 7.78 is still 1.38 high and the next, at z = 8.89, is down to 0.79. That point
        // becomes the last and is lifted to y = 1.
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Ground("Step", new Vec3(0f, 0.5f, 9f), new Vec3(4f, 1f, 2f)));
        var path = new List<Vec3>();
        w.Movement.FillPositionListWithAParabola(Vec3.Zero, new Vec3(0f, 0f, 10f), 2f, PathStep, ref path);
        // The collision pass changes the list it is given, so the untouched arc is copied first
        // for comparison.
        var original = new List<Vec3>(path);
        w.Movement.HandleTrailCollisions(ref path, out bool enableTarget);

        Assert.True(enableTarget);
        int last = path.Count - 1;
        Assert.True(last < original.Count - 1);
        for (int k = 0; k < last; k++)
        {
            Assert.Equal(original[k], path[k]);
        }

        // The last kept point keeps its x and z and takes the top of the step; it is the first one below it.
        Assert.Equal(new Vec3(original[last].X, 1f, original[last].Z), path[last], new Vec3Tolerance(1e-4f));
        Assert.InRange(original[last].Z, 8f, 10f);
        Assert.True(original[last].Y < 1f && original[last - 1].Y >= 1f);
    }

    [Fact]
    public void AWallBendsTheRestOfThePathOffItsFace()
    {
        // The wall is 0.4 thick around z = 6.2, so the face the path meets is at z = 6.
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Wall("Wall", new Vec3(0f, 1.5f, 6.2f), new Vec3(6f, 3f, 0.4f)));
        var path = new List<Vec3>();
        w.Movement.FillPositionListWithAParabola(Vec3.Zero, new Vec3(0f, 0f, 10f), 2f, PathStep, ref path);
        var original = new List<Vec3>(path);
        w.Movement.HandleTrailCollisions(ref path, out bool enableTarget);

        Assert.True(enableTarget);
        // One bounce adds one point, the hit on the wall, and drops none.
        Assert.Equal(original.Count + 1, path.Count);
        // Finds the added hit point by its z, since no point of the arc itself lies on the face.
        int h = path.FindIndex(p => MathF.Abs(p.Z - 6f) < 1e-3f);
        Assert.True(h > 0);

        // Points past the wall face are mirrored in z about it; height and x stay.
        for (int j = h + 1; j < path.Count; j++)
        {
            // The added point shifts the rest by one, so path[j] matches original[j - 1].
            // Mirroring about z = 6 gives 12 - z: a point at 6.67 comes back to 5.33, and the end
            // at 10 to 2.
            Vec3 o = original[j - 1];
            Assert.Equal(new Vec3(o.X, o.Y, 12f - o.Z), path[j], new Vec3Tolerance(1e-3f));
        }
    }

    [Fact]
    public void APathBouncesBetweenWallsAndTheBouncesAreBounded()
    {
        // A corridor half a unit wide: a diagonal path bounces from wall to wall and never leaves it.
        using var w = new PlayerWorld("", Vec3.Zero,
            PlayerWorld.Wall("Left", new Vec3(-0.45f, 1.5f, 5f), new Vec3(0.4f, 3f, 12f)),
            PlayerWorld.Wall("Right", new Vec3(0.45f, 1.5f, 5f), new Vec3(0.4f, 3f, 12f)));
        var path = new List<Vec3>();
        w.Movement.FillPositionListWithAParabola(Vec3.Zero, new Vec3(3f, 0f, 9f), 2f, PathStep, ref path);
        int before = path.Count;
        w.Movement.HandleTrailCollisions(ref path, out _);

        // Each bounce adds a point, and a path drifting 3 units sideways in a corridor 0.5 wide
        // meets the walls several times. Three is a loose lower limit.
        Assert.True(path.Count >= before + 3);
        // The inner faces are at 0.45 - 0.2 = 0.25 on either side; the extra 0.0001 allows for
        // rounding.
        Assert.All(path, p => Assert.InRange(p.X, -0.2501f, 0.2501f));

        // Walls two hundredths apart: far more bounces than a path may gain; it stops at the last one allowed.
        using var tight = new PlayerWorld("", Vec3.Zero,
            PlayerWorld.Wall("Left", new Vec3(-0.21f, 1.5f, 5f), new Vec3(0.4f, 3f, 12f)),
            PlayerWorld.Wall("Right", new Vec3(0.21f, 1.5f, 5f), new Vec3(0.4f, 3f, 12f)));
        path.Clear();
        tight.Movement.FillPositionListWithAParabola(Vec3.Zero, new Vec3(8f, 0f, 8f), 2f, PathStep, ref path);
        before = path.Count;
        tight.Movement.HandleTrailCollisions(ref path, out _);
        // Drifting 8 units between faces 0.02 apart would take hundreds of bounces, so the limit
        // of 32 added points is what ends this path. It must still stay between the walls, now
        // 0.01 either side of the middle.
        Assert.InRange(path.Count, 2, before + 32);
        Assert.All(path, p => Assert.InRange(p.X, -0.0101f, 0.0101f));
    }

    [Fact]
    public void LandingOnTheTopOfAWallHidesTheMarkerUnlessAnNpcIsLocked()
    {
        // The crate's top is at y = 1.5 and its front at z = 5.5. The arc is about 1.72 high
        // there, so it clears the front edge and comes down on the top near z = 6.
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Wall("Crate", new Vec3(0f, 0.75f, 7f), new Vec3(3f, 1.5f, 3f)));
        var path = new List<Vec3>();
        w.Movement.FillPositionListWithAParabola(Vec3.Zero, new Vec3(0f, 0f, 8f), 2f, PathStep, ref path);
        w.Movement.HandleTrailCollisions(ref path, out bool enableTarget);
        Assert.False(enableTarget);

        // Repeats the landing through a real aim, where the marker object itself must be switched
        // off.
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            w.Drag(new Vec2(0f, -1f));
        }

        Assert.Equal(MovementType.SlingAim, w.Movement.CurrentMovement);
        Assert.Null(w.Movement.NPCLocked);
        Assert.False(w.Movement.GroundTarget!.ActiveSelf);
    }

    [Fact]
    public void TheLockTakesTheNearestNpcStrictlyWithinTheThresholdOfThePathsEnd()
    {
        // Both NPCs start 4 units to the side, well outside the 0.2 threshold, so nothing is
        // locked until the test moves them.
        using var w = new PlayerWorld("\"PlayerMovement\": { \"_aimThreshold\": 0.2 }", Vec3.Zero, PlayerWorld.Npc("Far", new Vec3(4f, 0f, 5f)), PlayerWorld.Npc("Near", new Vec3(-4f, 0f, 5f)));
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 10; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        Assert.Null(w.Movement.NPCLocked);
        // The same pull is repeated in every later drag, so the path's end stays here and the NPCs
        // can be placed relative to it.
        Vec3 end = w.Movement.PositionList[^1];
        Assert.All(w.Movement.AimController!.Lines, l => Assert.Equal(new Platform.Maths.Rgba(1f, 1f, 1f), l.m_colour));

        // The aim knows the NPCs it found when it began; they are judged where they stand now.
        w.GetNpc("Far").Node.Position = end + new Vec3(0.15f, 0f, 0f);
        // Far is at 0.15 and Near at 0.1, both in range. Near wins although it was made second, so
        // distance comes before order.
        w.GetNpc("Near").Node.Position = end + new Vec3(0f, 0f, 0.1f);
        w.Drag(new Vec2(0f, -0.6f));
        Assert.Same(w.GetNpc("Near"), w.Movement.NPCLocked);
        Assert.True(w.Movement.GroundTarget!.ActiveSelf);
        Assert.All(w.Movement.AimController.Lines, l => Assert.Equal(Platform.Maths.Rgba.TryParseHex("#ff4d5e", out Rgba c) ? c : default, l.m_colour));

        w.GetNpc("Near").Node.Position = end + new Vec3(0f, 0f, 0.21f);
        // Near is now just out of range at 0.21. Far is 0.19 away on the ground but 3 units up,
        // and is still locked: height does not count.
        w.GetNpc("Far").Node.Position = end + new Vec3(0.19f, 3f, 0f);
        w.Drag(new Vec2(0f, -0.6f));
        Assert.Same(w.GetNpc("Far"), w.Movement.NPCLocked);

        // At 0.205 the last candidate is out of range too, and the lock is released rather than
        // kept.
        w.GetNpc("Far").Node.Position = end + new Vec3(0.205f, 0f, 0f);
        w.Drag(new Vec2(0f, -0.6f));
        Assert.Null(w.Movement.NPCLocked);
    }

    /// <summary>
    /// The names swap between the rows, so the result can follow only from the order of creation
    /// and not from the name.
    /// </summary>
    [Theory]
    [InlineData("First", "Second")]
    [InlineData("Second", "First")]
    public void OfTwoNpcsEquallyNearThePathsEndTheOneMadeFirstIsLocked(string madeFirst, string madeSecond)
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc(madeFirst, new Vec3(4f, 0f, 5f)), PlayerWorld.Npc(madeSecond, new Vec3(-4f, 0f, 5f)));
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 10; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        Vec3 end = w.Movement.PositionList[^1];
        // Both stand exactly 0.1 from the end, on opposite sides, so distance cannot decide.
        w.GetNpc(madeFirst).Node.Position = end + new Vec3(0.1f, 0f, 0f);
        w.GetNpc(madeSecond).Node.Position = end - new Vec3(0.1f, 0f, 0f);
        w.Drag(new Vec2(0f, -0.6f));
        Assert.Same(w.GetNpc(madeFirst), w.Movement.NPCLocked);
    }

    [Fact]
    public void AWeakPullShowsNoPathAndParksTheMarkerUnderTheCreature()
    {
        using var w = new PlayerWorld("\"PlayerMovement\": { \"_targetVelocity\": 0 }");
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        // From the first frame of the aim, the marker shows under the creature.
        w.Drag(new Vec2(0.05f, 0f));
        Assert.True(w.Movement.GroundTarget!.ActiveSelf);
        // A strong pull first draws a path, so that the empty lines after the weak pull show it
        // was cleared and not merely never drawn.
        w.Drag(new Vec2(0f, -0.6f));
        Assert.True(w.Movement.AimController!.Lines.Sum(l => l.pointList.Count) > 0);

        // This pull is only about 0.14 long, too short for a jump. The aim goes on, but the path
        // disappears, the marker returns to the creature and the animator's jump force falls to 0.
        w.Drag(new Vec2(0.1f, 0.1f));
        Assert.False(w.Movement.HasMinDistanceToJump);
        Assert.False(w.Movement.AimController.IsShowing);
        Assert.All(w.Movement.AimController.Lines, l => Assert.Empty(l.pointList));
        Assert.True(w.Movement.GroundTarget!.ActiveSelf);
        Assert.Equal(w.Player.Node.Position, w.Movement.GroundTarget.Node.Position, new Vec3Tolerance(1e-3f));
        Assert.Equal(0f, w.Player.AnimatorController!.Animator!.GetFloat(PlayerAnimatorController.JUMP_FORCE));
    }

    [Fact]
    public void OnRaisedGroundTheMarkerDropsToTheGroundBelowThePathsEnd()
    {
        // The tower's top is at y = 2 and reaches only 1 unit out from the middle, so the path
        // ends in the air beyond it.
        using var w = new PlayerWorld("\"PlayerMovement\": { \"_targetVelocity\": 0 }", new Vec3(0f, 2f, 0f),
            PlayerWorld.Ground("Tower", new Vec3(0f, 1f, 0f), new Vec3(2f, 2f, 2f)));
        w.Frames(2);
        w.PressAt(w.Player.Node.Position + new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        // The path stays at the tower's height; the marker lies on the floor below its third-last point.
        IReadOnlyList<Vec3> path = w.Movement.PositionList;
        // The marker's x and z come from this point and not from the path's end, so the path needs
        // at least three points here.
        Vec3 k = path[path.Count - 3];
        Assert.Equal(2f, path[^1].Y, 3);
        Assert.Equal(new Vec3(k.X, 0f, k.Z), w.Movement.GroundTarget!.Node.Position, new Vec3Tolerance(1e-3f));
    }
}
