using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Lock WarmUpLock = new();
    private static bool _warmedUp;

    /// <summary>
    /// Runs the physics library's contact, joint and query code once per process on a small world of its
    /// own. The first contact the library ever handles sets up its code and tables (tens of kilobytes and
    /// dozens of methods compiled in one frame, a hitch of tens of milliseconds), which would otherwise
    /// happen in the middle of play, when a ragdoll first lands or a crate is first pushed.
    /// </summary>
    /// <remarks>
    /// The engine runs it when its physics world starts; a host may run it earlier, on any thread (it
    /// touches no engine state). Later calls return at once.
    /// </remarks>
    public static void WarmUp()
    {
        lock (WarmUpLock)
        {
            if (_warmedUp)
            {
                return;
            }

            _warmedUp = true;
            using var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
            RigidBody floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;

            // A box, and a sphere and a capsule joined as a ragdoll's bones are.
            RigidBodyShape[] falling = [new BoxShape(0.5f), new SphereShape(0.3f), new CapsuleShape(0.3f, 1f)];
            for (int i = 0; i < falling.Length; i++)
            {
                RigidBody body = world.CreateRigidBody();
                body.AddShape(falling[i]);
                body.Position = new JVector(i * 0.7f, 0.6f + i, 0f);
            }

            RigidBody upper = falling[1].RigidBody!;
            RigidBody lower = falling[2].RigidBody!;
            world.CreateConstraint<BallSocket>(upper, lower).Initialize(upper.Position);
            world.CreateConstraint<ConeLimit>(upper, lower).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
            world.CreateConstraint<TwistAngle>(upper, lower).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30f, 30f));
            world.CreateConstraint<BallSocket>(world.NullBody, falling[0].RigidBody!).Initialize(falling[0].RigidBody!.Position);

            // A character's capsule moved by code through them, as the movers pass sweeps and overlaps it.
            RigidBody mover = world.CreateRigidBody();
            var moverShape = new CapsuleShape(0.3f, 1f);
            mover.AddShape(moverShape);
            mover.MotionType = MotionType.Kinematic;
            for (int step = 0; step < 90; step++)
            {
                mover.Position = new JVector(-3f + (step * 0.05f), 1f, 0f);
                world.Step(1f / 60f, false);
            }

            world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), null, null, out _, out _, out _);
            world.DynamicTree.RayCast(new JVector(0f, 5f, 0f), new JVector(0f, -1f, 0f), 10f, null, null, out _, out _, out _);
            world.DynamicTree.SweepCast(moverShape, JQuaternion.Identity, new JVector(-3f, 1f, 0f), new JVector(6f, 0f, 0f), 1f,
                null, null, out _, out _, out _, out _, out _);
            var candidates = new List<IDynamicTreeProxy>();
            world.DynamicTree.Query(candidates, new JBoundingBox(new JVector(-5f), new JVector(5f)));
            foreach (RigidBodyShape shape in falling)
            {
                RigidBody body = shape.RigidBody!;
                NarrowPhase.Overlap(moverShape, shape, mover.Orientation, body.Orientation, mover.Position, body.Position);
                NarrowPhase.Collision(moverShape, shape, mover.Orientation, body.Orientation, mover.Position, body.Position,
                    out _, out _, out _, out _);
            }
        }
    }
}
