/*
 * Runs small physics scenes frame by frame and checks which enter and exit notifications colliders
 * deliver, on both sides of a pair where both can listen. A typical test builds colliders with the
 * PhysicsScene helpers, attaches a ContactLog, moves something through a Mover, a node position or
 * the solver, and then calls RunFrames. The logs are compared as whole ordered lists, so a
 * missing, repeated or misordered event fails the test. Names given to the objects end up in those
 * lists, which is why they matter. Notifications arrive only as frames run, so a change must be
 * followed by RunFrames before its events are asserted.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Tests.Support;
using static Hopjack.Platform.Tests.Physics.PhysicsScene;

namespace Hopjack.Platform.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene carries over. The
    /// engine exists before a test body runs, which matters because the scene builders take no
    /// engine argument.
    /// </summary>
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    /// <summary>A bullet: a small trigger sphere (on a kinematic body unless told) moved by code every frame.</summary>
    private static (SphereCollider Bullet, ContactLog Log) Bullet(string name, Vec3 position, Vec3 velocity, int layer = Npc, BodyMotion motion = BodyMotion.Kinematic)
    {
        // The trigger flag on the bullet alone makes its contacts trigger events: the walls it
        // meets are mostly solid colliders, yet both sides log TriggerEnter and TriggerExit.
        SphereCollider bullet = Sphere(name, position, 0.1f, layer, trigger: true);
        // Without gravity a dynamic bullet keeps to the straight line its Mover gives it, so the
        // same expected events hold for both kinds of motion.
        Body(bullet, motion).UseGravity = false;
        bullet.GameObject.AddComponent<Mover>().velocity = velocity;
        return (bullet, Log(bullet));
    }

    /// <summary>
    /// The wall spans z 4.9 to 5.1 and the bullet's radius is 0.1, so they touch while its centre
    /// is between 4.8 and 5.2. At 20 units/s a step of 0.33 must land in that 0.4 range; at 30
    /// units/s a step of 0.5 can jump it, and only a sweep finds the wall.
    /// </summary>
    [Theory]
    [InlineData(10f, BodyMotion.Kinematic, false)]
    [InlineData(20f, BodyMotion.Kinematic, false)]
    [InlineData(30f, BodyMotion.Kinematic, false)]
    [InlineData(30f, BodyMotion.Kinematic, true)]
    [InlineData(10f, BodyMotion.Dynamic, false)]
    [InlineData(30f, BodyMotion.Dynamic, false)]
    [InlineData(30f, BodyMotion.Dynamic, true)]
    public void AFastBulletCrossingAThinWallEntersAndLeavesIt(float speed, BodyMotion motion, bool queriedBetweenSteps)
    {
        // Starting 0.25 in, a 30 units/s bullet is at 4.75 and 5.25 on consecutive steps: both clear of the
        // wall. A dynamic body moved by code each frame is swept along its moves as a kinematic one is, also
        // when a query placed it where its node is before the step came.
        BoxCollider wall = Box("wall", new Vec3(0, 0, 5), new Vec3(4, 4, 0.2f), Wall);
        ContactLog wallLog = Log(wall);
        (SphereCollider bullet, ContactLog? bulletLog) = Bullet("bullet", new Vec3(0, 0, 0.25f), new Vec3(0, 0, speed), motion: motion);
        // The query runs after the bullet's Update and before the next step, the moment at which
        // placing the body could lose the start of its sweep.
        if (queriedBetweenSteps)
        {
            bullet.GameObject.AddComponent<LateQuery>();
        }

        // Sixty frames take even the slowest bullet, at 10 units/s, about 10 units, well past the
        // wall, so the exit is due in each case.
        _engine.RunFrames(60);

        Assert.Equal(["TriggerEnter:wall", "TriggerExit:wall"], bulletLog.Events);
        Assert.Equal(["TriggerEnter:bullet", "TriggerExit:bullet"], wallLog.Events);
    }

    [Fact]
    public void ATriggerBulletFlownByTheSolverEntersAThinWall()
    {
        // A dynamic body without gravity at 30 units/s covers 0.5 a step: from 0.5 to 1.0 it jumps over the
        // wall between 0.65 and 0.85, which the sweep along the step must still find.
        ContactLog wallLog = Log(Box("wall", new Vec3(0.75f, 0, 0), new Vec3(0.2f, 4, 4), Wall));
        SphereCollider bullet = Sphere("bullet", Vec3.Zero, 0.1f, Npc, trigger: true);
        ContactLog bulletLog = Log(bullet);
        PhysicsBody body = Body(bullet, BodyMotion.Dynamic);
        body.UseGravity = false;
        // The velocity goes on the body and no Mover is added, so here the solver carries the
        // bullet instead of code writing its node.
        body.Velocity = new Vec3(30, 0, 0);

        _engine.RunFrames(10);

        // Ten frames at 0.5 a step give about 5 units; passing 2 shows that the solid wall did not
        // stop the trigger, so the events come from a real crossing.
        Assert.True(bullet.Node.Position.X > 2f, $"the bullet flew to {bullet.Node.Position.X}");
        Assert.Equal(["TriggerEnter:wall", "TriggerExit:wall"], bulletLog.Events);
        Assert.Equal(["TriggerEnter:bullet", "TriggerExit:bullet"], wallLog.Events);
    }

    /// <summary>
    /// At 60 units/s the bullet goes 1 unit a step, from 4.75 to 5.75. The walls span 4.95 to 5.05
    /// and 5.25 to 5.35, so both lie inside one step, and a sweep that stopped at its first hit
    /// would miss the far one.
    /// </summary>
    [Fact]
    public void AStepThatCrossesTwoWallsReportsBoth()
    {
        ContactLog nearLog = Log(Box("near", new Vec3(0, 0, 5), new Vec3(4, 4, 0.1f), Wall));
        ContactLog farLog = Log(Box("far", new Vec3(0, 0, 5.3f), new Vec3(4, 4, 0.1f), Wall));
        Bullet("bullet", new Vec3(0, 0, 4.75f), new Vec3(0, 0, 60));

        _engine.RunFrames(3);

        Assert.Equal(["TriggerEnter:bullet", "TriggerExit:bullet"], nearLog.Events);
        Assert.Equal(["TriggerEnter:bullet", "TriggerExit:bullet"], farLog.Events);
    }

    [Theory]
    [InlineData(BodyMotion.Kinematic)]
    [InlineData(BodyMotion.Dynamic)]
    public void PlacingANewMoverIsNotAFlightThroughWhatLiesBetween(BodyMotion motion)
    {
        // A bullet made at the origin and put at its muzzle beyond a wall before its first step.
        ContactLog wallLog = Log(Box("wall", new Vec3(0, 0, 5), new Vec3(4, 4, 0.2f), Wall));
        (SphereCollider? bullet, ContactLog _) = Bullet("bullet", Vec3.Zero, new Vec3(0, 0, 10), motion: motion);
        // This jump from 0 to 8 crosses the wall at 5 but comes before any step, so it must count
        // as placement. The Mover then flies away from the wall, and any event logged could only
        // come from the jump.
        bullet.Node.Position = new Vec3(0, 0, 8);

        _engine.RunFrames(10);

        Assert.Empty(wallLog.Events);
    }

    [Fact]
    public void EnterComesAfterTheStepThatBringsTheMoverIn()
    {
        // The zone spans z 0.5 to 1.5, while the creature at -1 reaches only to -0.7, so the first
        // two frames must log nothing.
        BoxCollider zone = Box("zone", new Vec3(0, 0, 1), Vec3.One, Default, trigger: true);
        ContactLog zoneLog = Log(zone);
        CapsuleCollider creature = Capsule("creature", new Vec3(0, 0, -1), 0.3f, 1f, Player);
        Body(creature, BodyMotion.Kinematic);

        _engine.RunFrames(2);
        Assert.Empty(zoneLog.Events);

        creature.Node.Position = new Vec3(0, 0, 1);
        _engine.RunFrames(1);
        Assert.Equal(["TriggerEnter:creature"], zoneLog.Events);

        // Staying inside for more steps must not repeat the enter.
        _engine.RunFrames(5);
        Assert.Equal(["TriggerEnter:creature"], zoneLog.Events);
    }

    /// <summary>
    /// Each entry ends the contact without moving anything. The string only labels the case in the
    /// test output; the last entry needs a PhysicsBody on the collider's object, which the test
    /// adds before calling it.
    /// </summary>
    public static TheoryData<string, Action<Collider>> EndingsOfTheMover => new()
    {
        { "collider disabled", c => c.Enabled = false },
        { "object deactivated", c => c.GameObject.SetActive(false) },
        { "object destroyed", c => c.Engine.Destroy(c.GameObject) },
        { "collider destroyed", c => c.Engine.Destroy(c) },
        { "body turned off", c => c.GetComponent<PhysicsBody>()!.DetectCollisions = false },
    };

    /// <summary>
    /// The two shapes overlap from the start and never move apart, so the exit can come only from
    /// the switch-off itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingsOfTheMover))]
    public void TurningAColliderOffDeliversTheExit(string _, Action<Collider> end)
    {
        BoxCollider wall = Box("wall", Vec3.Zero, new Vec3(2, 2, 2), Wall, trigger: true);
        ContactLog wallLog = Log(wall);
        SphereCollider creature = Sphere("creature", Vec3.Zero, 0.3f, Player);
        Body(creature, BodyMotion.Kinematic);
        ContactLog creatureLog = Log(creature);
        // The enter has to be delivered first, since an exit is owed only for a pair that has
        // begun.
        _engine.RunFrames(1);
        Assert.Equal(["TriggerEnter:creature"], wallLog.Events);

        end(creature);
        _engine.RunFrames(2);

        Assert.Equal(["TriggerEnter:creature", "TriggerExit:creature"], wallLog.Events);
        // The creature hears its own exit only if its log can still receive calls. Disabling or
        // destroying just the collider, or turning off the body's detection, leaves the log
        // active; deactivating or destroying the object silences it, so its list stops at the
        // enter. The liveness checks come first so that a destroyed component is not asked for its
        // active state.
        bool creatureStillListens = creature.GameObject.IsAlive() && creatureLog.IsAlive() && creatureLog.IsActiveAndEnabled;
        Assert.Equal(creatureStillListens ? ["TriggerEnter:wall", "TriggerExit:wall"] : ["TriggerEnter:wall"], creatureLog.Events);
    }

    /// <summary>
    /// Both switches happen inside one call with no frame between them, so physics gets no step in
    /// which the collider is off.
    /// </summary>
    public static TheoryData<string, Action<Collider>> OffAndOnAgain => new()
    {
        { "collider re-enabled", c => { c.Enabled = false; c.Enabled = true; } },
        { "object reactivated", c => { c.GameObject.SetActive(false); c.GameObject.SetActive(true); } },
    };

    [Theory]
    [MemberData(nameof(OffAndOnAgain))]
    public void AColliderSwitchedOffAndOnWithinAFrameEndsInsideTheTrigger(string _, Action<Collider> offAndOn)
    {
        // A respawn or a pooled object's reuse: the pair ends and starts again, and what stays is the enter,
        // so a pressure plate still holds its door open.
        BoxCollider plate = Box("plate", Vec3.Zero, new Vec3(2, 2, 2), Wall, trigger: true);
        ContactLog plateLog = Log(plate);
        SphereCollider creature = Sphere("creature", Vec3.Zero, 0.3f, Player);
        Body(creature, BodyMotion.Kinematic);
        _engine.RunFrames(1);

        offAndOn(creature);
        _engine.RunFrames(3);

        // The last entry decides the state a listener ends in: with the exit last, or the restart
        // dropped, a plate would count itself empty while the creature still stands on it.
        Assert.Equal(["TriggerEnter:creature", "TriggerExit:creature", "TriggerEnter:creature"], plateLog.Events);
    }

    /// <summary>
    /// Each bullet flies about 5 units in 30 frames, from z -2 to about 3, straight through the
    /// capsule in its path. The differing names show that the one logged hit belongs to the bullet
    /// aimed at the player.
    /// </summary>
    [Fact]
    public void LayersThatDoNotCollideReportNothing()
    {
        // project.json: Npc-Npc do not touch (a free NPC's bullets pass its fellows), Npc-Player do.
        CapsuleCollider fellow = Capsule("fellow", Vec3.Zero, 0.5f, 2f, Npc);
        ContactLog fellowLog = Log(fellow);
        CapsuleCollider creature = Capsule("creature", new Vec3(3, 0, 0), 0.5f, 2f, Player);
        ContactLog creatureLog = Log(creature);
        Bullet("bullet", new Vec3(0, 0, -2), new Vec3(0, 0, 10), Npc);
        Bullet("bullet2", new Vec3(3, 0, -2), new Vec3(0, 0, 10), Npc);

        _engine.RunFrames(30);

        Assert.Empty(fellowLog.Events);
        Assert.Equal(["TriggerEnter:bullet2", "TriggerExit:bullet2"], creatureLog.Events);
    }

    /// <summary>
    /// The bullet has zero velocity and overlaps the NPC throughout, so only the layer change can
    /// start or end the contact.
    /// </summary>
    [Fact]
    public void MovingAnObjectToAnotherLayerChangesWhatItTouches()
    {
        // A possessed NPC moves to the player's layer: its fellows' bullets now hit it.
        CapsuleCollider npc = Capsule("npc", Vec3.Zero, 0.5f, 2f, Npc);
        ContactLog npcLog = Log(npc);
        (SphereCollider? bullet, ContactLog _) = Bullet("bullet", Vec3.Zero, Vec3.Zero, Npc);
        _engine.RunFrames(2);
        Assert.Empty(npcLog.Events);

        npc.GameObject.Layer = Player;
        _engine.RunFrames(1);
        Assert.Equal(["TriggerEnter:bullet"], npcLog.Events);

        npc.GameObject.Layer = Npc;
        _engine.RunFrames(1);
        Assert.Equal(["TriggerEnter:bullet", "TriggerExit:bullet"], npcLog.Events);
        Assert.True(bullet.IsAlive());
    }

    /// <summary>
    /// One case changes a single object and the other the rule for a pair of layers; both must
    /// reach a body that is already asleep.
    /// </summary>
    public static TheoryData<string, Action<Collider, PhysicsWorld>> WaysToStopTouching => new()
    {
        // project.json: Ragdoll and Player do not collide.
        { "object moved to another layer", (ball, _) => ball.GameObject.Layer = Player },
        { "matrix changed at run time", (_, world) => world.LayerCollisions.SetCollides(Default, Ragdoll, false) },
    };

    /// <summary>
    /// The floor's top is at y 0, so the ball of radius 0.5 rests with its centre at 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToStopTouching))]
    public void ARestingBodyFallsThroughWhatItStopsCollidingWith(string _, Action<Collider, PhysicsWorld> change)
    {
        Box("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20), Ragdoll);
        SphereCollider ball = Sphere("ball", new Vec3(0, 0.5f, 0), 0.5f, Default);
        PhysicsBody body = Body(ball, BodyMotion.Dynamic);
        _engine.RunFrames(120);
        // The ball must be asleep before the change, or the test would not show that losing its
        // support wakes it.
        Assert.False(body.IsAwake);
        Assert.Equal(0.5f, ball.Node.Position.Y, 1);

        change(ball, _engine.GetSystem<PhysicsWorld>());
        _engine.RunFrames(30);

        // Below -0.5 the centre has dropped a full unit from rest, which puts the ball through the
        // floor's surface and not merely sunk into it.
        Assert.True(ball.Node.Position.Y < -0.5f, $"the ball still rests at {ball.Node.Position.Y}");
    }

    [Fact]
    public void AKinematicMoverReportsSolidContactsWithStaticColliders()
    {
        BoxCollider wall = Box("wall", new Vec3(0, 0, 3), new Vec3(4, 4, 1), Wall);
        ContactLog wallLog = Log(wall);
        SphereCollider creature = Sphere("creature", Vec3.Zero, 0.5f, Player);
        Body(creature, BodyMotion.Kinematic);
        ContactLog creatureLog = Log(creature);

        // The wall's near face is at z 2.5 and the sphere reaches 2.7, an overlap of 0.2. A
        // kinematic body is not pushed out, so the contact lasts until code moves the creature.
        creature.Node.Position = new Vec3(0, 0, 2.2f);
        _engine.RunFrames(1);
        Assert.Equal(["CollisionEnter:wall"], creatureLog.Events);
        Assert.Equal(["CollisionEnter:creature"], wallLog.Events);
        Vec3 normal = creatureLog.LastCollision!.Normal;
        Assert.True(normal.Z < -0.9f, $"the normal points from the wall to the creature, got {normal}");

        // The step that carries it away still touches the wall at its start; the exit follows the next step.
        creature.Node.Position = Vec3.Zero;
        _engine.RunFrames(2);
        Assert.Equal(["CollisionEnter:wall", "CollisionExit:wall"], creatureLog.Events);
    }

    /// <summary>
    /// The centre falls from 2 to rest at 0.5. The single enter after 120 frames shows that
    /// settling on the floor does not break and restart the contact.
    /// </summary>
    [Fact]
    public void AFallingDynamicBodyLandsOnTheFloorAndReportsTheContact()
    {
        BoxCollider floor = Box("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20), Ground);
        ContactLog floorLog = Log(floor);
        SphereCollider ball = Sphere("ball", new Vec3(0, 2, 0), 0.5f);
        Body(ball, BodyMotion.Dynamic);

        _engine.RunFrames(120);

        Assert.Equal(0.5f, ball.Node.Position.Y, 1);
        Assert.Equal(["CollisionEnter:ball"], floorLog.Events);
    }

    /// <summary>
    /// The zone spans y 0.75 to 1.25, so the ball of radius 0.25 touches it while its centre is
    /// between 1.5 and 0.5. A centre below 0 is clear of it, and the exit must have come.
    /// </summary>
    [Fact]
    public void ADynamicBodyPassesThroughATriggerAndReportsIt()
    {
        BoxCollider zone = Box("zone", new Vec3(0, 1, 0), new Vec3(4, 0.5f, 4), Default, trigger: true);
        ContactLog zoneLog = Log(zone);
        SphereCollider ball = Sphere("ball", new Vec3(0, 3, 0), 0.25f);
        Body(ball, BodyMotion.Dynamic);

        _engine.RunFrames(90);

        Assert.True(ball.Node.Position.Y < 0f);
        Assert.Equal(["TriggerEnter:ball", "TriggerExit:ball"], zoneLog.Events);
    }

    /// <summary>
    /// The bullet is destroyed from inside its own notification, while contacts are being
    /// delivered. The wall must still get exactly one enter and one exit for an object that no
    /// longer exists.
    /// </summary>
    [Fact]
    public void AHandlerThatDestroysItsObjectGetsNoMoreNotifications()
    {
        BoxCollider wall = Box("wall", new Vec3(0, 0, 1), new Vec3(4, 4, 0.2f), Wall);
        ContactLog wallLog = Log(wall);
        (SphereCollider? bullet, ContactLog _) = Bullet("bullet", Vec3.Zero, new Vec3(0, 0, 20));
        bullet.GameObject.AddComponent<DestroyOnTrigger>();

        _engine.RunFrames(30);

        Assert.False(bullet.GameObject.IsAlive());
        Assert.Equal(["TriggerEnter:bullet", "TriggerExit:bullet"], wallLog.Events);
    }
}

/// <summary>Destroys its object on the first trigger contact, as a bullet does on a hit.</summary>
public sealed class DestroyOnTrigger : Component
{
    /// <summary>
    /// The other collider is ignored, so whatever is touched first ends the object.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Engine.Destroy(GameObject);
}
