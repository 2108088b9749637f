/*
 * Fires test bullets in a small yard and checks when they expire, what they hit and what a reset
 * clears. Fire spawns the bullet template, turns it to its target, sets the speed and only then
 * calls SetupProjectile with the owner; Frames then steps the engine in fixed slices of 1/64 s, so
 * that distances and times can be worked out exactly. Results are read from whether the bullet is
 * gone, from the number of effects counted by EffectProbe and from the health of those in the way.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Projectiles;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Game.Tests.Projectiles;

public sealed class BaseProjectileTests : IDisposable
{
    // 1/64 s frames at 8 units a second: an eighth of a unit a frame, exact in floats.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one has its own yard,
    /// disposed of after it.
    /// </summary>
    private readonly NpcScenes _yard = new();

    public void Dispose() => _yard.Dispose();

    /// <summary>
    /// The second point only gives the heading, so a shot may fly on past it. A null owner is
    /// allowed and has its own contact rule.
    /// </summary>
    private BaseProjectile Fire(Vec3 from, Vec3 toward, Hittable? owner, float speed = 8f)
    {
        GameObject go = _yard.Engine.Spawn(_yard.Engine.GetTemplate("TestBullet"), from, QuatUtil.LookRotation(toward - from));
        BaseProjectile shot = go.GetComponent<BaseProjectile>()!;
        shot.bulletSpeed = speed;
        shot.SetupProjectile(owner);
        return shot;
    }

    private void Frames(int n) => _yard.Engine.RunFrames(n, Dt);

    [Theory]
    [InlineData(true, false, 41)]
    [InlineData(false, true, 32)]
    [InlineData(true, true, 32)]
    public void ABulletExpiresOnTheFirstFrameItHasGoneFartherOrLongerThanItsLimit(bool byDistance, bool byTime, int framesAlive)
    {
        // 5 units are measured at frame 41 (measured before the move, so the 41st frame reads 40 moves):
        // not more than 5 yet. 0.5 s are reached at frame 32: not more than 0.5 yet.
        _yard.Load(NpcScenes.Creature(0, -30));
        // Flies along z = 10, far from the creature at z = -30, so only a limit can end it.
        BaseProjectile shot = Fire(new Vec3(-10, 1, 10), new Vec3(10, 1, 10), null);
        shot.autoDestroyByDistance = byDistance;
        shot.autoDestroyByTime = byTime;
        shot.destroyTime = 0.5f;

        Frames(framesAlive);
        Assert.False(NpcScenes.IsGone(shot));
        Assert.Equal(0, EffectProbe.Count);

        // One frame later the distance reads 41 moves, 5.125, and the time 33/64 s, about 0.516:
        // both are now over. With both limits on, the time ends the bullet first.
        Frames(1);
        Assert.True(NpcScenes.IsGone(shot));
        Assert.Equal(1, EffectProbe.Count);
    }

    [Fact]
    public void AShotFiredDuringAFrameTakesItsFirstStepInTheNext()
    {
        _yard.Load(NpcScenes.Creature(0, 4), NpcScenes.Npc("Guard", 0, 0, fields: "\"projectileTemplate\": \"TestRoundHit\""));
        // Steps one frame at a time to stop on the very frame of the shot; a larger step could
        // pass it and find the bullet already moved.
        while (ShotProbe.Shots.Count == 0)
        {
            _yard.Frames(1);
        }

        var shots = new List<ExplosiveProjectile>();
        _yard.Engine.FindAll(shots);
        Vec3 muzzle = _yard.World.Find("Guard/Muzzle").Node.Position;
        Assert.Equal(muzzle, shots[0].Node.Position);

        _yard.Frames(1);
        // The creature stands on the +Z side of the guard, so a first step shows as a larger Z.
        Assert.True(shots[0].Node.Position.Z > muzzle.Z);
    }

    public enum Case
    {
        ItsOwner,
        TheCreatureFromAnNpc,
        TheCreatureFromItsOwnSide,
        AnNpcWithoutOwner,
        AWall,
        AnotherProjectile,
    }

    /// <summary>
    /// The numbers are the effects played, whether the bullet still flies, and the health left to
    /// NPC and creature. Only the NPC's shot at the creature hurts, 3 to 2. A shot without an owner
    /// plays an effect on the NPC but flies on and takes no health.
    /// </summary>
    [Theory]
    [InlineData(Case.ItsOwner, 0, true, 5, 3)]
    [InlineData(Case.TheCreatureFromAnNpc, 1, false, 5, 2)]
    [InlineData(Case.TheCreatureFromItsOwnSide, 0, true, 5, 3)]
    [InlineData(Case.AnNpcWithoutOwner, 1, true, 5, 3)]
    [InlineData(Case.AWall, 1, false, 5, 3)]
    [InlineData(Case.AnotherProjectile, 0, true, 5, 3)]
    public void ContactsFollowTheOwnerTagAndLayerRules(Case kind, int effects, bool flies, int npcHealth, int creatureHealth)
    {
        string parked = """
            { "name": "Parked", "tag": "Projectile", "position": [6, 1, -6], "components": { "BoxCollider": { "size": [1, 2, 1], "isTrigger": true } } }
            """;
        // Cooldowns of 99 keep the shooter from firing during the case, so every effect counted
        // comes from the test's own bullet.
        _yard.Load(NpcScenes.Creature(0, 6), NpcScenes.Npc("Shooter", -6, 0, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99", yaw: 180),
            NpcScenes.Wall(6, 0), parked);
        _yard.Seconds(0.2f);
        Hittable npc = _yard.Get<Hittable>("Shooter");
        Hittable creature = _yard.Get<Hittable>("Creature");

        (Vec3 from, Vec3 to, Hittable? owner) = kind switch
        {
            Case.ItsOwner => (new Vec3(-6, 1, -3), new Vec3(-6, 1, 3), npc),
            Case.TheCreatureFromAnNpc => (new Vec3(0, 0.4f, 3), new Vec3(0, 0.4f, 9), npc),
            Case.TheCreatureFromItsOwnSide => (new Vec3(0, 0.4f, 3), new Vec3(0, 0.4f, 9), creature),
            Case.AnNpcWithoutOwner => (new Vec3(-6, 1, -3), new Vec3(-6, 1, 3), null),
            Case.AWall => (new Vec3(3, 1, 0), new Vec3(9, 1, 0), npc),
            _ => (new Vec3(6, 1, -12), new Vec3(6, 1, -3), npc),
        };
        BaseProjectile shot = Fire(from, to, owner);
        // 64 frames at an eighth of a unit are 8 units, enough to pass targets centred 3 or 6
        // units from the start.
        Frames(64);

        Assert.Equal(effects, EffectProbe.Count);
        Assert.Equal(flies, !NpcScenes.IsGone(shot));
        Assert.Equal(npcHealth, npc.CurrentHealth);
        Assert.Equal(creatureHealth, creature.CurrentHealth);
    }

    [Fact]
    public void ABulletThatEntersTwoOfTheCreaturesCollidersInOneStepHurtsItOnce()
    {
        // The shipped creature's shape: a body carrying its capsule and, around it, the slightly larger wall
        // sensor, both entered by a fast round in the same physics step.
        string creature = NpcScenes.Creature(0, 6).Replace(
            "\"Hittable\": { \"_maxHealth\": 3 } } }",
            "\"Hittable\": { \"_maxHealth\": 3 }, \"PhysicsBody\": { \"motion\": \"Kinematic\", \"useGravity\": false } }, \"children\": [ { \"name\": \"WallSensor\", \"layer\": \"Player\", \"components\": { \"CapsuleCollider\": { \"radius\": 0.36, \"height\": 0.9, \"center\": [0, 0.45, 0], \"isTrigger\": true } } } ] }",
            StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this makes sure that the
        // sensor was really added.
        Assert.Contains("WallSensor", creature, StringComparison.Ordinal);
        _yard.Load(creature, NpcScenes.Npc("Shooter", -6, 0, fields: "\"_cooldown\": [99], \"_firstAttackCooldown\": 99", yaw: 180));
        _yard.Seconds(0.2f);
        Hittable creatureHealth = _yard.Get<Hittable>("Creature");

        // At 40 units a second a frame covers 0.625, far more than the small gap between the two
        // colliders' surfaces.
        Fire(new Vec3(0, 0.4f, 3), new Vec3(0, 0.4f, 9), _yard.Get<Hittable>("Shooter"), speed: 40f);
        Frames(32);

        // One hit takes 3 to 2; a hit for each collider would leave 1.
        Assert.Equal(2, creatureHealth.CurrentHealth);
    }

    [Fact]
    public void AResetBulletStopsFlyingAndForgetsItsOwnerAndCounts()
    {
        _yard.Load(NpcScenes.Creature(0, -30), NpcScenes.Npc("Shooter", -6, 0));
        _yard.Seconds(0.2f);
        BaseProjectile shot = Fire(new Vec3(0, 1, 10), new Vec3(10, 1, 10), _yard.Get<Hittable>("Shooter"));
        shot.autoDestroyByDistance = true;
        // Far beyond the 1.25 units flown in ten frames, so the bullet cannot expire before it is
        // reset.
        shot.destroyDistance = 100f;
        Frames(10);

        shot.ResetProjectile();
        Vec3 at = shot.Node.Position;
        Frames(10);

        // The bullet must stay in place over ten more frames, which shows that the reset stops the
        // flight and not just the counting.
        Assert.Equal(at, shot.Node.Position);
        Assert.Null(shot.owner);
        Assert.Equal(0f, shot.DistanceTravelled);
        // The reset also puts the object on the NPC layer, whatever layer its last flight used.
        Assert.Equal(GameManager.Instance!.npcLayer.LayerIndex, shot.GameObject.Layer);
    }
}
