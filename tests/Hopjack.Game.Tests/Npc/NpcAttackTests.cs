/*
 * Checks when NPCs fire, where they face as they do, who owns the shot and whom a flame burst
 * hurts. A test loads a small scene of JSON objects into the yard, lets the engine run by seconds
 * or frames, then reads shot times from ShotProbe or projectiles from the engine. The scene must
 * be loaded before an object is looked up, and listeners go on before time runs, or early shots go
 * uncounted. Shot times become gaps through the two Gaps helpers, and AssertGaps compares them
 * with a tolerance of a few frames.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.Projectiles;
using Hopjack.Game.Tests.Support;
using static Hopjack.Game.Npc.NpcController;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Npc;

public sealed class NpcAttackTests : IDisposable
{
    /// <summary>
    /// Unit of the timing tolerance: a wait can only end on a frame, so a measured gap is rarely
    /// exact.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so a yard serves
    /// one scene and is then disposed.
    /// </summary>
    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// Pairs the shot list with itself shifted by one, so shots at 0.2, 0.7 and 1.7 give 0.5 and
    /// 1.0. There is one gap fewer than there are shots, and too few shots give a shorter array
    /// instead of an error.
    /// </summary>
    private static float[] Gaps(int count) => [.. ShotProbe.Shots.Zip(ShotProbe.Shots.Skip(1), (a, b) => b - a).Take(count)];

    private static void AssertGaps(float[] expected, float[] actual)
    {
        // Too few shots must fail here, before the loop indexes past the end of the measured gaps.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // One frame early and two late are accepted: an expected 0.5 passes from about 0.483
            // to 0.533.
            Assert.InRange(actual[i], expected[i] - Frame, expected[i] + (2 * Frame));
        }
    }

    [Fact]
    public void ShotsFollowTheFirstWaitAndThenTheCooldownListInTurn()
    {
        _yard.Load(NpcScenes.Creature(0, 4), NpcScenes.Npc("Guard", 0, 0, fields: "\"_cooldown\": [1.0, 0.5]"));
        int fired = 0;
        _yard.Npc("Guard").OnShoot.AddListener(() => fired++);
        // Four gaps need five shots, the last one 3 s after the first (0.5 + 1.0 + 0.5 + 1.0), so
        // 5 s leaves room for the first wait.
        _yard.Seconds(5f);

        // After the first wait the index already points past 0: 0.5, then 1.0, 0.5, 1.0 ...
        AssertGaps([0.5f, 1.0f, 0.5f, 1.0f], Gaps(4));
        // Each shot fires the shot event (its sound) once.
        Assert.Equal(ShotProbe.Shots.Count, fired);
    }

    [Fact]
    public void AShotFacesTheTargetAtOnceEvenForAnNpcThatDoesNotTurn()
    {
        // The creature stands at a right angle to the guard's forward direction. The full vision
        // angle lets it be seen there, and a rotation speed of 0 rules out gradual turning, so
        // only the shot itself can change the facing.
        _yard.Load(NpcScenes.Creature(4, 0), NpcScenes.Npc("Guard", 0, 0, fields: "\"_visionAngle\": 360, \"rotationSpeed\": 0, \"_firstAttackCooldown\": 0.3"));
        NpcController npc = _yard.Npc("Guard");
        Assert.True(npc.Node.Forward.Z > 0.99f);

        // Stepping singly stops at the first shot, so the facing is read in that same frame; 120
        // frames bound the wait if no shot comes.
        for (int frame = 0; frame < 120 && ShotProbe.Shots.Count == 0; frame++)
        {
            _yard.Frames(1);
        }

        Assert.NotEmpty(ShotProbe.Shots);

        Assert.True(npc.Node.Forward.X > 0.99f, $"facing {npc.Node.Forward}");
    }

    [Fact]
    public void AnEmptyCooldownListRepeatsTheFirstWait()
    {
        // With no list entry to take, the wait of 0.3 s has to serve again after each shot; three
        // equal gaps need four shots, about 1.2 s of the 2 s run.
        _yard.Load(NpcScenes.Creature(0, 4), NpcScenes.Npc("Guard", 0, 0, fields: "\"_cooldown\": [], \"_firstAttackCooldown\": 0.3"));
        _yard.Seconds(2f);

        AssertGaps([0.3f, 0.3f, 0.3f], Gaps(3));
    }

    [Fact]
    public void AFreeNpcThatHasJustFoundTheCreatureWaitsTheSpotDelayAndTheFirstWait()
    {
        // At 30 units the creature is out of the guard's reach, so the first half second passes
        // without a target and the delay can only start with the move below.
        _yard.Load(NpcScenes.Creature(0, 30), NpcScenes.Npc("Guard", 0, 0, fields: "\"_spotAttackDelay\": 0.7"));
        _yard.Seconds(0.5f);
        Assert.Empty(ShotProbe.Shots);

        // Read before the move, so the measured time also contains the wait for the next search.
        float arrived = _yard.Engine.Time.GameTime;
        _yard.World.Find("Creature").Node.Position = new System.Numerics.Vector3(0, 0, 4);
        _yard.Seconds(2f);

        // The search finds it within one check (0.2 s); then 0.7 s of spot delay and 0.2 s of first wait.
        Assert.InRange(ShotProbe.Shots[0] - arrived, 0.9f, 1.1f + (2 * Frame));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AnNpcThatMayNotMoveAndAttackNeverCompletesAWaitWhileWalking(bool canMoveAndAttack, bool shoots)
    {
        // The short cooldown of 0.2 s gives a walking NPC many chances to fire in 3 s, so a count
        // that stays put means that the waits are not completing.
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Npc("Guard", 0, 0, fields: $"\"_canMoveAndAttack\": {(canMoveAndAttack ? "true" : "false")}, \"_cooldown\": [0.2]"));
        _yard.Seconds(0.5f);
        int before = ShotProbe.Shots.Count;

        // A walk across the yard, 2 units a second, the creature in sight all along.
        _yard.Npc("Guard").SetDestination(new System.Numerics.Vector3(12, 0, 0));
        // Shots from the moment of setting off are left out by counting only after this. In the
        // 3.2 s of walking the guard covers about 6.4 of its 12 units, so it is still under way at
        // the end.
        _yard.Seconds(0.2f);
        int start = ShotProbe.Shots.Count;
        _yard.Seconds(3f);

        // Shows that the guard does fire while standing, without which the row expecting no shots
        // would prove nothing.
        Assert.True(before > 0);
        Assert.Equal(shoots, ShotProbe.Shots.Count > start);
    }

    /// <summary>
    /// The threshold is exclusive: a stick at 0.7 leaves the ordinary cooldown of 1.0 s between
    /// shots, while 0.71 brings the gap down to the first wait of 0.2 s.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1.0f)]
    [InlineData(0.71f, 0.2f)]
    public void APossessedNpcsStickPastPointSevenRestartsTheFirstWait(float stick, float gap)
    {
        // A possessed speed of 0 keeps the rider in place although the stick is pushed, so the
        // distance to its target does not change.
        _yard.Load(
            NpcScenes.Creature(0, -30),
            NpcScenes.Npc("Rider", 0, 0, fields: "\"_canMoveAndAttack\": true, \"possessedSpeed\": 0"),
            NpcScenes.Npc("Target", 0, 5, yaw: 180));
        _yard.Seconds(0.2f);
        NpcController rider = _yard.Npc("Rider");
        rider.SetState(NpcState.Possessed);
        ShotProbe.Shots.Clear();

        for (int i = 0; i < 180; i++)
        {
            rider.Move(new System.Numerics.Vector2(stick, 0f));
            _yard.Frames(1);
        }

        // The target's own shots count too: keep the rider's (owned by the creature's side or none).
        AssertGaps([gap], Gaps(1, _yard.Get<Hittable>("Creature")));
    }

    /// <summary>
    /// Unlike the overload above, this one reads the projectiles the engine finds, because the
    /// owner is on the projectile and the time on its ShotProbe. The times are sorted first, so the
    /// gaps do not depend on the order of the search.
    /// </summary>
    private float[] Gaps(int count, Hittable owner)
    {
        List<float> times = [];
        var shots = new List<BaseProjectile>();
        _yard.Engine.FindAll(shots);
        times.AddRange(shots.Where(s => s.owner == owner).Select(s => s.GetComponent<ShotProbe>()!.At).Order());
        return [.. times.Zip(times.Skip(1), (a, b) => b - a).Take(count)];
    }

    [Fact]
    public void AFreeNpcsShotsBelongToItAndAPossessedNpcsToTheCreature()
    {
        _yard.Load(NpcScenes.Creature(0, 4), NpcScenes.Npc("Guard", 0, 0), NpcScenes.Npc("Rider", 6, 4, yaw: -90));
        _yard.Seconds(0.6f);
        var shots = new List<BaseProjectile>();
        _yard.Engine.FindAll(shots);
        // Owner and layer are tested on the same projectile: a free NPC's shot carries the NPC
        // layer, a possessed one's the player layer.
        Assert.Contains(shots, s => s.owner == _yard.Npc("Guard").Hittable && s.GameObject.Layer == GameManager.Instance!.npcLayer.LayerIndex);

        _yard.Npc("Rider").SetState(NpcState.Possessed);
        _yard.Seconds(0.6f);
        shots.Clear();
        _yard.Engine.FindAll(shots);
        Assert.Contains(shots, s => s.owner == _yard.Get<Hittable>("Creature") && s.GameObject.Layer == GameManager.Instance!.playerLayer.LayerIndex);
    }

    [Theory]
    [InlineData(MovementType.Sligshot, false, false)]
    [InlineData(MovementType.SlingAim, false, true)]
    [InlineData(MovementType.SlingAim, true, false)]
    public void NoNpcAttacksWhileTheCreatureFliesNorAPossessedOneWhileItsRiderAims(MovementType mode, bool possessed, bool shoots)
    {
        // The target's waits of 99 s keep it from firing during the test, so a recorded shot can
        // only be the guard's.
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Guard", 0, 0), NpcScenes.Npc("Target", 0, 5, yaw: 180, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        _yard.Seconds(0.2f);
        NpcController guard = _yard.Npc("Guard");
        if (possessed)
        {
            guard.SetState(NpcState.Possessed);
        }
        else
        {
            // A free guard needs the creature in front of it to have something to shoot at; a
            // possessed one has the other NPC five units ahead.
            _yard.World.Find("Creature").Node.Position = new System.Numerics.Vector3(0, 0, 4);
        }

        _yard.Get<PlayerMovement>("Creature").currentMovement = mode;
        ShotProbe.Shots.Clear();
        _yard.Seconds(2f);

        Assert.Equal(shoots, ShotProbe.Shots.Count > 0);
    }

    [Fact]
    public void AFlameAttackBurnsEveryCharacterWithinReachButTheFlamethrower()
    {
        // A 10° cone, the others all around it: turning to each one before the test lets every one pass.
        _yard.Load(
            NpcScenes.Creature(0, 3),
            NpcScenes.Npc("Flamer", 0, 0, controller: "NPCFlameThrower", fields: "\"_tickDamage\": 1, \"_flameThrowerAngle\": 10, \"_detectionRange\": 5, \"_cooldown\": [99], \"_firstAttackCooldown\": 0.2"),
            NpcScenes.Npc("Left", -3, 0, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"),
            NpcScenes.Npc("Right", 2, -2, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"),
            NpcScenes.Npc("Behind", 1, -4, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"),
            NpcScenes.Npc("Away", 8, 8, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99"));
        int bursts = 0;
        _yard.Npc("Flamer").OnShoot.AddListener(() => bursts++);
        _yard.Seconds(0.6f);

        // The cooldown of 99 s allows a single burst, so the health figures below show exactly one
        // tick of damage.
        Assert.Equal(1, bursts);
        Assert.Equal(2, _yard.Get<Hittable>("Creature").CurrentHealth);
        // The distances of the first three are 3, about 2.8 and about 4.1, within the range of 5,
        // and cost them one point; the fourth is about 11.3 away and stays whole, as does the
        // flamethrower.
        Assert.Equal([4, 4, 4, 5, 5], new[] { "Left", "Right", "Behind", "Away", "Flamer" }.Select(n => _yard.Npc(n).Hittable!.CurrentHealth));
    }

    [Fact]
    public void TheFlamethrowersOwnEntryLastInItsListLeavesItFacingTheCharacterBefore()
    {
        // Made after the creature, the flamer's own collider comes last: turning along its zero direction must not undo the turn to the creature.
        _yard.Load(
            NpcScenes.Creature(3, 0),
            NpcScenes.Npc("Flamer", 0, 0, controller: "NPCFlameThrower", fields: "\"_tickDamage\": 1, \"_detectionRange\": 5, \"_cooldown\": [99], \"rotationSpeed\": 0"));
        _yard.Seconds(0.6f);

        // The lost health proves that the burst took place, so the facing checked next is the one
        // it left behind.
        Assert.Equal(2, _yard.Get<Hittable>("Creature").CurrentHealth);
        System.Numerics.Vector3 forward = _yard.Npc("Flamer").Node.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Z, 3);
    }
}
