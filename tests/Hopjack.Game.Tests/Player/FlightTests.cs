using Hopjack.Game.Npc;
using Hopjack.Platform.Particles;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

public sealed class FlightTests
{
    [Fact]
    public void AWeakReleaseCancelsTheJumpAndRestoresTime()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(1f, 0f, 1f)));
        w.Frames(10);
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        w.Drag(new Vec2(0.1f, 0f));
        // The slow motion gets 30 frames to settle before it is read, and the same again after the
        // release to return to exactly 1.
        w.Frames(30);
        Assert.Equal(0.4f, w.Engine.Time.TimeScale, 3);
        w.Release();

        Assert.Equal(MovementType.None, w.Movement.CurrentMovement);
        Assert.False(w.Movement.GroundTarget!.ActiveSelf);
        Assert.True(w.Health.CanTakeDamage);
        Assert.Equal(NpcController.NpcState.Free, w.GetNpc("Guard").NPCState);
        w.Frames(30);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void AJumpFollowsThePathScaresTheNpcsAroundAndLandsOnlyAfterAFifthOfASecond()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(2f, 0f, -1f)));
        w.Frames(10);
        // The jump and the landing each play their sound once.
        int jumps = 0, landings = 0;
        w.Player.OnJump.AddListener(() => jumps++);
        w.Player.OnHitGround.AddListener(() => landings++);
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            w.Drag(new Vec2(0f, -0.3f));
        }

        Vec3 end = w.Movement.PositionList[^1];
        w.Release();
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
        Assert.All(w.Movement.AimController!.Lines, l => Assert.Empty(l.pointList));
        Assert.False(w.Health.CanTakeDamage);
        Assert.Equal(NpcController.NpcState.Scared, w.GetNpc("Guard").NPCState);
        Assert.True(w.Movement.GroundTarget!.ActiveSelf);

        // A short hop: the ground is in the landing ray's reach all along, so the landing comes on the
        // first frame past 0.2 s of flight.
        float last = 0f;
        while (w.Movement.CurrentMovement == MovementType.Sligshot)
        {
            last = w.Movement.SlingShotElapsedTime;
            w.Frames(1);
        }

        Assert.True(last <= 0.2f && w.Movement.SlingShotElapsedTime > 0.2f);
        Assert.Equal(MovementType.None, w.Movement.CurrentMovement);
        Assert.True(w.Health.CanTakeDamage);
        Assert.False(w.Movement.GroundTarget.ActiveSelf);
        Assert.Equal(NpcController.NpcState.Free, w.GetNpc("Guard").NPCState);
        Assert.True(Vec3.Distance(w.Player.Node.Position, end) < 1.5f);
        w.Frames(10);
        Assert.Equal((1, 1), (jumps, landings));
    }

    [Fact]
    public void InFlightTheLandingMarkerLeavesTheLandingPointToRunAlongTheGroundUnderTheCreature()
    {
        using var w = new PlayerWorld();
        w.Frames(10);
        Hopjack.Platform.Core.GameObject marker = w.Movement.GroundTarget!;
        Assert.False(marker.ActiveSelf);
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(0f, -1f));
        }

        Vec3 end = w.Movement.PositionList[^1];
        Assert.True(Vec3.Distance(end, marker.Node.Position) < 0.1f, $"the aim's marker at {marker.Node.Position}, the landing at {end}");
        w.Release();

        // Halfway along the jump, the marker eases along the ground close behind the point under the creature.
        Assert.True(w.FramesUntil(() => w.Player.Node.Position.Z > end.Z / 2f, 60));
        Vec3 below = w.Player.Node.Position with { Y = 0f };
        Assert.True(marker.ActiveSelf);
        Assert.True(Vec3.Distance(below, marker.Node.Position) < 2.5f, $"marker at {marker.Node.Position}, creature over {below}");
        Assert.Equal(0f, marker.Node.Position.Y, 3);
    }

    [Fact]
    public void PastThePathsEndWithNoGroundBelowTheCreatureFliesOnAlongItsFacingAtHeightZero()
    {
        // Ground only under the take-off point.
        using var w = new PlayerWorld("", Vec3.Zero, false, PlayerWorld.Ground("Pad", new Vec3(0f, -0.1f, 0f), new Vec3(3f, 0.2f, 3f)));
        w.Jump(new Vec2(0f, -1f));
        // After 1.5 seconds the path is used up and the creature is well beyond the pad, whose
        // edge is at z = 1.5.
        w.Frames(90);
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
        Vec3 a = w.Player.Node.Position;
        w.Frames(6);
        Vec3 b = w.Player.Node.Position;
        Assert.Equal(0f, b.Y);
        // Six frames are 0.1 s, so at 10 units per second the straight flight covers 1 unit along
        // z.
        Assert.Equal(10f * 0.1f, b.Z - a.Z, 2);
        Assert.True(w.Movement.PathIndex >= w.Movement.PositionList.Count - 1);
    }

    [Fact]
    public void PastThePathsEndFromHighUpTheCreatureFliesOnAlongItsFacingAndSinksTenUnitsASecond()
    {
        // Taking off from a block 2 units high with nothing around it: the path ends at take-off height,
        // out in the air, and the flight goes on slantwise from there.
        using var w = new PlayerWorld("", new Vec3(0f, 2f, 0f), false, PlayerWorld.Ground("Block", new Vec3(0f, 1f, 0f), new Vec3(3f, 2f, 3f)));
        w.Jump(new Vec2(0.6f, -0.8f));
        Vec3 end = w.Movement.PositionList[^1];
        Assert.Equal(2f, end.Y, 3);
        Assert.True(w.FramesUntil(() => w.Movement.PathIndex >= w.Movement.PositionList.Count - 1, 120));
        w.Frames(1);

        // Onward the way the jump went, on the ground plane.
        var heading = Vec3.Normalize(new Vec3(end.X, 0f, end.Z));
        Assert.True(MathF.Abs(heading.X) > 0.3f && MathF.Abs(heading.Z) > 0.3f);
        Assert.Equal(heading, w.Player.Node.Forward, new Vec3Tolerance(1e-3f));
        Assert.True(w.Player.Node.Position.Y > 1.5f);
        for (int i = 0; i < 20; i++)
        {
            Vec3 before = w.Player.Node.Position;
            w.Frames(1);
            Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
            float dt = w.Engine.Time.DeltaTime;
            Vec3 step = w.Player.Node.Position - before;
            Assert.Equal(heading.X * 10f * dt, step.X, 4);
            Assert.Equal(heading.Z * 10f * dt, step.Z, 4);
            Assert.Equal(MathF.Max(0f, before.Y - (10f * dt)), w.Player.Node.Position.Y, 4);
        }

        Assert.Equal(0f, w.Player.Node.Position.Y);
    }

    [Fact]
    public void PastThePathsEndAWallAheadStopsTheCreatureInsteadOfLettingItThrough()
    {
        // No ground to land on past the take-off pad: only the wall can end the straight flight.
        using var w = new PlayerWorld("", Vec3.Zero, false, PlayerWorld.Ground("Pad", new Vec3(0f, -0.1f, 0f), new Vec3(3f, 0.2f, 3f)),
            PlayerWorld.Wall("Wall", new Vec3(0f, 1f, 12.2f), new Vec3(8f, 2f, 0.4f)));
        w.Jump(new Vec2(0f, -1f));
        // This is 60 frames more than the open flight above needs to be past its path, enough for
        // another 10 units, so without the wall the creature would be far beyond z = 12.
        w.Frames(150);
        Vec3 at = w.Player.Node.Position;
        // The wall's near face is at 12.2 - 0.2 = 12. The lower bound shows that the creature flew
        // on past the path's end, near z = 10, before it was stopped.
        Assert.InRange(at.Z, 10.5f, 12f);
        Assert.Equal(0f, at.Y);
    }

    public static TheoryData<float, bool> JumpWalls => new()
    {
        // Wall face z: near the end of a 10-point path the contact bounces; early, it only shows the effect.
        { 8.6f, true },
        { 3f, false },
    };

    [Theory]
    [MemberData(nameof(JumpWalls))]
    public void AWallBouncesAJumpOnlyOnItsLastThreePoints(float wallZ, bool bounces)
    {
        // The box is 0.4 deep, so shifting its centre by 0.2 puts the near face exactly at wallZ:
        // 8.6 gives a box from 8.6 to 9.
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Wall("Wall", new Vec3(0f, 1.5f, wallZ + 0.2f), new Vec3(8f, 3f, 0.4f)));
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            w.Drag(new Vec2(0f, -1f));
        }

        // With 11 entries the last three are indices 8, 9 and 10, which is the 11 - 3 limit
        // checked below.
        Assert.Equal(11, w.Movement.PositionList.Count);
        w.Release();
        int indexAtHit = -1;
        bool bounced = false;
        for (int i = 0; i < 120 && w.Movement.CurrentMovement == MovementType.Sligshot; i++)
        {
            // Read before the frame because a bounce overwrites PathIndex with 99, and the index
            // at the contact would be lost.
            int before = w.Movement.PathIndex;
            w.Frames(1);
            // The effect shows that the wall was touched, whether or not it bounced. Only the
            // first contact is recorded.
            if (indexAtHit < 0 && w.Engine.FindFirst<ParticleEffect>() is not null)
            {
                indexAtHit = before;
                bounced = w.Movement.PathIndex == 99;
            }
        }

        // Without this check the non-bouncing row would also pass if the wall were never reached.
        Assert.True(indexAtHit >= 0);
        Assert.Equal(bounces, bounced);
        Assert.Equal(bounces, indexAtHit >= 11 - 3);
        if (bounces)
        {
            // Reflected off the wall: heading back toward -z.
            Assert.True(w.Player.Node.Forward.Z < 0f);
        }
    }

    public static TheoryData<float, bool> KnockBackWalls => new()
    {
        // A 16-point knock-back path bounces off a wall met at index 8 or later.
        { 2.6f, true },
        { 1f, false },
    };

    [Theory]
    [MemberData(nameof(KnockBackWalls))]
    public void AWallBouncesAKnockBackOnlyInItsSecondHalf(float wallX, bool bounces)
    {
        // Same layout as for the jump, turned to the x axis: the near face is at wallX, across the
        // +x knock-back.
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Wall("Wall", new Vec3(wallX + 0.2f, 1.5f, 0f), new Vec3(0.4f, 3f, 8f)));
        // Knock-backs come in flight or from an NPC's back, with the agent off.
        w.Movement.SetGroundMovementEnabled(false);
        w.Movement.KnockBack(Vec3.UnitX);
        // Sixteen points and the wall point the path was bent at.
        Assert.Equal(17, w.Movement.PositionList.Count);
        int indexAtHit = -1;
        bool bounced = false;
        for (int i = 0; i < 120 && w.Movement.CurrentMovement == MovementType.KnockBack; i++)
        {
            int before = w.Movement.PathIndex;
            w.Frames(1);
            if (indexAtHit < 0 && w.Engine.FindFirst<ParticleEffect>() is not null)
            {
                indexAtHit = before;
                bounced = w.Movement.PathIndex == 99;
            }
        }

        Assert.True(indexAtHit >= 0);
        Assert.Equal(bounces, bounced);
        // Index 8 is half of the sixteen path points. The wall at 2.6 must be met there or later,
        // the one at 1 earlier.
        Assert.Equal(bounces, indexAtHit >= 8);
    }

    [Fact]
    public void AKnockBackFromHighUpFliesItsPathBeforeItCanLand()
    {
        // Thrown from 2 units up (an NPC's back) long after the last aim began: the landing ray reaches
        // the floor at once, yet the knock-back runs its own first 0.2 s.
        using var w = new PlayerWorld();
        w.Jump(new Vec2(0f, -0.3f));
        w.Frames(60);
        w.Movement.SetGroundMovementEnabled(false);
        w.Player.Node.Position = new Vec3(0f, 2f, 0f);
        w.Movement.KnockBack(Vec3.UnitX);
        // Three frames are 0.05 s, well inside the 0.2 s in which the knock-back may not land.
        w.Frames(3);
        Assert.Equal(MovementType.KnockBack, w.Movement.CurrentMovement);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack));
        Assert.True(w.Player.Node.Position.X > 1f);
    }

    [Theory]
    // The stick held straight up the screen (world +z). Of two NPCs in reach, the later one is taken only
    // when better aligned with the stick and no farther; none below the least alignment asked for.
    [InlineData(1f, 3f, 0f, 6f, 0.5f, "First")]
    [InlineData(0f, 4f, 2f, 2f, 0.5f, "First")]
    [InlineData(2f, 3f, 0f, 2f, 0.5f, "Second")]
    [InlineData(3f, 3f, -3f, 3f, 0.8f, null)]
    public void TheStickPicksTheNpcItPointsAtMostClosely(float firstX, float firstZ, float secondX, float secondZ, float minDot, string? expected)
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("First", new Vec3(firstX, 0f, firstZ)), PlayerWorld.Npc("Second", new Vec3(secondX, 0f, secondZ)));
        w.Frames(10);
        w.PressAt(new Vec3(0f, 0f, -5f));
        w.Drag(new Vec2(0f, 1f));

        Assert.Equal(expected, w.Movement.CheckNearbyNpc(minDot, 10f)?.GameObject.Name);
    }

    [Fact]
    public void HoldingTheStickInFlightTurnsTheCreatureTowardAnNpcItPointsAt()
    {
        // The gap between the two pads leaves no ground to land on, so the creature is still
        // flying when the stick is pressed.
        using var w = new PlayerWorld("", Vec3.Zero, false,
            PlayerWorld.Ground("Pad", new Vec3(0f, -0.1f, 0f), new Vec3(3f, 0.2f, 3f)),
            PlayerWorld.Ground("Guard Pad", new Vec3(4f, -0.1f, 12f), new Vec3(2f, 0.2f, 2f)),
            PlayerWorld.Npc("Guard", new Vec3(4f, 0f, 12f)));
        w.Frames(10);
        w.Jump(new Vec2(0f, -0.25f));
        w.Frames(40);
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);

        // A press in flight changes no mode, so this only takes hold of the stick for steering.
        w.PressAt(new Vec3(-6f, 0f, -6f));
        w.Drag(new Vec2(0.9f, 0.3f));
        w.Frames(2);
        Vec3 d = w.GetNpc("Guard").Node.Position - w.Player.Node.Position;
        var toNpc = Vec3.Normalize(new Vec3(d.X, 0f, d.Z));
        // Height is left out, as only the turn matters. A dot product of 0.99 allows about 8
        // degrees between the facing and the Guard's direction.
        Assert.True(Vec3.Dot(w.Player.Node.Forward, toNpc) > 0.99f);
    }
}
