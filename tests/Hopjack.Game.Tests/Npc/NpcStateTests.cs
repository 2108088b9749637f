/*
 * Checks how an NPC moves between the free, scared and possessed states, and what damage, death
 * and a win do to it. Tests build a small scene in _yard, through Start or their own Load, and let
 * it run briefly before taking the controller from it. They then call SetState, SetBeginScared,
 * LeaveScareState or Damage and advance simulated time with Seconds. Results are read from the
 * controller, its agent, the animator flags and the shared ShotProbe list. Time limits are tested
 * from both sides, so the lengths of the Seconds calls add up and their order matters.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Rendering;
using static Hopjack.Game.Npc.NpcController;

namespace Hopjack.Game.Tests.Npc;

public sealed class NpcStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own scenes
    /// and Dispose ends them.
    /// </summary>
    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// Loads one guard at the origin and returns its controller once it has run for 0.2 s. The
    /// default health of 5 is what the tests count down from, so changing it breaks their expected
    /// values.
    /// </summary>
    private NpcController Start(string fields = "", int health = 5)
    {
        // The creature stands far off so that nothing reacts to it.
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 0, 0, fields: fields, health: health));
        _yard.Seconds(0.2f);
        return _yard.Npc("Guard");
    }

    /// <summary>
    /// The colours that must all fade together when an NPC is hurt.
    /// </summary>
    private static readonly string[] Tinted = [SurfaceMaterial.BaseColor, SurfaceMaterial.ColorDim, SurfaceMaterial.ColorDimExtra];

    /// <summary>
    /// Reads an animator flag from the object at the path, so a test sees what the animation is
    /// told and not just the controller's state.
    /// </summary>
    private bool Param(string path, int id) => _yard.Get<AnimStateMachine>(path).GetBool(id);

    /// <summary>
    /// The last number counts change events, not steps. Freeing a free NPC raises none, a scare is
    /// ignored while possessed, and leaving a scare does nothing when the NPC is not scared. So
    /// "possess free leave" has three steps but two changes, while all four steps of "possess free
    /// scare leave" count.
    /// </summary>
    [Theory]
    [InlineData("free", NpcState.Free, 0)]
    [InlineData("scare", NpcState.Scared, 1)]
    [InlineData("possess scare", NpcState.Possessed, 1)]
    [InlineData("scare leave", NpcState.Free, 2)]
    [InlineData("scare possess", NpcState.Possessed, 2)]
    [InlineData("possess free leave", NpcState.Free, 2)]
    [InlineData("possess free scare leave", NpcState.Free, 4)]
    public void TransitionsFollowTheTable(string steps, NpcState expected, int changes)
    {
        NpcController npc = Start();
        var seen = new List<NpcState>();
        // Subscribed only after Start, so whatever the NPC raises while the scene loads is not
        // counted.
        npc.OnChangeState.Subscribe((_, s) => seen.Add(s));

        foreach (string step in steps.Split(' '))
        {
            switch (step)
            {
                case "free": npc.SetState(NpcState.Free); break;
                case "possess": npc.SetState(NpcState.Possessed); break;
                case "scare": npc.SetBeginScared(); break;
                case "leave": npc.LeaveScareState(); break;
            }
        }

        Assert.Equal(expected, npc.NPCState);
        Assert.Equal(changes, seen.Count);
    }

    [Fact]
    public void APossessedNpcIsImmuneForOneSecondAndOnTheCreaturesLayer()
    {
        NpcController npc = Start();
        npc.SetState(NpcState.Possessed);
        Assert.Equal(GameManager.Instance!.playerLayer.LayerIndex, npc.GameObject.Layer);

        // The two waits straddle the one-second limit: at 0.9 s the hit costs nothing, at 1.05 s
        // the same hit takes health from 5 to 4.
        _yard.Seconds(0.9f);
        npc.Hittable!.Damage(1);
        Assert.Equal(5, npc.Hittable.CurrentHealth);

        _yard.Seconds(0.15f);
        npc.Hittable.Damage(1);
        Assert.Equal(4, npc.Hittable.CurrentHealth);
    }

    [Fact]
    public void AReleaseEndsTheImmunityAtOnceAndStunsUntilTheStunTimeIsOver()
    {
        NpcController npc = Start();
        npc.SetState(NpcState.Possessed);
        // Only 0.3 s of the one-second immunity has passed, so the hit after the release can land
        // only if the release itself ends the immunity.
        _yard.Seconds(0.3f);

        npc.SetState(NpcState.Free);
        npc.Hittable!.Damage(1);
        Assert.Equal(4, npc.Hittable.CurrentHealth);
        Assert.Equal(GameManager.Instance!.npcLayer.LayerIndex, npc.GameObject.Layer);

        // Stunned for 1 s: no agent, no attacks, and the possessed pose is kept until the stun ends.
        _yard.Seconds(0.9f);
        Assert.False(npc.Agent!.Enabled);
        Assert.False(npc.CanAttack);
        Assert.True(Param("Guard", NpcAnimationController.IsStunned));
        Assert.True(Param("Guard", NpcAnimationController.IsPossessed));

        // This makes 1.1 s since the release, just past the stun. Agent, attacks and both animator
        // flags must all have switched over by now.
        _yard.Seconds(0.2f);
        Assert.True(npc.Agent.Enabled);
        Assert.True(npc.CanAttack);
        Assert.False(Param("Guard", NpcAnimationController.IsStunned));
        Assert.False(Param("Guard", NpcAnimationController.IsPossessed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScareFreezesTheNpcOrSendsItRunningUntilItEnds(bool runAway)
    {
        // The creature stands at z = -1.5, so running away from it takes the guard towards
        // positive z, which the check on Position.Z relies on. The bool is written out by hand
        // because C# would format it as "True", which is not valid JSON.
        _yard.Load(NpcScenes.Creature(0, -1.5f), NpcScenes.Npc("Guard", 0, 0, fields: $"\"_runAwayWhileScared\": {(runAway ? "true" : "false")}"));
        _yard.Seconds(0.2f);
        NpcController npc = _yard.Npc("Guard");

        npc.SetBeginScared();
        _yard.Seconds(1f);

        // The scared flag is set either way. The agent, the ability to attack and the distance
        // covered all depend on _runAwayWhileScared: a frozen NPC has none of them.
        Assert.True(Param("Guard", NpcAnimationController.IsScared));
        Assert.Equal(runAway, npc.Agent!.Enabled);
        Assert.Equal(runAway, npc.CanAttack);
        Assert.Equal(runAway, npc.Node.Position.Z > 1f);

        npc.LeaveScareState();
        Assert.Equal(NpcState.Free, npc.NPCState);
        Assert.True(npc.Agent.Enabled);
        Assert.False(Param("Guard", NpcAnimationController.IsScared));

        // The flight ends with the scare: the last hop is walked out, and no other follows.
        _yard.Seconds(0.5f);
        // Sampled half a second after the scare ends, to leave time for the last hop. From here
        // the position may not change within two decimals.
        float z = npc.Node.Position.Z;
        _yard.Seconds(1f);
        Assert.Equal(z, npc.Node.Position.Z, 2);
    }

    [Fact]
    public void AnNpcScaredBeforeItIsPossessedSearchesAgainAndTakesAimAtTheOtherNpc()
    {
        // A jump scares the NPCs near its take-off, which ends their search; one ridden right after must
        // still find an enemy, or the player rides a guard that never fights.
        _yard.Load(NpcScenes.Creature(0, -1.5f), NpcScenes.Npc("Guard", 0, 0), NpcScenes.Npc("Other", 0, 4, yaw: 180f));
        // The creature starts 1.5 units from the guard and Other 4 units away, so the final check
        // also shows that the nearer creature is not the one aimed at.
        _yard.Seconds(0.2f);
        NpcController npc = _yard.Npc("Guard");
        npc.SetBeginScared();
        _yard.Seconds(0.5f);

        npc.SetState(NpcState.Possessed);
        _yard.Seconds(0.5f);

        Assert.Same(_yard.Npc("Other").GetComponent<Hittable>(), npc.GetTarget());
    }

    [Fact]
    public void TheScaredFlightCountsOneFrameOfTimePerHopAndLastsFarBeyondTwoSeconds()
    {
        // With a speed of 1 the guard can cover about one unit in the last second, so a gain of
        // more than 0.5 shows it is still running.
        _yard.Load(NpcScenes.Creature(0, -1.5f), NpcScenes.Npc("Guard", 0, 0, fields: "\"_runAwayWhileScared\": true, \"fleeSpeed\": 1"));
        _yard.Seconds(0.2f);
        NpcController npc = _yard.Npc("Guard");

        npc.SetBeginScared();
        _yard.Seconds(5f);
        float z = npc.Node.Position.Z;
        _yard.Seconds(1f);

        Assert.True(npc.Node.Position.Z > z + 0.5f, $"still fleeing after 5 s: {z} -> {npc.Node.Position.Z}");
    }

    /// <summary>
    /// The hat goes once 2 health has been lost in total, whether in one blow or two. A further
    /// hit, as in "2 1", must not drop it again.
    /// </summary>
    [Theory]
    [InlineData("1", 4, true, 0)]
    [InlineData("2", 3, false, 1)]
    [InlineData("1 1", 3, false, 1)]
    [InlineData("2 1", 2, false, 1)]
    public void TheHatDropsOnceWhenTheNpcHasLostHatDamageDropHealth(string hits, int health, bool hasHat, int drops)
    {
        NpcController npc = Start("\"_hasHat\": true");
        int dropped = 0;
        npc.OnDropHat.AddListener(() => dropped++);

        foreach (string hit in hits.Split(' '))
        {
            npc.Hittable!.Damage(int.Parse(hit, System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(health, npc.Hittable!.CurrentHealth);
        Assert.Equal(hasHat, npc.HasHat);
        Assert.Equal(drops, dropped);
    }

    [Theory]
    [InlineData(3, 300f, true, 3f)]
    [InlineData(2, 300f, false, 1f)]
    [InlineData(3, 0f, false, 1f)]
    public void DeathThrowsTheRagdollUpOnlyAfterABlowOfMoreThanTwoAndFreezesIt(int blow, float force, bool upward, float freezeAfter)
    {
        // Health equals the blow, so each row kills with exactly one hit and only its size and the
        // force differ.
        NpcController npc = Start($"\"_deathRagdollForce\": {force}", health: blow);
        PhysicsBody bone = _yard.Get<PhysicsBody>("Guard/Bone");
        // The blow comes from the negative x side, so a sideways push shows up as positive x
        // velocity.
        var origin = new System.Numerics.Vector3(-1f, 1f, 0f);

        npc.Hittable!.Damage(blow, origin, false);
        // Checked before any frame runs: the switch from animated character to loose ragdoll
        // happens within the Damage call.
        Assert.False(bone.IsKinematic);
        Assert.True(bone.DetectCollisions);
        Assert.False(_yard.Get<CapsuleCollider>("Guard").Enabled);
        Assert.False(_yard.Get<AnimStateMachine>("Guard").Enabled);
        _yard.Frames(1);

        // A push from the side without a lift sends the bone sideways; a lift sends it upwards.
        Assert.Equal(upward, bone.Velocity.Y > 1f);
        // With no force the bone is pushed neither up nor sideways, so the third row expects both
        // checks to be false.
        Assert.Equal(force > 0f && !upward, bone.Velocity.X > 1f);

        // Together the waits bracket the freeze: for 3 s the bone is still loose at about 2.9 s
        // and frozen at about 3.1 s.
        _yard.Seconds(freezeAfter - 0.1f);
        Assert.False(bone.IsKinematic);
        _yard.Seconds(0.2f);
        Assert.True(bone.IsKinematic);
        Assert.False(bone.DetectCollisions);
    }

    [Fact]
    public void ADeadNpcStaysAsARagdollOffTheRosterAndStopsAttacking()
    {
        _yard.Load(NpcScenes.Creature(0, 4), NpcScenes.Npc("Guard", 0, 0), NpcScenes.Npc("Other", 10, 10));
        _yard.Seconds(0.5f);
        NpcController npc = _yard.Npc("Guard");
        // Proves the guard was shooting before it died; without this, an unchanged shot count
        // afterwards would mean nothing.
        Assert.NotEmpty(ShotProbe.Shots);

        npc.Hittable!.Damage(5);
        int shots = ShotProbe.Shots.Count;
        _yard.Seconds(3f);

        Assert.True(npc.GameObject.IsAlive());
        Assert.DoesNotContain(npc, GameManager.Instance!.CurrentLevel!.EnemiesList);
        Assert.Equal(shots, ShotProbe.Shots.Count);
        Assert.False(npc.Agent!.Enabled);
    }

    /// <summary>
    /// A lethal blow is also a hit, so a single "3" against 3 health raises both events.
    /// </summary>
    [Theory]
    // The hit event plays the hit sound and puff, the death event the death sound and puff.
    [InlineData("1", 1, 0)]
    [InlineData("1 2", 2, 1)]
    [InlineData("3", 1, 1)]
    public void EveryHitFiresTheHitEventAndTheLethalOneTheDeathEventOnce(string hits, int hitEvents, int deaths)
    {
        NpcController npc = Start(health: 3);
        int hit = 0, died = 0;
        npc.OnGetHit.AddListener(() => hit++);
        npc.OnNPCDie.AddListener(() => died++);

        foreach (string amount in hits.Split(' '))
        {
            npc.Hittable!.Damage(int.Parse(amount, System.Globalization.CultureInfo.InvariantCulture));
        }

        // Gives a late or repeated event time to show before the counts are compared.
        _yard.Seconds(0.5f);
        Assert.Equal((hitEvents, deaths), (hit, died));
    }

    [Fact]
    public void AnNpcKilledWhileStunnedStaysDownWhenTheStunEnds()
    {
        NpcController npc = Start();
        npc.SetState(NpcState.Possessed);
        _yard.Seconds(0.3f);
        npc.SetState(NpcState.Free);

        npc.Hittable!.Damage(5);
        // Death falls at the very start of the one-second stun. Waiting 1.5 s passes its end,
        // where a living NPC would get its agent and attacks back.
        _yard.Seconds(1.5f);

        Assert.False(npc.Agent!.Enabled);
        Assert.False(npc.CanAttack);
    }

    [Fact]
    public void AfterTheWinNoNpcMovesAttacksOrTakesDamage()
    {
        // The creature stands 4 units in front, where a guard does open fire, so the silence after
        // the win is not for want of a target.
        _yard.Load(NpcScenes.Creature(0, 4), NpcScenes.Npc("Guard", 0, 0));
        _yard.Seconds(0.2f);
        NpcController npc = _yard.Npc("Guard");

        GameManager.Instance!.LevelWin();
        int shots = ShotProbe.Shots.Count;
        _yard.Seconds(3f);
        npc.Hittable!.Damage(1);

        Assert.Equal(shots, ShotProbe.Shots.Count);
        Assert.False(npc.Agent!.Enabled);
        Assert.Equal(5, npc.Hittable.CurrentHealth);
    }

    [Fact]
    public void DamagePalesTheNpcsOwnColoursByItsHealthFraction()
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("A", 0, 0), NpcScenes.Npc("B", 5, 0));
        _yard.Seconds(0.2f);
        // Both materials are fetched before the damage, so the new colours must appear on these
        // same objects. B serves as the control: if the two NPCs shared a material, its colours
        // would change as well.
        SurfaceMaterial a = _yard.Get<SkinnedMeshRenderer>("A/Body").SharedMaterial;
        SurfaceMaterial b = _yard.Get<SkinnedMeshRenderer>("B/Body").SharedMaterial;

        Rgba[] before = [.. Tinted.Select(b.GetColor)];

        _yard.Npc("A").Hittable!.Damage(1);
        foreach (string name in Tinted)
        {
            a.GetColor(name).ToHsv(out _, out float sa, out _);
            // One of 5 health is gone, so the saturation is 4 / 5 = 0.8. Opacity must stay at 1.
            Assert.Equal(0.8f, sa, 3);
            Assert.Equal(1f, a.GetColor(name).A);
        }

        Assert.Equal(before, Tinted.Select(b.GetColor));

        // The remaining 4 health go, the fraction is 0 and the colour has no saturation left.
        _yard.Npc("A").Hittable!.Damage(4);
        a.GetColor(SurfaceMaterial.BaseColor).ToHsv(out _, out float dead, out _);
        Assert.Equal(0f, dead);
    }
}
