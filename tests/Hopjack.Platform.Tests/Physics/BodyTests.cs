/*
 * Checks how physics bodies answer explosion forces, kinematic motion, ragdoll joints and repeated
 * runs. Each test builds a small scene with the builders of PhysicsScene, which take no engine
 * argument, then pushes or moves bodies and steps the engine with RunFrames. xUnit makes a new
 * instance of the class for each test case, so the cases do not share the engine in _engine. Exact
 * strengths are read from Velocity straight after a push, while simulated outcomes are read from
 * node positions after some frames.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Tests.Support;
using static Hopjack.Platform.Tests.Physics.PhysicsScene;

namespace Hopjack.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    private PhysicsWorld World => _engine.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Gravity is off so that the velocity a test reads comes from its push alone. The mass divides
    /// that push: the same force gives half the speed at mass 2.
    /// </summary>
    private static PhysicsBody FloatingBall(Vec3 position, float mass = 1f)
    {
        PhysicsBody body = Body(Sphere("ball", position, 0.25f), BodyMotion.Dynamic);
        body.UseGravity = false;
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// The expected share is 1 - distance / radius, held at 0 past the rim: 2 of 8 units gives
    /// 0.75, and 9 of 8 gives 0, not -0.125. Radius 0 turns the falloff off, so a body 50 units
    /// away still gets the full push.
    /// </summary>
    public static TheoryData<string, float, float, float> FalloffCases => new()
    {
        // distance from the centre, radius, expected speed as a share of full strength
        { "at the centre's edge", 0f, 8f, 1f },
        { "a quarter out", 2f, 8f, 0.75f },
        { "half way out", 4f, 8f, 0.5f },
        { "at the rim", 8f, 8f, 0f },
        { "beyond the rim", 9f, 8f, 0f },
        { "radius 0 reaches everywhere", 50f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(FalloffCases))]
    public void ExplosionForceFallsOffLinearlyToTheRadius(string _, float distance, float radius, float share)
    {
        PhysicsBody body = FloatingBall(new Vec3(distance, 0, 0), mass: 2f);
        // A centre exactly on the body would leave no direction to push in, so it moves 0.001
        // towards -X. The share becomes 1 - 0.001 / 8 = 0.999875, which still rounds to 1 at three
        // decimals, and the push points along +X as in the other rows.
        Vec3 centre = distance == 0f ? new Vec3(-1e-3f, 0, 0) : Vec3.Zero;

        body.AddExplosionForce(120f, centre, radius);

        // Full strength acts for one fixed step: 120 N * (1/60) s / 2 kg = 1 unit/s.
        Assert.Equal(share, body.Velocity.Length(), 3);
        // At share 0 the velocity is zero and has no direction to compare.
        if (share > 0f)
        {
            Assert.Equal(Vec3.UnitX, Vec3.Normalize(body.Velocity), new Vec3Comparer(1e-3f));
        }
    }

    [Fact]
    public void UpwardsModifierLiftsThePush()
    {
        PhysicsBody flat = FloatingBall(new Vec3(2, 0, 0));
        PhysicsBody lifted = FloatingBall(new Vec3(0, 0, 2));

        flat.AddExplosionForce(60f, Vec3.Zero, 8f);
        lifted.AddExplosionForce(60f, Vec3.Zero, 8f, upwardsModifier: 2f);

        Assert.Equal(0f, flat.Velocity.Y, 4);
        var direction = Vec3.Normalize(lifted.Velocity);
        // The modifier lowers the centre to (0, -2, 0) for the direction only, so the ball at (0,
        // 0, 2) is pushed along (0, 2, 2). The strength keeps the true distance of 2, a share of
        // 0.75; from the lowered centre it would be 2.83 units and about 0.65.
        Assert.Equal(new Vec3(0, 1, 1) / MathF.Sqrt(2f), direction, new Vec3Comparer(1e-3f));
        Assert.Equal(0.75f, lifted.Velocity.Length(), 3);
    }

    [Fact]
    public void OnlyDynamicBodiesFeelForces()
    {
        PhysicsBody body = FloatingBall(new Vec3(1, 0, 0));
        body.IsKinematic = true;

        body.AddExplosionForce(600f, Vec3.Zero, 8f);
        body.AddImpulse(Vec3.UnitY);
        // The pushes must be dropped, not stored: these frames would turn any velocity left over
        // into movement, and the position is compared exactly.
        _engine.RunFrames(10);

        Assert.Equal(new Vec3(1, 0, 0), body.Node.Position);
    }

    [Fact]
    public void AnExplosionPushesABodyReleasedFromKinematicAtOnce()
    {
        // The ragdoll release: kinematic off, collisions on, then the death push.
        PhysicsBody body = Body(Sphere("bone", new Vec3(0, 1, 0), 0.2f), BodyMotion.Kinematic);
        body.DetectCollisions = false;
        _engine.RunFrames(5);

        body.IsKinematic = false;
        body.DetectCollisions = true;
        // The push must come after the release, since a kinematic body ignores it. The centre
        // drops by 10 to (-1, -9, 0), so the push runs along (1, 10, 0): almost straight up, with
        // a small +X part for the last assertion.
        body.AddExplosionForce(10f, new Vec3(-1, 1, 0), 8f, upwardsModifier: 10f);
        _engine.RunFrames(1);

        Assert.True(body.Node.Position.Y > 1f, "the upward push beats one step of gravity");
        Assert.True(body.Node.Position.X > 0f);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneAndReportsItsVelocity()
    {
        Box("floor", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40), Ground);
        PhysicsBody crate = Body(Box("crate", new Vec3(0, 0.5f, 2), Vec3.One), BodyMotion.Dynamic);
        PhysicsBody pusher = Body(Box("pusher", new Vec3(0, 0.5f, 0), Vec3.One), BodyMotion.Kinematic);
        // Nothing sets the pusher's Velocity, so the value checked below has to come from the node
        // movement Mover makes. In 60 frames of 1/60 s the pusher goes from z 0 to 3.
        pusher.GameObject.AddComponent<Mover>().velocity = new Vec3(0, 0, 3);

        _engine.RunFrames(60);

        Assert.Equal(3f, pusher.Velocity.Z, 2);
        Assert.True(crate.Node.Position.Z > 3f, $"the crate is pushed ahead, at {crate.Node.Position}");
    }

    private static List<PhysicsBody> RagdollChain()
    {
        // Pelvis, spine and head bones parented as in a skeleton, each with a capsule, a body and a joint.
        var bones = new List<PhysicsBody>();
        SceneNode? parent = null;
        for (int i = 0; i < 3; i++)
        {
            CapsuleCollider bone = Capsule($"bone{i}", Vec3.Zero, 0.15f, 0.5f, Ragdoll);
            if (parent is not null)
            {
                bone.Node.SetParent(parent, keepWorld: false);
            }

            // The parent is set first so that this offset counts from it: the bones stand at
            // heights 3, 3.6 and 4.2.
            bone.Node.LocalPosition = parent is null ? new Vec3(0, 3, 0) : new Vec3(0, 0.6f, 0);
            PhysicsBody body = Body(bone, BodyMotion.Kinematic);
            body.DetectCollisions = false;
            // The first bone has no parent to be joined to. For the others the anchor, 0.3 below
            // the centre, lies half way to the parent, whose body is already the last in the list.
            if (bones.Count > 0)
            {
                RagdollJoint joint = bone.GameObject.AddComponent<RagdollJoint>();
                joint.Configure(bones[^1], new Vec3(0, -0.3f, 0), Vec3.UnitY, 40f, -20f, 20f);
            }

            bones.Add(body);
            parent = bone.Node;
        }

        return bones;
    }

    private static void SetRagdoll(List<PhysicsBody> bones, bool falling)
    {
        foreach (PhysicsBody bone in bones)
        {
            bone.IsKinematic = !falling;
            bone.DetectCollisions = falling;
        }
    }

    [Fact]
    public void ARagdollWokenAfterItsCharacterWalkedIsWhereItsBonesAreAndFollowsTheirNextMoves()
    {
        // Resting bones report no moves; once awake they must be found where their nodes are, at once and
        // after every later move, without a step in between.
        List<PhysicsBody> bones = RagdollChain();
        SceneNode root = bones[0].Node;
        for (int x = 1; x <= 5; x++)
        {
            root.Position = new Vec3(x, 3, 0);
            _engine.RunFrames(1);
        }

        foreach (PhysicsBody bone in bones)
        {
            bone.DetectCollisions = true;
        }

        var ragdoll = LayerBits.Of(Ragdoll);
        // No frame runs between the switch and this query. The ray passes at height 3.6, the
        // centre of bone1, which moved only as a child node of the root.
        Assert.True(World.Raycast(new Vec3(5, 3.6f, -5), Vec3.UnitZ, out RaycastHit woken, 10f, ragdoll));
        Assert.Equal("bone1", woken.Collider!.GameObject.Name);

        root.Position = new Vec3(8, 3, 0);
        Assert.False(World.Raycast(new Vec3(5, 3.6f, -5), Vec3.UnitZ, out _, 10f, ragdoll));
        Assert.True(World.Raycast(new Vec3(8, 3.6f, -5), Vec3.UnitZ, out RaycastHit moved, 10f, ragdoll));
        Assert.Equal("bone1", moved.Collider!.GameObject.Name);

        // Awake, the bones take part in the steps again: carried through a thin wall in one step, they meet it.
        ContactLog wall = Log(Box("wall", new Vec3(11, 3.6f, 0), new Vec3(0.2f, 4, 4), Wall));
        _engine.RunFrames(1);
        // One step from x 8 to 14 jumps the wall, which spans 10.9 to 11.1, so only the path
        // between can show the contact. The frame before makes 8 the start of that step.
        root.Position = new Vec3(14, 3, 0);
        _engine.RunFrames(2);
        Assert.Contains(wall.Events, e => e.EndsWith(":bone1", StringComparison.Ordinal) && e.Contains("Enter", StringComparison.Ordinal));
    }

    [Fact]
    public void ARagdollFallsWhenReleasedAndHoldsStillWhenFrozenAgain()
    {
        Box("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20), Ground);
        List<PhysicsBody> bones = RagdollChain();
        _engine.RunFrames(30);
        Assert.Equal(new Vec3(0, 4.2f, 0), bones[2].Node.Position, new Vec3Comparer(1e-4f));

        SetRagdoll(bones, falling: true);
        // The centre is level with the middle bone and 1 unit behind it, so the push is purely +Z
        // and tips the upright chain over.
        bones[1].AddExplosionForce(100f, new Vec3(0, 3.6f, -1), 8f);
        _engine.RunFrames(180);

        foreach (PhysicsBody bone in bones)
        {
            float y = bone.Node.Position.Y;
            // A chain still standing would fail here, as its top bone would be 1.2 above its
            // lowest.
            Assert.InRange(y, 0f, 0.6f);
        }

        for (int i = 1; i < bones.Count; i++)
        {
            // The joint keeps each bone's lower end on its parent's upper end.
            Vec3 lower = bones[i].Node.TransformPoint(new Vec3(0, -0.3f, 0));
            Vec3 upper = bones[i - 1].Node.TransformPoint(new Vec3(0, 0.3f, 0));
            Assert.True(Vec3.Distance(lower, upper) < 0.05f, $"bone {i} came apart by {Vec3.Distance(lower, upper)}");
        }

        SetRagdoll(bones, falling: false);
        (Vec3 Position, Quat Rotation)[] frozen = bones.Select(b => (b.Node.Position, b.Node.Rotation)).ToArray();
        _engine.RunFrames(120);
        for (int i = 0; i < bones.Count; i++)
        {
            Assert.Equal(frozen[i].Position, bones[i].Node.Position);
            Assert.Equal(frozen[i].Rotation, bones[i].Node.Rotation);
        }
    }

    [Fact]
    public void TheSameRunGivesTheSameState()
    {
        // Being static, the function cannot reach _engine; each run builds and disposes an engine
        // of its own. The crates overlap sideways and start 0.1 apart in height, so they collide
        // on the way down, and the final positions must match exactly, without a tolerance.
        static Vec3[] Run()
        {
            using Engine engine = TestEngine.Create();
            Box("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20), Ground);
            var bodies = new List<PhysicsBody>();
            for (int i = 0; i < 8; i++)
            {
                bodies.Add(Body(Box($"crate{i}", new Vec3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vec3.One), BodyMotion.Dynamic));
            }

            bodies[0].AddExplosionForce(300f, new Vec3(0, 0, -1), 10f, 1f);
            engine.RunFrames(150);
            return bodies.Select(b => b.Node.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }
}
