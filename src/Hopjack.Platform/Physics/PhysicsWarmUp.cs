using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

/// <summary>
/// Runs the physics library's paths once, in a throw-away world, so that the runtime has compiled them
/// before a level needs them. The first solver contact of a run (a ragdoll landing, a crate pushed)
/// otherwise compiles the library's contact code inside that frame, a hitch of tens of milliseconds.
/// </summary>
/// <remarks>
/// Touches nothing outside the world it makes; safe to call on any thread, once or more, with or without
/// an engine running.
/// </remarks>
public static class PhysicsWarmUp
{
    /// <summary>
    /// Builds a small world, lets a box, a sphere and a capsule fall onto a floor, two of them joined as a
    /// ragdoll's bones are, sweeps a moved capsule past them and queries the world.
    /// </summary>
    public static void Run()
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = new JVector(0f, -9.81f, 0f) };
        try
        {
            RigidBody floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(new JVector(20f, 1f, 20f)));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;

            RigidBodyShape[] falling = [new BoxShape(1f), new SphereShape(0.5f), new CapsuleShape(0.3f, 1f)];
            for (int i = 0; i < falling.Length; i++)
            {
                RigidBody body = world.CreateRigidBody();
                body.AddShape(falling[i]);
                body.Position = new JVector(i * 0.7f, 0.6f + i, 0f);
            }

            // A ragdoll's joint between the sphere and the capsule, and one to the world.
            RigidBody upper = falling[1].RigidBody!;
            RigidBody lower = falling[2].RigidBody!;
            world.CreateConstraint<BallSocket>(upper, lower).Initialize(upper.Position);
            world.CreateConstraint<ConeLimit>(upper, lower).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
            world.CreateConstraint<TwistAngle>(upper, lower).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30f, 30f));
            world.CreateConstraint<BallSocket>(world.NullBody, falling[0].RigidBody!).Initialize(falling[0].RigidBody!.Position);

            RigidBody mover = world.CreateRigidBody();
            var moverShape = new CapsuleShape(0.3f, 1f);
            mover.AddShape(moverShape);
            mover.MotionType = MotionType.Kinematic;
            mover.Position = new JVector(-3f, 1f, 0f);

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
        finally
        {
            world.Dispose();
        }
    }
}
