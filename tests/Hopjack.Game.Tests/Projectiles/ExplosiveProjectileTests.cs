/*
 * Follows explosive rounds from firing through countdown to blast, and the ways they can end
 * without one. Yard loads a distant creature, an idle Owner NPC and the test's own objects; Fire
 * then sends a round along +x, and frames of 1/64 s are stepped up to the moment of interest. The
 * template picks the trigger (distance, hit or both), and the owner passed to Fire decides which
 * side the round can hit. A bullet contact costs 1 health and a blast 2, so the health left tells
 * which of them happened.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Projectiles;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Particles;

namespace Hopjack.Game.Tests.Projectiles;

public sealed class ExplosiveProjectileTests : IDisposable
{
    private const float Dt = 1f / 64f;

    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    private void Frames(int n) => _yard.Engine.RunFrames(n, Dt);

    // A round fired along +x from x = 0 at 1 unit up; its distance limit is 2 units.
    private ExplosiveProjectile Fire(string template, Hittable? owner, float z = 0f, bool byDistance = true)
    {
        GameObject go = _yard.Engine.Spawn(_yard.Engine.GetTemplate(template), new Vec3(0, 1, z), QuatUtil.LookRotation(Vec3.UnitX));
        ExplosiveProjectile round = go.GetComponent<ExplosiveProjectile>()!;
        round.autoDestroyByDistance = byDistance;
        round.destroyDistance = 2f;
        round.SetupProjectile(owner);
        return round;
    }

    private Hittable Health(string name) => _yard.Get<Hittable>(name);

    /// <summary>
    /// The settling time runs before EffectProbe.Count is cleared, so effects from that time are
    /// not counted. The 99-second cooldowns keep the Owner from firing rounds of its own.
    /// </summary>
    private void Yard(params string[] objects)
    {
        _yard.Load([NpcScenes.Creature(0, -30), NpcScenes.Npc("Owner", -4, 0, yaw: 90, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"), .. objects]);
        _yard.Seconds(0.2f);
        EffectProbe.Count = 0;
    }

    /// <summary>
    /// Only Explodes is followed by a countdown and a blast. The other two both mean that the round
    /// is gone after a single effect and that no blast follows.
    /// </summary>
    public enum Ending
    {
        Explodes,
        DestroyedByTheHit,
        Expires,
    }

    /// <summary>
    /// A contact that the trigger does not name still destroys the round, and a distance it does
    /// not name still expires it. So Distance with a victim in the way ends at the hit, and Hit
    /// without one ends at the 2-unit limit.
    /// </summary>
    [Theory]
    [InlineData("Distance", false, Ending.Explodes, 2.2f)]
    [InlineData("Distance", true, Ending.DestroyedByTheHit, 1.1f)]
    [InlineData("Hit", true, Ending.Explodes, 1.1f)]
    [InlineData("Hit", false, Ending.Expires, 2.2f)]
    [InlineData("Distance_and_Hit", false, Ending.Explodes, 2.2f)]
    [InlineData("Distance_and_Hit", true, Ending.Explodes, 1.1f)]
    public void TheTriggerDecidesWhatStartsTheCountdown(string trigger, bool victimInTheWay, Ending ending, float stopX)
    {
        // The victim stands in the path at 1.5 units, or beside where the round stops. The round is the
        // creature's side's (a possessed NPC's), so it meets NPCs: rounds of free NPCs pass through each other's side.
        Yard(NpcScenes.Npc("Victim", victimInTheWay ? 1.5f : 2.5f, victimInTheWay ? 0 : 1.5f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        ExplosiveProjectile round = Fire("TestRound" + trigger, Health("Creature"));

        // 24 frames are 0.375 s, enough to reach the victim or the limit and start the countdown,
        // but too short for the blast, which needs another 0.5 s.
        Frames(24);
        int bullet = victimInTheWay ? 1 : 0;
        if (ending == Ending.Explodes)
        {
            Assert.True(round.IsCountingDown);
            Assert.InRange(round.Node.Position.X, stopX - 0.2f, stopX + 0.2f);
            // The round's Visual is hidden as soon as the countdown starts, not at the blast.
            Assert.False(_yard.World.Find($"{round.GameObject.Name}/Visual").ActiveSelf);
            Assert.Equal(5 - bullet, Health("Victim").CurrentHealth);

            Frames(32);
            Assert.True(round.IsExploding);
            // With a victim in the way, health goes 5 - 1 - 2 = 2; with it standing beside, 5 - 2
            // = 3.
            Assert.Equal(5 - bullet - 2, Health("Victim").CurrentHealth);
            Assert.Null(round.RangeIndicator);
        }
        else
        {
            Assert.True(NpcScenes.IsGone(round));
            Assert.Equal(5 - bullet, Health("Victim").CurrentHealth);
            Assert.Equal(1, EffectProbe.Count);
            // A further second proves that no countdown was left running behind the destroyed
            // round.
            Frames(64);
            Assert.Equal(5 - bullet, Health("Victim").CurrentHealth);
        }
    }

    [Fact]
    public void ARoundTakenAgainFromItsPoolFliesCountsDownAndExplodesAsItsFirstUseDid()
    {
        Yard(NpcScenes.Npc("Victim", 2.5f, 1.5f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        (ExplosiveProjectile first, string firstUse) = FireAndExplode();

        // The blast plays out for 4 s on its own; then the whole round is back in its pool.
        Frames(300);
        Assert.True(first.GameObject.IsParked);
        (ExplosiveProjectile second, string secondUse) = FireAndExplode();

        // The same object must come back; otherwise equal results would say nothing about reuse.
        Assert.Same(first, second);
        Assert.Equal(firstUse, secondUse);
    }

    /// <summary>
    /// Packs what can be seen of one use into a string so that two uses compare in one assertion.
    /// Damage is taken as a difference, because the victim starts the first use at 5 and the second
    /// at 3, losing 2 each time.
    /// </summary>
    private (ExplosiveProjectile Round, string Use) FireAndExplode()
    {
        int health = Health("Victim").CurrentHealth;
        ExplosiveProjectile round = Fire("TestRoundDistance", Health("Creature"));
        // Read right after firing: a Visual still hidden from the previous countdown would show up
        // here.
        bool visible = _yard.World.Find($"{round.GameObject.Name}/Visual").ActiveSelf;
        Frames(24);
        string countdown = $"{round.IsCountingDown} {round.Node.Position.X:F2} {round.RangeIndicator is not null} {_yard.World.Find($"{round.GameObject.Name}/Visual").ActiveSelf}";
        Frames(32);
        return (round, $"{visible} | {countdown} | {round.IsExploding} {health - Health("Victim").CurrentHealth} {round.RangeIndicator is null}");
    }

    [Fact]
    public void ASecondCauseDoesNotRestartTheCountdown()
    {
        Yard(NpcScenes.Npc("Victim", 3f, 0.5f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        ExplosiveProjectile round = Fire("TestRoundDistance_and_Hit", Health("Creature"));
        Frames(20);
        Assert.True(round.IsCountingDown);

        // Pushed into the victim a quarter second into the countdown: the contact's bullet damage lands, and
        // the blast still comes 0.5 s after the countdown began.
        Frames(16);
        round.Node.Position = _yard.World.Find("Victim").Node.Position + new Vec3(0, 1, 0);
        Frames(10);
        Assert.False(round.IsExploding);
        Assert.Equal(4, Health("Victim").CurrentHealth);
        // This is frame 50. The blast falls between frames 46 and 50, while a countdown restarted
        // by the contact after frame 36 would not end before about frame 68.
        Frames(4);
        Assert.True(round.IsExploding);
    }

    [Theory]
    [InlineData("Distance")]
    [InlineData("Hit")]
    [InlineData("Distance_and_Hit")]
    public void TheTimeLimitEndsEveryRoundWithoutABlast(string trigger)
    {
        Yard(NpcScenes.Npc("Victim", 1f, 1f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        // With the distance limit off, only time can end the round: 0.2 s is 12.8 frames, so it is
        // gone by frame 16. The victim stands beside the path, where a blast would show in its
        // health.
        ExplosiveProjectile round = Fire("TestRound" + trigger, Health("Owner"), byDistance: false);
        round.autoDestroyByTime = true;
        round.destroyTime = 0.2f;

        Frames(16);

        Assert.True(NpcScenes.IsGone(round));
        Assert.Equal(1, EffectProbe.Count);
        Assert.Equal(5, Health("Victim").CurrentHealth);
    }

    [Fact]
    public void TheIndicatorLiesAtPointOneShowingTheRangeAndGoesWithARoundAContactDestroys()
    {
        Yard(NpcScenes.Wall(6, 0));
        ExplosiveProjectile round = Fire("TestRoundDistance", Health("Owner"));
        Frames(24);

        RangeFeedback indicator = round.RangeIndicator!;
        // The indicator follows the round's x and z but sits at height 0.1, although the round
        // flies at 1.
        Assert.Equal(new Vec3(round.Node.Position.X, 0.1f, 0), indicator.Node.Position);
        Assert.Equal(3f, indicator.GetComponent<ParticleEffect>()!.StartSize);

        // Touched while counting down: a distance round is destroyed without a blast, its indicator with it.
        round.Node.Position = new Vec3(6, 1, 0);
        Frames(2);
        Assert.True(NpcScenes.IsGone(round));
        Assert.True(NpcScenes.IsGone(indicator));
        Assert.False(round.IsExploding);
    }

    [Fact]
    public void WithTheSightCheckOnlyTheNearerOfTwoNpcsInALineIsHit()
    {
        // Both NPCs stand at x = 2 on one side of the path, so Near blocks the line from the blast
        // to Far.
        Yard(
            NpcScenes.Npc("Near", 2f, 1.2f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"),
            NpcScenes.Npc("Far", 2f, 2.4f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        Fire("TestRoundSight", Health("Owner"));

        Frames(64);

        Assert.Equal(3, Health("Near").CurrentHealth);
        Assert.Equal(5, Health("Far").CurrentHealth);
    }

    [Fact]
    public void TheBlastSparesNeitherItsOwnerNorTheCreatureButSkipsTheDead()
    {
        // Loaded directly and not through Yard, which puts the creature 30 units away, far out of
        // the blast.
        _yard.Load(NpcScenes.Creature(3.5f, 0), NpcScenes.Npc("Owner", 0.5f, 1f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"),
            NpcScenes.Npc("Dead", 2f, -1f, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        _yard.Seconds(0.2f);
        Health("Dead").Damage(5);
        int deaths = 0;
        // Subscribed after the killing damage, so the count starts at 0 and would rise only if the
        // blast made the dead NPC die again.
        Health("Dead").OnDie.Subscribe(_ => deaths++);
        Fire("TestRoundDistance", Health("Owner"));

        Frames(64);

        Assert.Equal(3, Health("Owner").CurrentHealth);
        // The creature starts with 3 health, so the blast's 2 leave it 1.
        Assert.Equal(1, Health("Creature").CurrentHealth);
        Assert.Equal(0, deaths);
    }
}
