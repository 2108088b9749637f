/*
 * Checks how the creature takes over an NPC, rides it and leaves it again. Most tests aim a jump
 * at a guard 6 units ahead, wait until PossessedNpc is set, and then disturb one stage: the
 * half-second pull toward the seat, the ride, or the departure. PossessedNpc is set when the pull
 * starts, while the node's parent is set only once the creature is seated, so the tests choose
 * between the two to stop at the right stage. Frame counts matter, since 30 frames make up the
 * half second of the pull.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using static Hopjack.Game.Npc.NpcController;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

public sealed class PossessionTests
{
    // A jump whose path ends on the NPC standing 6 units ahead, so the aim locks it.
    internal static void JumpOnto(PlayerWorld w, float distance = 6f)
    {
        w.PressAt(w.Player.Node.Position + new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            // The pull is down the screen, so the jump goes along +z, and a full pull is worth 10
            // units: a distance of 6 gives a stick of 0.6.
            w.Drag(new Vec2(0f, -distance / 10f));
        }

        w.Release();
    }

    /// <summary>
    /// Returns a world in which the creature has just been seated on the guard. The caller owns the
    /// world and must dispose it.
    /// </summary>
    internal static PlayerWorld Riding(string creatureComponents = "")
    {
        var w = new PlayerWorld(creatureComponents, Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        // A parent appears only at the end of the pull, so this waits for the seat and not just
        // for the possession.
        Assert.True(w.FramesUntil(() => w.Player.Node.Parent is not null, 120));
        return w;
    }

    [Fact]
    public void ALockedNpcIsPossessedFromHighInTheAirAndTheCreatureEndsOnItsSeat()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        Assert.Same(w.GetNpc("Guard"), w.Movement.NPCLocked);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));

        // Far outside the 1-unit sphere at the creature's ground point: only the lock let it in.
        Vec3 c = w.Player.Node.Position;
        // The sphere's radius of 1 plus the guard's collider radius of 0.4 reaches 1.4 units, so
        // beyond 1.5 the two cannot touch.
        Assert.True(UtilClass.DistanceIgnoreY(c, w.GetNpc("Guard").Node.Position) > 1.5f);
        Assert.True(c.Y > 0.5f);
        Assert.Equal(MovementType.None, w.Movement.CurrentMovement);
        Assert.Equal(NpcState.Possessed, w.GetNpc("Guard").NPCState);
        Assert.False(w.Movement.GroundTarget!.ActiveSelf);

        // 35 frames are just over the half second that the pull lasts.
        w.Frames(35);
        Assert.Same(w.GetNpc("Guard").alienPoint, w.Player.Node.Parent);
        Assert.Equal(Vec3.Zero, w.Player.Node.LocalPosition);
        // The guard's default attack range is 6, and the disc is drawn half a unit inside it.
        Assert.Equal(6f - 0.5f, w.Player.DetectionDisc!.Radius, 3);
    }

    public static TheoryData<float, bool> Passes => new()
    {
        // The NPC's ground offset from a straight jump along +z: 2 units is within 3 of the flight but
        // beyond the sphere's reach of its collider; 0.9 touches it.
        { 2f, false },
        { 0.9f, true },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void WithoutALockOnlyAnNpcUnderTheCreatureIsPossessed(float offset, bool possessed)
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(offset, 0f, 5f)));
        w.Frames(10);
        // A full pull carries the creature about 10 units, well past the guard at z = 5, so the
        // path does not end on it and nothing is locked.
        w.Jump(new Vec2(0f, -1f));
        Assert.Null(w.Movement.NPCLocked);
        // The result is not checked, because the flight may end in either a possession or a
        // landing; the next line tells them apart.
        w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.Sligshot, 120);
        Assert.Equal(possessed, w.Player.PossessedNpc is not null);
    }

    [Fact]
    public void AHattedNpcThrowsTheCreatureBack()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f), hat: true));
        w.Frames(10);
        JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement == MovementType.KnockBack, 120));
        Assert.Null(w.Player.PossessedNpc);
        Assert.Equal(NpcState.Free, w.GetNpc("Guard").NPCState);

        // Thrown away from the NPC, back toward where it came from.
        w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack);
        // Less than half the way to the guard at z = 6, so the creature was really thrown back and
        // did not drop beside it.
        Assert.True(w.Player.Node.Position.Z < 3f);
    }

    [Fact]
    public void AnNpcDyingDuringTheConnectionThrowsTheCreatureOffBeforeItIsSeated()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));
        // Five frames into the pull, the creature is possessing the guard but not yet seated.
        w.Frames(5);
        w.GetNpc("Guard").Hittable!.ForceDie();

        // No frame has run since the death, so the throw must happen within the ForceDie call
        // itself.
        Assert.Equal(MovementType.KnockBack, w.Movement.CurrentMovement);
        Assert.Null(w.Player.PossessTimer);
        // With the five frames before, 45 frames pass, more than the 30 of the pull, so a pull
        // still running would have seated the creature by now.
        w.Frames(40);
        Assert.Null(w.Player.Node.Parent);
        Assert.Null(w.Player.PossessedNpc);
    }

    [Fact]
    public void AKnockBackDuringTheConnectionEndsThePull()
    {
        // The threshold is lowered to 1 so that a single point of damage throws the creature. The
        // guard has 5 health and survives, so its death cannot be the cause.
        using var w = new PlayerWorld("\"PlayerController\": { \"_minDamageToKnockBack\": 1 }", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));
        w.Frames(3);
        w.GetNpc("Guard").Hittable!.Damage(1, new Vec3(0f, 0f, 10f), true);
        Assert.Equal(MovementType.KnockBack, w.Movement.CurrentMovement);

        // The creature flies off along its knock-back path, away from the hit, and is never seated.
        Vec3 seat = w.GetNpc("Guard").alienPoint!.Position;
        // A pull still at work would shrink this distance, so its growth over the next frames
        // shows that only the knock-back moves the creature.
        float start = Vec3.Distance(w.Player.Node.Position, seat);
        w.Frames(12);
        Assert.True(Vec3.Distance(w.Player.Node.Position, seat) > start);
        w.Frames(30);
        Assert.Null(w.Player.Node.Parent);
    }

    [Fact]
    public void LeavingWithinHalfASecondIsNotUndoneByThePull()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));
        // These two frames and the five that Jump takes with three aim frames stay well inside the
        // 30 frames of the pull.
        w.Frames(2);

        // A new jump, sideways, while the creature is still being pulled on.
        w.Jump(new Vec2(-1f, 0f), aimFrames: 3);
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
        Assert.Null(w.Player.PossessedNpc);
        Assert.Same(w.GetNpc("Guard"), w.Player.LastNpcPossessed);
        Assert.Equal(NpcState.Free, w.GetNpc("Guard").NPCState);
        // Long enough for the abandoned pull to have run out, had it still been going.
        w.Frames(40);
        Assert.Null(w.Player.Node.Parent);
        Assert.True(UtilClass.DistanceIgnoreY(w.Player.Node.Position, w.GetNpc("Guard").Node.Position) > 3f);
    }

    [Fact]
    public void ReleasingDamagesTheNpcAndItCannotBeRetakenUntilTheCreatureLands()
    {
        using PlayerWorld w = Riding();
        w.Frames(60);
        // A second of riding costs the guard nothing; the point it loses below comes from the
        // release alone.
        Assert.Equal(5, w.GetNpc("Guard").Hittable!.CurrentHealth);

        // A short hop straight up and down again, over the NPC just left.
        w.Jump(new Vec2(0f, -0.25f), aimFrames: 3);
        Assert.Equal(4, w.GetNpc("Guard").Hittable!.CurrentHealth);
        Assert.Same(w.GetNpc("Guard"), w.Player.LastNpcPossessed);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.Sligshot, 120));
        Assert.Null(w.Player.PossessedNpc);
        // The memory of the last NPC, which keeps it from being retaken in flight, is cleared by
        // the landing.
        Assert.Null(w.Player.LastNpcPossessed);
    }

    [Fact]
    public void TheMarkerEasesOntoTheRiddenNpcsTargetAndHidesWithoutOne()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Foe", new Vec3(3f, 0f, 4f)));
        w.Frames(10);
        GameObject marker = w.Player.AimTarget!;
        Assert.False(marker.ActiveSelf);

        // What the ridden NPC reports as its target every frame.
        w.Player.ChangeTarget(w.GetNpc("Foe").Hittable);
        // ChangeTarget only takes effect on the marker once a frame has run, both for showing and
        // for hiding it.
        w.Frames(1);
        Assert.True(marker.ActiveSelf);
        // The marker glides toward its target, so it needs a second and a half to come within 0.05
        // units.
        w.Frames(90);
        Assert.True(Vec3.Distance(marker.Node.Position, w.GetNpc("Foe").Node.Position) < 0.05f, $"marker at {marker.Node.Position}");

        w.Player.ChangeTarget(null);
        w.Frames(1);
        Assert.False(marker.ActiveSelf);
    }

    [Fact]
    public void AnNpcTakenWhileTheCreatureIsProtectedSharesItUntilItIsLeftAndTheRidingPoseEndsWithIt()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        // As in the second of protection after a knock-back landing.
        w.Player.Hittable!.SetInvulnerable(true);
        JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));
        Hittable guard = w.GetNpc("Guard").Hittable!;
        Assert.True(guard.IsInvulnerable);
        w.Frames(60);

        w.Jump(new Vec2(0f, -0.25f), aimFrames: 3);

        Assert.False(guard.IsInvulnerable);
        // Leaving still costs the usual point, 5 down to 4, although the guard was protected for
        // the whole ride.
        Assert.Equal(4, guard.CurrentHealth);

        // Landed on its own, out of the riding pose.
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.Sligshot, 120));
        Assert.False(w.Player.AnimatorController!.Animator!.GetBool(Hopjack.Platform.Animation.AnimStateMachine.ParameterId("IsPossessingNPC")));
    }

    [Theory]
    [InlineData("jump off")]
    [InlineData("thrown off")]
    public void LeavingASeatedNpcLeavesTheCreatureOnItsOwnNeitherDraggedNorDestroyedWithTheNpc(string how)
    {
        using PlayerWorld w = Riding();
        w.Frames(60);
        NpcController guard = w.GetNpc("Guard");
        // A jump leaves by slingshot and a death by knock-back, so the wait below accepts the end
        // of either flight.
        if (how == "jump off")
        {
            w.Jump(new Vec2(-1f, 0f), aimFrames: 3);
        }
        else
        {
            guard.Hittable!.ForceDie();
        }

        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement is not (MovementType.Sligshot or MovementType.KnockBack), 240));
        Assert.Null(w.Player.Node.Parent);

        // The NPC it rode walks off, then goes: the creature stays where it landed, and stays.
        Vec3 landed = w.Player.Node.Position;
        // Moves the guard's node directly: a creature still attached to the seat would be carried
        // along, and would go with the guard when it is destroyed.
        guard.Node.Position += new Vec3(5f, 0f, 5f);
        w.Frames(2);
        Assert.Equal(landed, w.Player.Node.Position);
        w.Engine.Destroy(guard.GameObject);
        w.Frames(2);
        Assert.True(w.Player.IsAlive());
        Assert.Equal(landed, w.Player.Node.Position);
    }

    [Fact]
    public void WhileRidingTheStickWalksTheNpcNotTheCreature()
    {
        using PlayerWorld w = Riding();
        w.Frames(60);
        Vec3 npcAt = w.GetNpc("Guard").Node.Position;
        // Local rotation is relative to the seat, so it stays the same while the guard turns
        // underneath, unless the stick turns the creature itself.
        Quat local = w.Player.Node.LocalRotation;
        w.PressAt(new Vec3(-6f, 0f, -6f));
        Assert.Equal(MovementType.Ground, w.Movement.CurrentMovement);
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(1f, 0f));
        }

        Assert.Equal(local, w.Player.Node.LocalRotation);
        Assert.Same(w.GetNpc("Guard").alienPoint, w.Player.Node.Parent);
        // Twenty frames at the guard's possessed speed of 3 cover at most 1 unit, so half a unit
        // shows a steady walk.
        Assert.True(w.GetNpc("Guard").Node.Position.X > npcAt.X + 0.5f);
        Assert.True(w.GetNpc("Guard").Node.Forward.X > 0.3f);
    }

    [Fact]
    public void ThePullStartsTheFrameAfterThePossessionAndTheStickSteersTheRiddenNpcInTheFrameItIsRead()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));

        // Possessed in this frame's physics step: the pull's timer, made there, takes its first step in
        // the frame after, like every component made during a frame.
        Game.Core.Timer pull = w.Player.PossessTimer!;
        Vec3 before = w.Player.Node.Position;
        // Zero shows that the timer exists but has not been stepped in the frame that made it.
        Assert.Equal(0f, pull.elapsedTime);
        w.Frames(1);
        Assert.True(pull.elapsedTime > 0f);
        Assert.True(Vec3.Distance(w.GetNpc("Guard").alienPoint!.Position, w.Player.Node.Position) < Vec3.Distance(w.GetNpc("Guard").alienPoint!.Position, before));

        // The input rig is made before the creature, so the creature's update reads this frame's stick
        // and walks the NPC with it before the NPC's own update, which comes after in creation order.
        w.Frames(40);
        w.PressAt(new Vec3(-6f, 0f, -6f));
        // Read after the frame of the press, when the stick is still centred, so only the single
        // frame of the drag can move the guard. At speed 3 that frame is worth up to 0.05 units,
        // against the 0.01 asked for.
        Vec3 npcAt = w.GetNpc("Guard").Node.Position;
        w.Drag(new Vec2(1f, 0f));
        Assert.True(w.GetNpc("Guard").Node.Position.X > npcAt.X + 0.01f);
    }

    [Fact]
    public void NothingIsPossessedOnceTheLevelIsOver()
    {
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        w.Frames(10);
        JumpOnto(w);
        // The level ends after the release, with the creature already flying at the guard, so the
        // refusal has to come at the moment of contact and not at the aim.
        GameManager.Instance!.LevelFail();
        w.Frames(40);
        Assert.Null(w.Player.PossessedNpc);
        Assert.Equal(NpcState.Free, w.GetNpc("Guard").NPCState);
    }
}
