/*
 * Checks which movement mode a press, a release or a landing leads to, and what the stick then
 * does to the creature. The tests press at world points through PlayerWorld, which turns them into
 * screen points, and then read CurrentMovement. The size of the stick's ring serves as a second
 * witness, because aiming doubles it and walking needs it back at its first size. Every press,
 * drag and release runs one frame, so the checks after it see its effect.
 */
using Hopjack.Game.Player;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

public sealed class MovementModeTests
{
    /// <summary>
    /// World point of the press and the mode expected. The values sit close on both sides of the
    /// limit: 1.4 and 1.45 units aim, 1.55 walks.
    /// </summary>
    public static TheoryData<float, float, float, MovementType> Presses => new()
    {
        // On the creature's body, and on the ground around it: closer than 1.5 aims, farther walks.
        { 0f, 1f, 0f, MovementType.SlingAim },
        { 1.4f, 0f, 0f, MovementType.SlingAim },
        { 0f, 0f, -1.45f, MovementType.SlingAim },
        { 1.55f, 0f, 0f, MovementType.Ground },
        { 0f, 0f, 4f, MovementType.Ground },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressAimsOnlyOnTheCreatureOrTheGroundWithinOneAndAHalfUnits(float x, float y, float z, MovementType expected)
    {
        using var w = new PlayerWorld();
        w.PressAt(new Vec3(x, y, z));
        Assert.Equal(expected, w.Movement.CurrentMovement);
    }

    [Fact]
    public void AfterAnAimTheRingIsBackToItsWalkingSizeForTheNextWalk()
    {
        using var w = new PlayerWorld();
        w.Frames(10);
        Vec2 walking = w.Stick.background!.Size;

        w.PressAt(new Vec3(0f, 0.5f, 0f));
        // A pull of 0.05 is too weak to jump, so the release below cancels the aim. After a real
        // jump the next press would come in flight and could not start a walk.
        w.Drag(new Vec2(0f, -0.05f));
        Assert.Equal(MovementType.SlingAim, w.Movement.CurrentMovement);
        Assert.Equal(walking * 2f, w.Stick.background.Size);
        w.Release();

        w.PressAt(new Vec3(0f, 0f, -5f));
        Assert.Equal(MovementType.Ground, w.Movement.CurrentMovement);
        Assert.Equal(walking, w.Stick.background.Size);
    }

    [Fact]
    public void WalkingFollowsTheStickTurnsTowardItAndStopsAtTheRelease()
    {
        using var w = new PlayerWorld();
        w.PressAt(new Vec3(0f, 0f, -5f));
        Assert.Equal(MovementType.Ground, w.Movement.CurrentMovement);
        for (int i = 0; i < 60; i++)
        {
            // Sixty calls at one frame each make up the second that the distance check below
            // relies on.
            w.Drag(new Vec2(1f, 0f));
        }

        // One second at full stick to the right: about baseSpeed units along +x, facing +x.
        Vec3 p = w.Player.Node.Position;
        Assert.InRange(p.X, 4.5f, 5.1f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(w.Player.Node.Forward.X > 0.9f);
        Assert.True(w.Player.AnimatorController!.Animator!.GetBool(PlayerAnimatorController.IS_RUNNING));
        // The enemies' range disc goes along, just above the ground.
        Assert.Equal(new Vec3(p.X, 0.1f, p.Z), w.Player.DetectionDisc!.Node.Position);

        // A centred stick neither moves nor turns the creature, and stops the run.
        w.Drag(Vec2.Zero);
        // Taken after the frame that centred the stick, so the ten frames that follow must add no
        // movement or turn at all.
        Vec3 held = w.Player.Node.Position;
        Quat facing = w.Player.Node.Rotation;
        w.Frames(10);
        Assert.Equal(held, w.Player.Node.Position);
        Assert.Equal(facing, w.Player.Node.Rotation);
        Assert.False(w.Player.AnimatorController.Animator.GetBool(PlayerAnimatorController.IS_RUNNING));

        w.Release();
        Assert.Equal(MovementType.None, w.Movement.CurrentMovement);
    }

    [Fact]
    public void APressDuringAFlightChangesNoModeAndTheSameModeAgainChangesNothing()
    {
        using var w = new PlayerWorld();
        w.Jump(new Vec2(0f, -1f));
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);

        // The stick is still at its aiming size: a new press in flight neither walks nor aims.
        float aimSize = w.Stick.background!.Size.X;
        // On open ground away from the creature, where a press would start a walk if no flight
        // were under way.
        w.PressAt(new Vec3(3f, 0f, 3f));
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
        w.Release();
        Assert.Equal(aimSize, w.Stick.background.Size.X);

        // Asks for the mode that is already set; an unchanged ring size shows that the call did
        // not touch the stick.
        w.Movement.SetMovementState(MovementType.Sligshot);
        Assert.Equal(aimSize, w.Stick.background.Size.X);
    }

    [Fact]
    public void LandingWithTheStickHeldWalksOnWithoutANewPress()
    {
        using var w = new PlayerWorld();
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            w.Drag(new Vec2(0f, -0.5f));
        }

        w.Release();
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);

        // A second press in flight, held through the landing.
        w.PressAt(new Vec3(6f, 0f, 6f));
        // The finger is not released after this, so the stick still reads 0.8 when the creature
        // lands.
        w.Drag(new Vec2(0.8f, 0f));
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.Sligshot));
        Assert.Equal(MovementType.Ground, w.Movement.CurrentMovement);
        float x = w.Player.Node.Position.X;
        w.Drag(new Vec2(0.8f, 0f));
        w.Frames(10);
        // Eleven frames at about 5 units a second give at most some 0.9 units, so 0.3 proves a
        // walk and leaves room for a slower start.
        Assert.True(w.Player.Node.Position.X > x + 0.3f);
    }
}
