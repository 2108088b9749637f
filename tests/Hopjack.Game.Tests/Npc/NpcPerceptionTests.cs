/*
 * Checks whom an NPC takes as its target, when it counts that target as seen, and when it reacts
 * to spotting it. A test loads a scene, lets the engine run long enough for a search pass, and
 * reads the target, the sight flag or the events raised. Target and sight are separate results: a
 * target can be kept after sight of it is gone. A free NPC looks for the creature, while a
 * possessed one picks from the level's roster of NPCs and reports its choice through a static
 * event of PlayerController. Subscriptions are therefore made before the possession that should
 * raise it.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using static Hopjack.Game.Npc.NpcController;

namespace Hopjack.Game.Tests.Npc;

public sealed class NpcPerceptionTests : IDisposable
{
    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// Fetched from the loaded scene at each use, so it must not be read before Load.
    /// </summary>
    private Hittable CreatureHealth => _yard.Get<Hittable>("Creature");

    [Fact]
    public void AFreeNpcTargetsTheCreatureOnThePlayerLayerButNeverAnotherFreeNpc()
    {
        // The other NPC is nearer to the guard (3 units against 6), so picking by distance alone
        // would choose it; but it stands behind the guard, and the creature is what must be
        // returned.
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Npc("Guard", 0, 0), NpcScenes.Npc("Other", 0, -3));
        _yard.Seconds(0.3f);

        Assert.Same(CreatureHealth, _yard.Npc("Guard").GetTarget());
        Assert.True(_yard.Npc("Guard").TargetIsOnSight);
    }

    [Fact]
    public void AFreeNpcOnARaisedDeckTargetsTheCreatureOnTheSameDeck()
    {
        // The box is 1 high around Y 1.5, so its top is at 2, the height given to the guard and
        // the creature.
        string deck = """{ "name": "Deck", "layer": "Ground", "position": [0, 1.5, 2], "components": { "BoxCollider": { "size": [8, 1, 10] } } }""";
        _yard.Load(deck, NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 0, 0, y: 2f));
        // The creature is loaded far away and then set on the deck at the guard's height.
        _yard.World.Find("Creature").Node.Position = new Vector3(0f, 2f, 5f);
        _yard.Seconds(0.3f);

        Assert.Same(CreatureHealth, _yard.Npc("Guard").GetTarget());
    }

    [Fact]
    public void APossessedNpcTakesTheNearestVisibleRosterNpcAtItsOwnHeight()
    {
        // "High" stands on a ledge 1 unit up: above the height limit, though nearest.
        string ledge = """{ "name": "Ledge", "layer": "Ground", "position": [3, 0.5, 0], "components": { "BoxCollider": { "size": [2, 1, 2] } } }""";
        // The distances from the rider are 3, 4 and 8. The first is ruled out by height, so the
        // NPC at 4 must win over the one at 8.
        _yard.Load(
            ledge,
            NpcScenes.Creature(0, -30),
            NpcScenes.Npc("Rider", 0, 0),
            NpcScenes.Npc("High", 3, 0, y: 1f),
            NpcScenes.Npc("Near", 0, 4),
            NpcScenes.Npc("Far", 0, 8));
        _yard.Seconds(0.2f);
        var reported = new List<Hittable?>();
        // Subscribed before the possession, because the change of target is reported only when it
        // happens.
        PlayerController.OnChangeShootingTarget.Subscribe(reported.Add);

        _yard.Npc("Rider").SetState(NpcState.Possessed);
        _yard.Seconds(0.3f);

        Assert.Same(_yard.Npc("Near").Hittable, _yard.Npc("Rider").GetTarget());
        // Only the last report matters here; earlier ones may have named something else.
        Assert.Same(_yard.Npc("Near").Hittable, reported[^1]);
        // The creature's own marker follows the same target.
        Assert.Same(_yard.Npc("Near").Hittable, _yard.Get<PlayerController>("Creature").CurrentTarget);
    }

    /// <summary>
    /// The two rows lose the target in different ways, by death and by height, and both must end in
    /// a report of null. A listener that missed it would go on following a target that is no longer
    /// valid.
    /// </summary>
    [Theory]
    [InlineData("dies")]
    [InlineData("climbs out of reach")]
    public void ARiddenNpcThatLosesItsOnlyTargetTellsTheCameraItHasNone(string how)
    {
        // "Aloft" on its ledge is above the height limit, never a candidate: it only keeps the level going.
        string ledge = """{ "name": "Ledge", "layer": "Ground", "position": [-8, 0.5, 0], "components": { "BoxCollider": { "size": [4, 1, 2] } } }""";
        _yard.Load(ledge, NpcScenes.Creature(0, -30), NpcScenes.Npc("Rider", 0, 0), NpcScenes.Npc("Target", 0, 4), NpcScenes.Npc("Aloft", -9, 0, y: 1f));
        _yard.Seconds(0.2f);
        var reported = new List<Hittable?>();
        PlayerController.OnChangeShootingTarget.Subscribe(reported.Add);
        _yard.Npc("Rider").SetState(NpcState.Possessed);
        _yard.Seconds(0.3f);
        // Makes sure that a target was reported first, so that the null at the end is a real
        // change.
        Assert.Same(_yard.Npc("Target").Hittable, reported[^1]);

        if (how == "dies")
        {
            _yard.Npc("Target").Hittable!.ForceDie();
        }
        else
        {
            // Puts the target on top of the ledge, which spans X from -10 to -6 and has its top at
            // Y 1. It is still alive there and about 7 units away, so height is what rules it out.
            _yard.Npc("Target").Node.Position = new Vec3(-7f, 1f, 0f);
        }

        _yard.Seconds(0.5f);
        Assert.Null(reported[^1]);
    }

    /// <summary>
    /// Both candidates are 3 units from the rider, so the result depends on roster order: a
    /// candidate as near as the best so far replaces it. Making that comparison strict would let
    /// the first one win.
    /// </summary>
    [Fact]
    public void OfTwoCandidatesAtOneDistanceTheLaterOneWins()
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Rider", 0, 0), NpcScenes.Npc("First", 3, 0), NpcScenes.Npc("Second", -3, 0));
        _yard.Seconds(0.2f);
        // The tie is decided by roster order, so the order is confirmed before the result is read.
        Assert.Equal(["Rider", "First", "Second"], GameManager.Instance!.CurrentLevel!.EnemiesList.Select(n => n.GameObject.Name));

        // The search pass after the possession reads the roster.
        _yard.Npc("Rider").SetState(NpcState.Possessed);
        _yard.Seconds(0.25f);

        Assert.Same(_yard.Npc("Second").Hittable, _yard.Npc("Rider").GetTarget());
    }

    /// <summary>
    /// The bound of 99 is exclusive: 98.5 is chosen, 99 is not. The attack ranges are raised to 200
    /// so that they do not rule out a candidate first.
    /// </summary>
    [Theory]
    [InlineData(98.5f, true)]
    [InlineData(99f, false)]
    [InlineData(120f, false)]
    public void NoCandidateNinetyNineUnitsOrMoreAwayIsChosen(float distance, bool chosen)
    {
        // The strip is 110 long around X 70, so it reaches from 15 to 125 and gives the targets in
        // the three rows ground to stand on.
        string strip = """{ "name": "Strip", "layer": "Ground", "position": [70, -0.1, 0], "components": { "BoxCollider": { "size": [110, 0.2, 4] } } }""";
        _yard.Load(
            strip,
            NpcScenes.Creature(0, -30),
            NpcScenes.Npc("Rider", 0, 0, fields: "\"_attackRange\": 200, \"_playerAttackRange\": 200"),
            NpcScenes.Npc("Target", distance, 0));
        _yard.Seconds(0.2f);

        // The search pass after the possession reads the roster.
        _yard.Npc("Rider").SetState(NpcState.Possessed);
        _yard.Seconds(0.25f);

        Assert.Equal(chosen, _yard.Npc("Rider").GetTarget() is not null);
    }

    /// <summary>
    /// An angle of 90 reaches 45 to a side, so a bearing of 44 is seen and one of 46 is not. The
    /// edge itself is outside: at 360 the half is 180, and a creature exactly behind stays unseen
    /// while one at 179 is seen.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f, true)]
    [InlineData(360f, 179f, true)]
    [InlineData(360f, 180f, false)]
    [InlineData(90f, 44f, true)]
    [InlineData(90f, 46f, false)]
    public void TheVisionConeIsHalfTheAngleOnEitherSide(float visionAngle, float bearing, bool seen)
    {
        // Bearings start at positive Z, the guard's forward direction, and grow towards positive
        // X, so 90 would put the creature at (4, 0).
        float rad = bearing * MathF.PI / 180f;
        _yard.Load(
            NpcScenes.Creature(4f * MathF.Sin(rad), 4f * MathF.Cos(rad)),
            NpcScenes.Npc("Guard", 0, 0, fields: $"\"_visionAngle\": {visionAngle}, \"_cooldown\": [99], \"_firstAttackCooldown\": 99, \"rotationSpeed\": 0"));
        _yard.Seconds(0.3f);

        Assert.Equal(seen, _yard.Npc("Guard").TargetIsOnSight);
    }

    [Fact]
    public void AWallOnTheSightLineHidesTheTargetButTheNpcsOwnCapsuleDoesNot()
    {
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Wall(0, 3), NpcScenes.Npc("Guard", 0, 0));
        _yard.Seconds(0.3f);
        Assert.False(_yard.Npc("Guard").TargetIsOnSight);

        _yard.World.Find("Wall").SetActive(false);
        // No new target has to be found here: only the line of sight has changed, and two frames
        // are enough for the flag to follow.
        _yard.Frames(2);
        Assert.True(_yard.Npc("Guard").TargetIsOnSight);
    }

    /// <summary>
    /// The creature ends at the same visible spot in both rows. If the parked trigger were ignored,
    /// the row that began unseen would turn to seen; if it blocked sight like a wall, the other
    /// would turn to unseen.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AProjectileOnTheSightLineKeepsTheLastResult(bool seenBefore)
    {
        // A trigger tagged "Projectile" parked on the line, shown once the first result is in.
        string bullet = """
            { "name": "Parked", "tag": "Projectile", "layer": "Npc", "active": false, "position": [0, 0.5, 3],
              "components": { "BoxCollider": { "size": [2, 2, 0.2], "isTrigger": true } } }
            """;
        // In the unseen row the creature starts directly behind a 90 degree cone, and a rotation
        // speed of 0 stops the guard from turning round to it.
        _yard.Load(NpcScenes.Creature(0, seenBefore ? 6 : -6), bullet, NpcScenes.Npc("Guard", 0, 0, fields: "\"_visionAngle\": 90, \"rotationSpeed\": 0"));
        _yard.Seconds(0.3f);
        Assert.Equal(seenBefore, _yard.Npc("Guard").TargetIsOnSight);

        // Shown before the creature moves and before another frame runs, so no check can see a
        // clear line to the new place.
        _yard.World.Find("Parked").SetActive(true);
        _yard.World.Find("Creature").Node.Position = new System.Numerics.Vector3(0, 0, 6);
        _yard.Frames(3);

        Assert.Equal(seenBefore, _yard.Npc("Guard").TargetIsOnSight);
    }

    [Fact]
    public void TheSpotReactionFiresOncePerApproach()
    {
        // Starting 30 units away leaves time to attach the listener before the first reaction can
        // fire.
        _yard.Load(NpcScenes.Creature(0, 30), NpcScenes.Npc("Guard", 0, 0, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        _yard.Seconds(0.3f);
        NpcController npc = _yard.Npc("Guard");
        int spotted = 0;
        npc.OnSpotPlayer.AddListener(() => spotted++);
        SceneNode creature = _yard.World.Find("Creature").Node;

        creature.Position = new System.Numerics.Vector3(0, 0, 5);
        _yard.Seconds(0.5f);
        Assert.Equal(1, spotted);
        Assert.True(_yard.Get<AnimStateMachine>("Guard").GetBool(NpcAnimationController.SpottedTarget));

        // Out of sight behind it but still within the search sphere: no second reaction on return.
        creature.Position = new System.Numerics.Vector3(0, 0, 5.5f);
        _yard.Seconds(0.5f);
        Assert.Equal(1, spotted);

        // Out of the search sphere: the list empties, and the next approach reacts again.
        creature.Position = new System.Numerics.Vector3(0, 0, 30);
        // The wait lets a search pass notice that the creature is gone; returning sooner could
        // leave the approach counted as the same one.
        _yard.Seconds(0.5f);
        Assert.False(_yard.Get<AnimStateMachine>("Guard").GetBool(NpcAnimationController.SpottedTarget));
        creature.Position = new System.Numerics.Vector3(0, 0, 5);
        _yard.Seconds(0.5f);
        Assert.Equal(2, spotted);
    }

    /// <summary>
    /// The reaction needs both a creature in the search sphere and a clear line to it, but only
    /// leaving the sphere makes it ready to fire again. The wall changes sight alone, so the count
    /// goes from 0 to 1 and stays there.
    /// </summary>
    [Fact]
    public void TheSpotReactionNeedsSightAndDoesNotRepeatWhenSightFlickersInRange()
    {
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Wall(0, 3), NpcScenes.Npc("Guard", 0, 0, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        NpcController npc = _yard.Npc("Guard");
        int spotted = 0;
        npc.OnSpotPlayer.AddListener(() => spotted++);
        GameObject wall = _yard.World.Find("Wall");

        // In the search sphere but behind the wall: no reaction.
        _yard.Seconds(0.5f);
        Assert.Equal(0, spotted);
        Assert.False(_yard.Get<AnimStateMachine>("Guard").GetBool(NpcAnimationController.SpottedTarget));

        wall.SetActive(false);
        _yard.Seconds(0.3f);
        Assert.Equal(1, spotted);

        // Hidden and seen again without leaving the sphere: still the one reaction.
        wall.SetActive(true);
        // Long enough for the loss of sight to register; otherwise the wall would come and go
        // unnoticed and the last check would prove nothing.
        _yard.Seconds(0.3f);
        wall.SetActive(false);
        _yard.Seconds(0.3f);
        Assert.Equal(1, spotted);
    }

    [Fact]
    public void AFreeNpcLetsGoOfTheCreatureOnceItIsDead()
    {
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Npc("Guard", 0, 0, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        _yard.Seconds(0.3f);
        Assert.Same(CreatureHealth, _yard.Npc("Guard").GetTarget());

        // The creature dies where it stands, in range and in plain view, so only its death can
        // make the guard drop it.
        CreatureHealth.ForceDie();
        _yard.Seconds(0.3f);

        Assert.Null(_yard.Npc("Guard").GetTarget());
        Assert.False(_yard.Npc("Guard").TargetIsOnSight);
    }

    /// <summary>
    /// Contrast with the dead creature above: one that merely leaves the search sphere remains the
    /// target, and it is the attack that stops.
    /// </summary>
    [Fact]
    public void AFreeNpcWhoseSearchEmptiesKeepsItsLastTargetButCannotAttackIt()
    {
        // The attack ranges of 30 still cover the creature once it has moved to 20, so range
        // cannot explain the missing shots.
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Npc("Guard", 0, 0, fields: "\"_attackRange\": 30, \"_playerAttackRange\": 30"));
        _yard.Seconds(0.5f);
        SceneNode creature = _yard.World.Find("Creature").Node;

        creature.Position = new System.Numerics.Vector3(0, 0, 20);
        // Lets the search empty before the shots are counted, so that one fired just after the
        // move does not spoil the comparison.
        _yard.Seconds(0.5f);
        int shots = ShotProbe.Shots.Count;
        _yard.Seconds(2f);

        Assert.Same(CreatureHealth, _yard.Npc("Guard").GetTarget());
        Assert.Equal(shots, ShotProbe.Shots.Count);
    }
}
