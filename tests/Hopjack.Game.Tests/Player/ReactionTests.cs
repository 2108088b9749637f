/*
 * Plays the creature through whole frames of a small PlayerWorld and checks how it reacts to hits,
 * knock-backs, landings, death and a win. Each test builds its own world, or takes one from
 * PossessionTests.Riding where the creature already rides the NPC "Guard", and drives it by press,
 * drag, release or direct damage. It then advances frames, because easings and timers need time to
 * finish, and reads the state back from Movement, Health, Player and GameManager. Waits are part
 * of what is tested: a check before the wait pins the state during the change, the one after it
 * the settled state.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Timer = Hopjack.Game.Core.Timer;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

public sealed class ReactionTests
{
    /// <summary>
    /// Damage adds up over the hits: with a limit of 3, hits of 2 and 1 make 3 on the second, index
    /// 1. With -1 no sum throws, so 1, 1, 1, 2 throws only at index 3, where the NPC's 5 health is
    /// used up. A limit of 10 is out of reach too, and 1 + 1 + 3 = 5 throws by death.
    /// </summary>
    public static TheoryData<int, int[], int> Hits => new()
    {
        // _minDamageToKnockBack, hits on a 5-health NPC, the hit (from 0) that throws the creature off.
        { -1, [1, 1, 1, 2], 3 },
        { 3, [1, 1, 1], 2 },
        { 3, [2, 1], 1 },
        { 3, [5], 0 },
        { 10, [1, 1, 3], 2 },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void HitsOnThePossessedNpcThrowTheCreatureOffOnceEnoughDamageOrDeathComes(int minDamage, int[] hits, int throwingHit)
    {
        using PlayerWorld w = PossessionTests.Riding($"\"PlayerController\": {{ \"_minDamageToKnockBack\": {minDamage} }}");
        w.Frames(70);
        Hittable npc = w.GetNpc("Guard").Hittable!;
        int taken = 0;
        for (int i = 0; i < hits.Length; i++)
        {
            // The hit comes with a vector on the +Z side, which fixes the direction of the throw
            // that the Forward check reads.
            npc.Damage(hits[i], new Vec3(0f, 0f, 12f), false);
            taken += hits[i];
            bool thrown = w.Movement.CurrentMovement == MovementType.KnockBack;
            Assert.Equal(i >= throwingHit, thrown);
            if (!thrown)
            {
                Assert.Same(w.GetNpc("Guard"), w.Player.PossessedNpc);
                // With the limit off (-1) the counter stays at 0, so damage is not even summed;
                // otherwise it equals the sum of the hits so far.
                Assert.Equal(minDamage == -1 ? 0 : taken, w.Player.DamageTaken);
            }
            else
            {
                // Released (the release damage lands on top) and thrown away from the hit.
                Assert.Null(w.Player.PossessedNpc);
                // Both the current and the last possessed NPC must be cleared.
                Assert.Null(w.Player.LastNpcPossessed);
                Assert.Equal(0, w.Player.DamageTaken);
                // Forward has length 1, so Z below -0.9 means it points within about 26 degrees of
                // straight -Z.
                Assert.True(w.Player.Node.Forward.Z < -0.9f);
                break;
            }
        }
    }

    [Fact]
    public void AKnockBackLandingProtectsForASecondAndASecondLandingRestartsIt()
    {
        using var w = new PlayerWorld();
        w.Movement.SetGroundMovementEnabled(false);
        w.Movement.KnockBack(Vec3.UnitX);
        // Immunity starts with the flight itself, before there is a landing to protect.
        Assert.False(w.Health.CanTakeDamage);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack));
        Assert.False(w.Health.CanTakeDamage);
        w.Frames(30);
        Assert.False(w.Health.CanTakeDamage);

        w.Movement.SetGroundMovementEnabled(false);
        w.Movement.KnockBack(-Vec3.UnitX);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack));
        // Here the first landing is at least 75 frames back and the second 45. Protection is gone
        // by 65 frames after a landing, so only a count that restarted at the second landing can
        // still hold.
        w.Frames(45);
        Assert.False(w.Health.CanTakeDamage);
        w.Frames(20);
        Assert.True(w.Health.CanTakeDamage);
    }

    [Fact]
    public void AProtectionThatEndsDuringTheNextFlightLeavesTheFlyingCreatureProtected()
    {
        using var w = new PlayerWorld();
        w.Movement.SetGroundMovementEnabled(false);
        w.Movement.KnockBack(Vec3.UnitX);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack));
        // Uses up most of the protection but not all: the check after the drags still finds the
        // creature immune.
        w.Frames(46);

        // Late in the landing's protection, a quick full jump; the protection runs out mid-flight.
        w.PressAt(w.Player.Node.Position + new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 8; i++)
        {
            w.Drag(new Vec2(0f, -1f));
        }

        Assert.False(w.Health.CanTakeDamage);
        w.Release();
        // No timer at all counts as run out too, since the holder drops its timer when it ends.
        Assert.True(w.FramesUntil(() => w.Player.InvulnerableTimer is not { } t || t.elapsedTime >= t.duration, 60));
        // Two more frames let the timer's end take effect. The creature is still in flight, so the
        // immunity checked next comes from the flight and not from the timer.
        w.Frames(2);
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
        Assert.False(w.Health.CanTakeDamage);

        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.Sligshot));
        // Landing from a jump gives no protection of its own, unlike landing from a knock-back.
        Assert.True(w.Health.CanTakeDamage);
    }

    [Fact]
    public void TheDiscShowsTheNearestEnemysRangeShrinksAtTakeOffAndComesBackOnLanding()
    {
        using var w = new PlayerWorld("", Vec3.Zero,
            PlayerWorld.Npc("Near", new Vec3(4f, 0f, 0f), playerAttackRange: 3f),
            PlayerWorld.Npc("Far", new Vec3(-8f, 0f, 0f), playerAttackRange: 5f));
        w.Frames(40);
        Assert.Same(w.GetNpc("Near"), w.Player.LastClosestEnemy);
        // The disc's radius is the enemy's attack range less 0.5, so 3 gives 2.5 and, for the far
        // NPC, 5 gives 4.5.
        Assert.Equal(3f - 0.5f, w.Player.DetectionDisc!.Radius, 3);

        // The same nearest enemy step after step starts no new easing; a new one does.
        Assert.Equal(0, DiscTimers());
        // From the origin the NPCs are 4 and 8 away; from x = -6 they are 10 and 2 away, so the
        // nearest one changes.
        w.Player.Node.Position = new Vec3(-6f, 0f, 0f);
        w.Frames(1);
        Assert.Same(w.GetNpc("Far"), w.Player.LastClosestEnemy);
        Assert.Equal(1, DiscTimers());
        w.Frames(40);
        Assert.Equal(5f - 0.5f, w.Player.DetectionDisc.Radius, 3);

        w.Jump(new Vec2(0f, -0.3f));
        w.Frames(8);
        // Eight frames are enough to take the radius from 4.5 to under 2.
        Assert.True(w.Player.DetectionDisc.Radius < 2f);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.Sligshot));
        w.Frames(40);
        Assert.Equal(5f - 0.5f, w.Player.DetectionDisc.Radius, 3);

        // Counts the disc easings still running: children of the shared timer parent with the
        // disc's timer name and an uncompleted Timer. Before any timer has made the parent, the
        // count is 0.
        int DiscTimers() => Timer.timerParent?.Children.Count(c => c.GameObject.Name == PlayerController.DiscSmoothTimerName && c.GameObject.GetComponent<Timer>() is { hasCompletedTimer: false }) ?? 0;
    }

    [Fact]
    public void DeathHidesTheCreatureDisablesItsColliderAndFailsTheLevel()
    {
        using var w = new PlayerWorld();
        w.Frames(40);
        // The death event plays the fail sound, once.
        int deaths = 0;
        // Counts calls, so a second death event for the same death would show as 2.
        w.Player.OnPlayerDie.AddListener(() => deaths++);
        w.Health.Damage(1, Vec3.Zero, false);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        w.Health.Damage(5, Vec3.Zero, false);
        Assert.Equal(GameStates.Fail, GameManager.CurrentGameState);
        Assert.Equal(1, deaths);
        Assert.False(w.Player.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(w.Player.Node.Find("Visual")!.GameObject.ActiveSelf);

        // A dead creature ignores the finger.
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        Assert.Equal(MovementType.None, w.Movement.CurrentMovement);
    }

    [Fact]
    public void DyingMidAimClearsTheTrajectoryAndTheMarkerAndGivesTimeBack()
    {
        using var w = new PlayerWorld();
        w.Frames(40);
        w.PressAt(new Vec3(0f, 0.5f, 0f));
        // A held aim slows time, and the slowdown is eased, so it takes repeated drags to bring
        // the scale under 0.5.
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        AimController display = w.Movement.AimController!;
        Assert.True(display.IsShowing);
        Assert.True(w.Movement.GroundTarget!.ActiveSelf);
        Assert.True(w.Engine.Time.TimeScale < 0.5f);

        w.Health.Damage(5, new Vec3(0f, 0f, 5f), false);
        w.Frames(30);

        Assert.Equal(GameStates.Fail, GameManager.CurrentGameState);
        Assert.False(display.IsShowing);
        // The line objects stay in the display; clearing means that each one has no points left.
        Assert.All(display.Lines, l => Assert.Empty(l.pointList));
        Assert.False(w.Movement.GroundTarget.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void ThrownOffTheRiddenNpcMidAimClearsTheTrajectoryAndTheMarkerAndGivesTimeBack()
    {
        using PlayerWorld w = PossessionTests.Riding();
        w.Frames(60);
        w.PressAt(w.Player.Node.Position + new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 20; i++)
        {
            w.Drag(new Vec2(0f, -0.6f));
        }

        AimController display = w.Movement.AimController!;
        Assert.True(display.IsShowing);
        Assert.True(w.Engine.Time.TimeScale < 0.5f);

        // Killing the ridden NPC throws the creature off with no damage to the creature itself, so
        // the aim has to be ended by the knock-back.
        w.GetNpc("Guard").Hittable!.ForceDie();
        w.Frames(1);
        Assert.Equal(MovementType.KnockBack, w.Movement.CurrentMovement);
        Assert.False(display.IsShowing);
        Assert.All(display.Lines, l => Assert.Empty(l.pointList));
        Assert.False(w.Movement.GroundTarget!.ActiveSelf);
        // The trajectory and marker are gone after one frame, but the time scale is given these
        // further frames to get back to exactly 1.
        w.Frames(20);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }

    [Fact]
    public void ACreatureDestroyedWhileRidingLeavesNoHandlerBehind()
    {
        // What a level's unload does to the creature: everything it listened to forgets it, so a stale
        // handler cannot act for a creature of a level that is gone.
        using PlayerWorld w = PossessionTests.Riding();
        w.Frames(60);
        Hittable npc = w.GetNpc("Guard").Hittable!;
        // Taken before the destruction, because other listeners may be on the same events: the
        // test asks for exactly one handler fewer on each, not for zero.
        int[] before = Counts();
        GameObject marker = w.Player.AimTarget!;

        w.Engine.Destroy(w.Player.GameObject);
        w.Frames(1);

        Assert.Equal(before.Select(c => c - 1), Counts());
        // Its target marker, which lives apart from it, goes with it.
        Assert.False(marker.IsAlive());
        // Raises the NPC's damage and the win once more with the creature gone; a handler left
        // behind that touches it could throw here and fail the test.
        npc.Damage(1, Vec3.Zero, false);
        GameManager.Instance!.LevelWin();

        int[] Counts() =>
        [
            Hopjack.Game.Input.InputController.OnBeginPress.Count, Hopjack.Game.Input.InputController.OnEndPress.Count,
            GameManager.OnWinLevel.Count, PlayerController.OnChangeTarget.Count, npc.OnDamage.Count,
        ];
    }

    [Fact]
    public void TheWinMakesTheCreatureImmune()
    {
        using var w = new PlayerWorld();
        w.Frames(40);
        int wins = 0;
        w.Player.OnPlayerWin.AddListener(() => wins++);
        GameManager.Instance!.LevelWin();
        // The win event plays the win sound, once.
        Assert.Equal(1, wins);
        Assert.False(w.Health.CanTakeDamage);
        // The same 5 damage kills a creature at full health in the mid-aim death test, so being
        // alive afterwards is due to the immunity.
        w.Health.Damage(5, Vec3.Zero, false);
        Assert.Equal(HealthStates.Alive, w.Health.CurrentHealthState);
    }
}
