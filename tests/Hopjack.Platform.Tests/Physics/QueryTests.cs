/*
 * Checks the physics world's queries: sphere overlaps, ray casts and the closest point on a
 * collider's box. Each test builds a small scene with the helpers imported from PhysicsScene,
 * queries the world and compares the collider names, counts or hit data with hand-worked geometry.
 * Overlap results land in the shared _found list, which Names turns into object names, so Names
 * must be read after the query it describes and before the next one. Tests about movement also run
 * engine frames, using components that move an object or search for it during Update.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Tests.Support;
using static Hopjack.Platform.Tests.Physics.PhysicsScene;

namespace Hopjack.Platform.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case starts with its
    /// own engine and an empty result list, and Dispose shuts that engine down afterwards.
    /// </summary>
    private readonly Engine _engine = TestEngine.Create();
    private readonly List<Collider> _found = [];

    public void Dispose() => _engine.Dispose();

    private PhysicsWorld World => _engine.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Keeps the order of the query's results, because several tests assert that order as well as
    /// the membership.
    /// </summary>
    private string[] Names() => _found.Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// The columns are a label, a layer mask with one bit per layer, the trigger choice and the
    /// expected names. The capsule is built without naming a layer and is expected under the
    /// Default bit. An empty mask matches nothing, even with triggers included.
    /// </summary>
    public static TheoryData<string, uint, bool, string[]> OverlapCases => new()
    {
        { "every layer, no triggers", uint.MaxValue, false, ["wall", "npc", "capsule"] },
        { "every layer with triggers", uint.MaxValue, true, ["wall", "npc", "zone", "capsule"] },
        { "npc layer only", 1u << Npc, true, ["npc"] },
        { "wall and default layers", (1u << Wall) | (1u << Default), true, ["wall", "zone", "capsule"] },
        { "no layer", 0u, true, [] },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void SphereOverlapFiltersByLayersAndTriggerChoiceInCreationOrder(string _, uint layers, bool includeTriggers, string[] expected)
    {
        // The query sphere reaches 1.5 from the origin. The wall's near face is at x = 1.5 - 0.5 =
        // 1, the npc starts at 1.2 - 0.5 = 0.7, the zone's near face is 1 away and the capsule's
        // side is 1.8 - 0.5 = 1.3 away, so all four touch.
        Box("wall", new Vec3(1.5f, 0, 0), new Vec3(1, 2, 2), Wall);
        Sphere("npc", new Vec3(0, 0, 1.2f), 0.5f, Npc);
        Box("zone", new Vec3(0, 0, -1.5f), new Vec3(1, 1, 1), Default, trigger: true);
        // Shares the npc's layer but starts 9.5 units away, so the npc-only case also shows that a
        // matching layer is not enough without contact.
        Sphere("far", new Vec3(10, 0, 0), 0.5f, Npc);
        Capsule("capsule", new Vec3(-1.8f, 0, 0), 0.5f, 2f);

        int count = World.OverlapSphere(Vec3.Zero, 1.5f, new LayerBits(layers), _found, includeTriggers);

        Assert.Equal(expected, Names());
        Assert.Equal(expected.Length, count);
    }

    [Fact]
    public void OverlapTestsTheRealShapeNotItsBox()
    {
        // The query sphere touches the corner of the sphere's bounding box but not the sphere itself.
        Sphere("ball", new Vec3(1, 1, 1), 0.5f);

        // The box corner at 1.5 is 0.3 * sqrt(3) = 0.52 from the query centre, within 0.6. The
        // ball's centre is 0.8 * sqrt(3) = 1.39 away, more than 0.6 + 0.5 = 1.1, so the shapes
        // miss. With a radius of 1 the reach is 1.5 and they meet.
        Assert.Equal(0, World.OverlapSphere(new Vec3(1.8f, 1.8f, 1.8f), 0.6f, LayerBits.All, _found));
        Assert.Equal(1, World.OverlapSphere(new Vec3(1.8f, 1.8f, 1.8f), 1f, LayerBits.All, _found));
    }

    /// <summary>
    /// Columns are ray length, expected distance and whether a hit is due. The distance is ignored
    /// for misses, hence the zeros. An infinite length is valid, while zero and negative lengths
    /// find nothing.
    /// </summary>
    public static TheoryData<float, float, bool> RayLengthCases => new()
    {
        // The wall's near face is 5 units from the origin.
        { 5.5f, 5f, true },
        { 4.9f, 5f, false },
        { 99f, 5f, true },
        { float.PositiveInfinity, 5f, true },
        { 0f, 0f, false },
        { -1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(RayLengthCases))]
    public void RayCastReachesAsFarAsItsLength(float length, float expectedDistance, bool expectHit)
    {
        Box("wall", new Vec3(0, 0, 5.5f), new Vec3(4, 4, 1), Wall);

        bool hit = World.Raycast(new Ray(Vec3.Zero, Vec3.UnitZ), out RaycastHit result, length, LayerBits.All);

        Assert.Equal(expectHit, hit);
        if (expectHit)
        {
            Assert.Equal("wall", result.Collider!.GameObject.Name);
            Assert.Equal(expectedDistance, result.Distance, 2);
            Assert.Equal(new Vec3(0, 0, 5), result.Point, new Vec3Comparer(0.01f));
            // The normal faces back along the ray, out of the wall's near face.
            Assert.Equal(-Vec3.UnitZ, result.Normal, new Vec3Comparer(0.01f));
        }
        else
        {
            Assert.Null(result.Collider);
        }
    }

    /// <summary>
    /// Along z the near surfaces stand at 1.5 (zone), 3.5 (npc) and 7.5 (wall), all within the
    /// length of 20. Each call removes the nearer candidates by a different rule, so the answer
    /// moves down the line.
    /// </summary>
    [Fact]
    public void RayCastReturnsTheNearestColliderOnItsLayersAndRespectsTheTriggerChoice()
    {
        Box("zone", new Vec3(0, 0, 2), new Vec3(2, 2, 1), Wall, trigger: true);
        Sphere("npc", new Vec3(0, 0, 4), 0.5f, Npc);
        Box("wall", new Vec3(0, 0, 8), new Vec3(2, 2, 1), Wall);
        var down = new Vec3(0, 0, 10);

        // Without the includeTriggers argument, triggers are ignored, so the ray goes through the
        // zone and stops at the npc.
        Assert.True(World.Raycast(Vec3.Zero, down, out RaycastHit hit, 20f, LayerBits.All));
        Assert.Equal("npc", hit.Collider!.GameObject.Name);
        Assert.True(World.Raycast(Vec3.Zero, down, out hit, 20f, LayerBits.All, includeTriggers: true));
        Assert.Equal("zone", hit.Collider!.GameObject.Name);
        // The zone is on the Wall layer too. It is passed over here for being a trigger, and the
        // npc for its layer.
        Assert.True(World.Raycast(Vec3.Zero, down, out hit, 20f, LayerBits.Of(Wall)));
        Assert.Equal("wall", hit.Collider!.GameObject.Name);
        Assert.False(World.Raycast(Vec3.Zero, down, out _, 20f, LayerBits.Of(Ground)));
    }

    [Fact]
    public void RayStartingInsideAColliderPassesThroughIt()
    {
        // An NPC's sight ray starts inside its own body capsule.
        Capsule("self", Vec3.Zero, 0.5f, 2f, Npc);
        Capsule("target", new Vec3(0, 0, 5), 0.5f, 2f, Npc);

        // At y = 0.5 the start is at the upper end of the capsule's inner axis, well inside its
        // volume. ShapeRayTests expects a single shape to report such a start as a hit at distance
        // 0, so the world query must not return that hit as the nearest.
        Assert.True(World.Raycast(new Vec3(0, 0.5f, 0), Vec3.UnitZ, out RaycastHit hit, 10f, LayerBits.All));
        Assert.Equal("target", hit.Collider!.GameObject.Name);
    }

    /// <summary>
    /// Covers three separate switches: the component's Enabled flag, the object's active state and
    /// the body's DetectCollisions. No frame runs between a switch and a query, so each change has
    /// to take effect at once.
    /// </summary>
    [Fact]
    public void DisabledInactiveAndNonDetectingCollidersAreNotFound()
    {
        SphereCollider disabled = Sphere("disabled", Vec3.Zero, 0.5f);
        SphereCollider inactive = Sphere("inactive", Vec3.Zero, 0.5f);
        PhysicsBody body = Body(Sphere("bone", Vec3.Zero, 0.5f), BodyMotion.Kinematic);
        Sphere("plain", Vec3.Zero, 0.5f);

        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);
        body.DetectCollisions = false;

        World.OverlapSphere(Vec3.Zero, 1f, LayerBits.All, _found);
        Assert.Equal(["plain"], Names());

        disabled.Enabled = true;
        inactive.GameObject.SetActive(true);
        body.DetectCollisions = true;
        World.OverlapSphere(Vec3.Zero, 1f, LayerBits.All, _found);
        // Switching colliders off and on again does not send them to the back: creation order
        // still holds. The list has exactly four entries although it held "plain" before, so a
        // query replaces earlier contents.
        Assert.Equal(["disabled", "inactive", "bone", "plain"], Names());
    }

    [Fact]
    public void ChangingAnObjectsLayerChangesWhatFindsIt()
    {
        CapsuleCollider npc = Capsule("npc", Vec3.Zero, 0.5f, 2f, Npc);
        var npcLayer = LayerBits.Of(Npc);

        Assert.Equal(1, World.OverlapSphere(Vec3.Zero, 1f, npcLayer, _found));
        // Both query kinds must use the new layer immediately, with no frame run in between.
        npc.GameObject.Layer = Player;
        Assert.Equal(0, World.OverlapSphere(Vec3.Zero, 1f, npcLayer, _found));
        Assert.False(World.Raycast(new Vec3(0, 0, -5), Vec3.UnitZ, out _, 10f, npcLayer));
        Assert.True(World.Raycast(new Vec3(0, 0, -5), Vec3.UnitZ, out _, 10f, LayerBits.Of(Player)));
    }

    [Fact]
    public void StaticCollidersFollowTheirNodes()
    {
        // NPCs carry a static body collider that their navigation agent moves.
        CapsuleCollider npc = Capsule("npc", Vec3.Zero, 0.5f, 2f, Npc);
        // The first frame lets physics take in the collider at its starting place, so the later
        // move is a real change of position and not just late setup.
        _engine.RunFrames(1);

        npc.Node.Position = new Vec3(10, 0, 0);
        _engine.RunFrames(1);

        Assert.Equal(0, World.OverlapSphere(Vec3.Zero, 1f, LayerBits.All, _found));
        Assert.Equal(1, World.OverlapSphere(new Vec3(10, 0, 0), 1f, LayerBits.All, _found));
    }

    [Fact]
    public void AColliderKindWithoutAVolumeTakesNoPart()
    {
        NoVolume standIn = Object("stand-in", Vec3.Zero).AddComponent<NoVolume>();
        _engine.RunFrames(1);

        // Triggers are included so that the collider cannot be missing merely because of the
        // trigger filter.
        Assert.Equal(0, World.OverlapSphere(Vec3.Zero, 1f, LayerBits.All, _found, includeTriggers: true));
        Assert.Empty(World.Colliders);
        Assert.False(standIn.IsStaticSolid);
    }

    /// <summary>
    /// Overrides only the bounds query and supplies no CreatePrimitive, so physics has no shape to
    /// build from it.
    /// </summary>
    private sealed class NoVolume : Collider
    {
        public override Vec3 ClosestPointOnBounds(Vec3 position) => Node.Position;
    }

    /// <summary>
    /// Joining and leaving physics must not depend on the base OnEnable and OnDisable bodies, since
    /// a subclass can override them without calling them. The hooks must still run exactly once
    /// each.
    /// </summary>
    [Fact]
    public void AColliderSubclassWhoseHooksSkipTheBaseStillJoinsAndLeavesPhysics()
    {
        GameObject go = Object("ball", Vec3.Zero);
        ForgetfulBall ball = go.AddComponent<ForgetfulBall>();
        _engine.RunFrames(1);

        Assert.Equal(1, World.OverlapSphere(Vec3.Zero, 0.1f, LayerBits.All, _found));
        Assert.Contains(ball, World.Colliders);

        // No frame follows, so deactivation itself has to take the collider out of the world.
        go.SetActive(false);

        Assert.Equal(0, World.OverlapSphere(Vec3.Zero, 0.1f, LayerBits.All, _found));
        Assert.Equal(["enable", "disable"], ball.Hooks);
    }

    /// <summary>A game-side collider whose enable and disable hooks never call the base.</summary>
    private sealed class ForgetfulBall : Collider
    {
        public List<string> Hooks { get; } = [];

        public override Vec3 ClosestPointOnBounds(Vec3 position) => Node.Position;

        internal override Jitter2.Collision.Shapes.RigidBodyShape? CreatePrimitive(Vec3 absScale) => new Jitter2.Collision.Shapes.SphereShape(0.5f);

        protected internal override void OnEnable() => Hooks.Add("enable");

        protected internal override void OnDisable() => Hooks.Add("disable");
    }

    [Fact]
    public void QueriesInAFramesUpdatesSeeWhatEarlierUpdatesMoved()
    {
        // An agent moves an NPC in its update; another component looks for it later in the same frame.
        CapsuleCollider npc = Capsule("npc", Vec3.Zero, 0.5f, 2f, Npc);
        // At 60 units per second the npc advances one unit a frame, so it stands at x = 3 after
        // three frames. A looker that saw last frame's position would report 2.
        npc.GameObject.AddComponent<Mover>().velocity = new Vec3(60, 0, 0);
        Looker looker = Object("looker", Vec3.Zero).AddComponent<Looker>();
        _engine.RunFrames(3);

        Assert.Equal(npc.Node.Position.X, looker.FoundAtX, 3);
    }

    /// <summary>
    /// Searches the x axis during its own Update and records where a collider was found, so a test
    /// can compare what the query saw with where the node stood.
    /// </summary>
    private sealed class Looker : Component
    {
        private readonly List<Collider> _found = [];

        /// <summary>
        /// NaN until the first find. A later search that finds nothing leaves the previous value in
        /// place.
        /// </summary>
        public float FoundAtX { get; private set; } = float.NaN;

        /// <summary>When set, where that node stood at the moment of the last search.</summary>
        public SceneNode? Target { get; set; }

        public float TargetAtX { get; private set; } = float.NaN;

        protected internal override void Update()
        {
            TargetAtX = Target?.Position.X ?? float.NaN;
            PhysicsWorld world = Engine.GetSystem<PhysicsWorld>();
            // Probes whole units from 0 to 10, and the last hit wins. A capsule of radius 0.5 at x
            // = 3 spans 2.5 to 3.5, so the 0.1 probes at 2 and 4 miss it and only 3 is recorded.
            // Tests therefore need movers that stop on whole units within this range.
            for (int x = 0; x <= 10; x++)
            {
                if (world.OverlapSphere(new Vec3(x, 0, 0), 0.1f, LayerBits.All, _found) > 0)
                {
                    FoundAtX = x;
                }
            }
        }
    }

    /// <summary>
    /// A null motion means no body is added and the collider stays static.
    /// </summary>
    public static TheoryData<string, BodyMotion?> MoverKinds => new()
    {
        { "static collider", null },
        { "kinematic body", BodyMotion.Kinematic },
        { "dynamic body placed by code", BodyMotion.Dynamic },
    };

    [Theory]
    [MemberData(nameof(MoverKinds))]
    public void TwoLookersWithAMoverCreatedBetweenThemBothSeeItWhereItIs(string _, BodyMotion? motion)
    {
        // The first looker runs before the mover's update, the second after it: each must find the NPC where
        // it stands at the moment of the query, whatever order the objects were made in.
        Looker first = Object("first", Vec3.Zero).AddComponent<Looker>();
        CapsuleCollider npc = Capsule("npc", Vec3.Zero, 0.5f, 2f, Npc);
        if (motion is { } kind)
        {
            PhysicsBody body = Body(npc, kind);
            // Gravity would pull the dynamic body off the line the lookers probe, while the test
            // is only about movement along x.
            body.UseGravity = false;
        }

        npc.GameObject.AddComponent<Mover>().velocity = new Vec3(60, 0, 0);
        Looker second = Object("second", Vec3.Zero).AddComponent<Looker>();
        first.Target = second.Target = npc.Node;

        _engine.RunFrames(4);

        // In the fourth frame the first looker runs before the move and sees x = 3, and the second
        // runs after it and sees 4. The node's own position is compared too, so a query that lags
        // or runs ahead is told apart from a change in update order.
        Assert.Equal((3f, 3f), (first.FoundAtX, first.TargetAtX));
        Assert.Equal((4f, 4f), (second.FoundAtX, second.TargetAtX));
    }

    /// <summary>
    /// The box spans -2 to 2 in x and y and -0.5 to 0.5 in z, and each coordinate is clamped on its
    /// own: (5, 5, -5) becomes (2, 2, -0.5).
    /// </summary>
    public static TheoryData<string, Vec3, Vec3> ClosestPointCases => new()
    {
        { "outside along x", new Vec3(5, 0, 0), new Vec3(2, 0, 0) },
        { "outside beyond a corner", new Vec3(5, 5, -5), new Vec3(2, 2, -0.5f) },
        { "inside stays put", new Vec3(0.5f, 1, 0), new Vec3(0.5f, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void ClosestPointOnBoundsClampsToTheCollidersWorldBox(string _, Vec3 query, Vec3 expected)
    {
        // A 1 x 4 x 4 box turned 90 degrees about y spans 4 along x and 1 along z.
        BoxCollider wall = Box("wall", Vec3.Zero, new Vec3(1, 4, 4), Wall, rotation: QuatUtil.Euler(new Vec3(0, 90, 0)));

        Assert.Equal(new Vec3(2, 2, 0.5f), wall.Bounds.Max, new Vec3Comparer(1e-4f));
        Assert.Equal(expected, wall.ClosestPointOnBounds(query), new Vec3Comparer(1e-4f));
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, which
/// absorbs rounding in computed positions and normals.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
{
    public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash, and closeness gives no finer value that
    /// guarantees it, so all get the same one.
    /// </summary>
    public int GetHashCode(Vec3 v) => 0;
}
