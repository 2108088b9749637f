/*
 * Checks that what the movement code does reaches the creature's animation machine, both in its
 * parameters and in the state it plays. Each test builds a PlayerWorld, lets it settle for a few
 * frames, drives the finger or calls the movement directly, then reads the bools and the state
 * name. State looks at the target of a fade first, so a check can pass as soon as a transition has
 * begun.
 */
using Hopjack.Platform.Animation;
using static Hopjack.Game.Player.PlayerAnimatorController;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

public sealed class AnimatorBridgeTests
{
    // The state the machine is in, or fading into.
    private static string State(AnimStateMachine anim) => (anim.GetNextState(0) ?? anim.GetCurrentState(0))!.Name;

    [Fact]
    public void TheCreaturesAnimatorGoesThroughAimInAirIdleAndRiding()
    {
        // The guard stands 6 units ahead, where a pull of 0.6 lands, so the jump below ends in
        // possession.
        using var w = new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        AnimStateMachine anim = w.Player.AnimatorController!.Animator!;
        w.Frames(10);
        Assert.Equal("Idle", State(anim));

        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        Assert.Equal(MovementType.SlingAim, w.Movement.CurrentMovement);
        Assert.True(anim.GetBool(IS_AIMING));
        Assert.Equal("Aim", State(anim));
        Assert.True(anim.GetFloat(JUMP_FORCE) > 0.3f);

        w.Release();
        w.Frames(2);
        Assert.True(anim.GetBool(IS_IN_AIR));
        Assert.False(anim.GetBool(IS_AIMING));
        Assert.Equal("InAir", State(anim));

        // Possession sets the mode to None, which ends "IsInAir".
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));
        w.Frames(20);
        Assert.False(anim.GetBool(IS_IN_AIR));
        Assert.True(anim.GetBool(IS_POSSESSING_NPC));
        Assert.Equal("Possessing", State(anim));
    }

    [Fact]
    public void AnAimLetGoInsideTheDeadZoneCancelsBackToIdle()
    {
        using var w = new PlayerWorld();
        AnimStateMachine anim = w.Player.AnimatorController!.Animator!;
        w.Frames(10);
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        Assert.Equal("Aim", State(anim));

        // Back to the middle of the ring before letting go: no jump.
        for (int i = 0; i < 5; i++)
        {
            // Drag measures from where the finger went down, not from its last place, so repeating
            // the call holds the stick at 0.05.
            w.Drag(new Vec2(0f, -0.05f));
        }

        w.Release();
        w.Frames(20);

        Assert.False(w.Movement.IsFlying);
        Assert.False(anim.GetBool(AnimStateMachine.ParameterId("IsAiming")));
        Assert.Equal("Idle", State(anim));
    }

    [Fact]
    public void AKnockBackJumpsWithoutAnAimAndStaysInTheAirUntilItLands()
    {
        using var w = new PlayerWorld();
        AnimStateMachine anim = w.Player.AnimatorController!.Animator!;
        w.Frames(5);
        // The creature is standing on the ground here, so ground movement is switched off by hand
        // before the throw.
        w.Movement.SetGroundMovementEnabled(false);
        w.Movement.KnockBack(Vec3.UnitZ);
        w.Frames(5);
        Assert.Equal("InAir", State(anim));
        Assert.True(anim.GetBool(IS_IN_AIR));
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack));
        // The bool is already clear in the frame the mode changes; the state gets ten more frames
        // to return to Idle.
        Assert.False(anim.GetBool(IS_IN_AIR));
        w.Frames(10);
        Assert.Equal("Idle", State(anim));
    }
}
