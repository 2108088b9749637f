using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Lock WarmUpLock = new();
    private static bool _warmedUp;

    /// <summary>
    /// Runs the solver's contact code once per process on a small world of its own, before any level plays:
    /// the first contact the library ever handles sets up its code and tables (tens of kilobytes and a long
    /// frame), which would otherwise happen in the middle of play, when a body first lands or touches.
    /// </summary>
    private static void WarmUpContacts()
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
            floor.MotionType = MotionType.Static;
            RigidBodyShape[] shapes = [new BoxShape(0.5f), new SphereShape(0.3f), new CapsuleShape(0.3f, 1f)];
            for (int i = 0; i < shapes.Length; i++)
            {
                RigidBody body = world.CreateRigidBody();
                body.AddShape(shapes[i]);
                body.Position = new JVector(i * 0.4f, 0.6f, 0f);
            }

            for (int i = 0; i < 10; i++)
            {
                world.Step(1f / 60f, false);
            }
        }
    }
}
