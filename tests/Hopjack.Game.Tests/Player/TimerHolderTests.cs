using Hopjack.Game.Core;
using Timer = Hopjack.Game.Core.Timer;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Player;

/// <summary>
/// Timers' objects are reused: whoever kept a timer must let go of it when its object is given back, or
/// it would end the next timer that runs on that object.
/// </summary>
public sealed class TimerHolderTests
{
    public static TheoryData<string> Holders => ["invulnerability", "possession pull", "npc immunity"];

    [Theory]
    [MemberData(nameof(Holders))]
    public void AHolderOfAnEndedTimerNeverEndsTheTimerThatRunsOnItsObjectNext(string holder)
    {
        using PlayerWorld w = holder == "invulnerability" ? new PlayerWorld() : new PlayerWorld("", Vec3.Zero, PlayerWorld.Npc("Guard", new Vec3(0f, 0f, 6f)));
        Timer held = Start(holder, w);
        Assert.True(w.FramesUntil(() => !held.GameObject.ActiveSelf, 300));

        // Long timers take every parked object, the held one among them.
        var others = new List<Timer>();
        while (others.Count < 64 && !others.Contains(held))
        {
            others.Add(Timer.CreateTimer(w.Engine, null, 30f, "other", UpdateMode.ScaleTime));
        }

        Assert.Contains(held, others);
        EndAgain(holder, w);
        w.Frames(2);

        Assert.All(others, t => Assert.False(t.hasBegunDestroy));
    }

    [Fact]
    public void AnEndedEasingNoLongerChangesTheTimeScaleThroughTheTimerOnItsObject()
    {
        using var w = new PlayerWorld();
        Timer ease = TimeManager.ChangeTimeScale(w.Engine, 0.5f, 0.25f);
        Assert.True(w.FramesUntil(() => !ease.GameObject.ActiveSelf, 300));
        w.Engine.Time.TimeScale = 0.2f;

        var next = Timer.CreateTimer(w.Engine, null, 0.25f, "next", UpdateMode.UnScaleTime);
        w.Frames(30);

        Assert.Same(ease, next);
        Assert.Equal(0.2f, w.Engine.Time.TimeScale);
    }

    // Makes the holder keep a timer and returns it.
    private static Timer Start(string holder, PlayerWorld w)
    {
        if (holder == "invulnerability")
        {
            Land(w);
            return w.Player.InvulnerableTimer!;
        }

        w.Frames(10);
        PossessionTests.JumpOnto(w);
        Assert.True(w.FramesUntil(() => w.Player.PossessedNpc is not null, 120));
        if (holder == "possession pull")
        {
            return w.Player.PossessTimer!;
        }

        return Timer.timerParent!.Children.Select(c => c.GameObject).First(g => g.Name == "Possess" && g.ActiveSelf).GetComponent<Timer>()!;
    }

    // Does what ends the holder's timer while that timer runs.
    private static void EndAgain(string holder, PlayerWorld w)
    {
        if (holder == "invulnerability")
        {
            Assert.Null(w.Player.InvulnerableTimer);
            Land(w);
            return;
        }

        if (holder == "possession pull")
        {
            Assert.Null(w.Player.PossessTimer);
        }

        w.Player.UnPossessNpc();
    }

    private static void Land(PlayerWorld w)
    {
        w.Movement.SetGroundMovementEnabled(false);
        w.Movement.KnockBack(Vec3.UnitX);
        Assert.True(w.FramesUntil(() => w.Movement.CurrentMovement != MovementType.KnockBack));
    }
}
