/*
 * Fixes the health rules of Hittable by way of RecordingHittable, a subclass whose feedback hook
 * writes to the same log as the damage, die and heal events, so their order can be compared as one
 * list. The constructor loads a target with a full health of 10 and subscribes to it. Tests that
 * deal damage run one frame first, because the component refuses unforced hits until then.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;

namespace Hopjack.Game.Tests.Core;

public sealed class HittableTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _log = [];
    private readonly RecordingHittable _h;

    public HittableTests()
    {
        // The stored current health of 3 is there to be overruled: creation sets it to the maximum
        // of 10.
        _world.Load("""{ "name": "Target", "components": { "RecordingHittable": { "_maxHealth": 10, "_currentHealth": 3 } } }""");
        _h = _world.Get<RecordingHittable>("Target");
        _h.Log = _log;
        // Health is read while the event fires, so "damage 6 at 0" shows that it was lowered
        // before the subscribers were told.
        _h.OnDamage.Subscribe((amount, origin) => _log.Add($"damage {amount} at {_h.CurrentHealth}"));
        _h.OnDie.Subscribe(h => _log.Add($"die {h.CurrentHealthState}"));
        _h.OnHeal.Subscribe(h => _log.Add($"heal {h.CurrentHealth}"));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void CreationGivesFullHealthAndTheFirstFrameAcceptsHits()
    {
        Assert.Equal(10, _h.CurrentHealth);
        Assert.Equal(HealthStates.Alive, _h.CurrentHealthState);
        Assert.False(_h.CanTakeDamage);

        _world.Frames(1);

        Assert.True(_h.CanTakeDamage);
    }

    /// <summary>
    /// Force overrides both flags but not the amount: 5 gets through an invulnerable target and
    /// leaves 5, while 0 and -3 do nothing even when forced.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 5, true)]
    [InlineData(true, false, false, 0, false)]
    [InlineData(true, false, true, 0, false)]
    [InlineData(true, false, true, -3, false)]
    [InlineData(false, false, false, 5, false)]
    [InlineData(false, false, true, 5, true)]
    [InlineData(true, true, false, 5, false)]
    [InlineData(true, true, true, 5, true)]
    public void AcceptsAHitOnlyWhenTheFlagsOrTheForceAllowIt(bool canTakeDamage, bool invulnerable, bool force, int amount, bool applied)
    {
        // The first frame turns CanTakeDamage on, so it has to pass before the flags are set or it
        // would overwrite them.
        _world.Frames(1);
        _h.SetCanTakeDamage(canTakeDamage);
        _h.SetInvulnerable(invulnerable);

        _h.Damage(amount, force);

        Assert.Equal(applied ? 10 - amount : 10, _h.CurrentHealth);
        Assert.Equal(applied ? [$"damage {amount} at {10 - amount}", "feedback"] : [], _log);
    }

    [Fact]
    public void ALethalHitLowersToZeroThenDiesThenGivesFeedback()
    {
        _world.Frames(1);
        // Leaves 6 of 10, so the next hit of 6 lands exactly on zero, the edge at which death
        // begins.
        _h.Damage(4);
        _log.Clear();

        _h.Damage(6, new Vec3(1, 2, 3), false);

        Assert.Equal(["damage 6 at 0", "die Dead", "feedback"], _log);
        Assert.Equal(HealthStates.Dead, _h.CurrentHealthState);
    }

    [Fact]
    public void ADeadComponentThatStillAcceptsHitsDiesAgain()
    {
        _world.Frames(1);
        _h.Damage(20);
        _log.Clear();

        // Health stays at 0 and does not go negative, yet the hit still counts and raises the die
        // event again.
        _h.Damage(1);

        Assert.Equal(["damage 1 at 0", "die Dead", "feedback"], _log);
    }

    [Fact]
    public void ForceDieKillsAComponentThatRefusesHits()
    {
        _world.Frames(1);
        _h.SetCanTakeDamage(false);
        _h.SetInvulnerable(true);
        Vec3 origin = Vec3.Zero;
        _h.OnDamage.Subscribe((_, o) => origin = o);

        _h.ForceDie();

        // The event carries the whole amount of 20, twice the full health, and not just the 10
        // points that were lost.
        Assert.Equal(["damage 20 at 0", "die Dead", "feedback"], _log);
        Assert.Equal(_h.Node.Forward, origin);
    }

    [Theory]
    [InlineData(5, 3, 8)]
    [InlineData(5, 9, 10)]
    [InlineData(10, 0, 10)]
    public void HealRaisesUpToFullHealth(int damageTo, int heal, int expected)
    {
        _world.Frames(1);
        // Forced damage brings health down to damageTo. In the last row the amount is 0, which is
        // refused, so healing by 0 starts from full health and still raises the event. In the
        // second row 5 + 9 = 14 is cut to 10.
        _h.Damage(10 - damageTo, true);
        _log.Clear();

        _h.Heal(heal);

        Assert.Equal(expected, _h.CurrentHealth);
        Assert.Equal([$"heal {expected}"], _log);
    }

    [Fact]
    public void HealingTheDeadRaisesHealthButDoesNotRevive()
    {
        _world.Frames(1);
        _h.ForceDie();

        _h.Heal(4);

        Assert.Equal(4, _h.CurrentHealth);
        Assert.Equal(HealthStates.Dead, _h.CurrentHealthState);
    }
}

/// <summary>A health component that records its feedback hook.</summary>
public sealed class RecordingHittable : Hittable
{
    internal List<string>? Log { get; set; }

    /// <summary>
    /// Does nothing while no log is attached, as between creation and the assignment in the test's
    /// constructor.
    /// </summary>
    public override void DamageFeedback() => Log?.Add("feedback");
}
