using Hopjack.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Nodes that place a static collider or a body of ours report their moves here (see SceneNode.MarkDirty),
    // so a query copies only what moved since the last copy, and nothing at all when nothing did.
    private readonly List<SceneNode> _movedNodes = new(64);

    /// <summary>
    /// Copies every node placement into the physics world at once. Queries already see every move made
    /// before them (a moved node tells the world, and the next query copies what moved); this full copy is
    /// for tools and tests that want it.
    /// </summary>
    public void SyncTransforms()
    {
        SyncOwnStatics();
        for (int i = 0; i < _bodies.Count; i++)
        {
            SyncBodyForQuery(_bodies[i]);
        }

        ForgetMoves();
    }

    /// <summary>A watched node moved (itself or through a parent); the next query copies it.</summary>
    internal void NodeMoved(SceneNode node)
    {
        if (node.PhysicsMoveQueued)
        {
            return;
        }

        node.PhysicsMoveQueued = true;
        _movedNodes.Add(node);
    }

    private void SyncForQuery()
    {
        if (_movedNodes.Count == 0)
        {
            return;
        }

        // Syncing reads the nodes' placements, which marks nothing: the list does not grow while it is walked.
        for (int i = 0; i < _movedNodes.Count; i++)
        {
            SceneNode node = _movedNodes[i];
            node.PhysicsMoveQueued = false;
            IReadOnlyList<Component> components = node.GameObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case PhysicsBody body when body.World == this && body.JBody is not null:
                        SyncBodyForQuery(body);
                        break;
                    case Collider collider when collider.World == this && collider.OwnsHost && collider.Shape is not null:
                        SyncOwnStatic(collider);
                        break;
                }
            }
        }

        _movedNodes.Clear();
    }

    private void ForgetMoves()
    {
        for (int i = 0; i < _movedNodes.Count; i++)
        {
            _movedNodes[i].PhysicsMoveQueued = false;
        }

        _movedNodes.Clear();
    }

    /// <summary>
    /// Puts a body where its node is now, for the queries until the next step. A body of any motion keeps
    /// the pose of the last step as its start, so the step still sweeps it from there: a kinematic one is
    /// moved by the step, a dynamic one placed by code is teleported now, as the step would do.
    /// </summary>
    private void SyncBodyForQuery(PhysicsBody body)
    {
        if (IsDormant(body))
        {
            return;
        }

        RigidBody jbody = body.JBody!;
        SceneNode node = body.Node;
        Vec3 position = node.Position;
        Quat rotation = node.Rotation;
        if (body.Motion == BodyMotion.Dynamic)
        {
            // Not moved by code since the step, or already placed for an earlier query. (The library's pose
            // is not compared alone: the node's rotation is its normalised copy.)
            if ((position == body.SyncedPosition && rotation == body.SyncedRotation) || IsAt(jbody, position, rotation))
            {
                return;
            }

            // The synced pose stays that of the last step: the next step sweeps from it (SyncBeforeStep).
            jbody.Position = position.ToJ();
            jbody.Orientation = rotation.ToJ();
            jbody.SetActivationState(true);
            return;
        }

        if (body.Motion == BodyMotion.Kinematic)
        {
            Place(jbody, position, rotation);
            return;
        }

        jbody.Position = position.ToJ();
        jbody.Orientation = rotation.ToJ();
    }

    /// <summary>
    /// Puts a kinematic body at a pose by writing its data: the library's pose setters take each shape out of
    /// the broad-phase tree and put it back (pairing it anew with every neighbour) on every write, which at
    /// crowd scale cost more than the step itself. Here a shape whose box is still inside its tree box (the
    /// library fattens it by the body's velocity) stays where it is; only one that left it is re-inserted.
    /// The step's own tree update then handles the body like any other active one.
    /// </summary>
    private void Place(RigidBody jbody, Vec3 position, Quat rotation)
    {
        ref RigidBodyData data = ref jbody.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        DynamicTree tree = _world.DynamicTree;
        ReadOnlyList<RigidBodyShape> shapes = jbody.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            RigidBodyShape shape = shapes[s];
            shape.UpdateWorldBoundingBox();
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape);
            }
        }
    }

    /// <summary>
    /// A kinematic body with collisions off (a ragdoll bone while its character is alive) takes part in
    /// nothing, so it is not carried along: it is parked in the library until collisions come back on or it
    /// turns dynamic, when it starts again from its node (see <see cref="OnBodyFilterChanged"/>, <see cref="ApplyMotion"/>).
    /// </summary>
    private static bool IsDormant(PhysicsBody body) => body.Motion == BodyMotion.Kinematic && !body.DetectCollisions;

    /// <summary>
    /// Puts a dormant body out of the way, at a spot of its own far below the world, standing still: there it
    /// makes no pairs in the broad phase and no ray or box query walks past it. Done when it becomes dormant
    /// (at load for a ragdoll), not in the steps.
    /// </summary>
    private static void Park(PhysicsBody body)
    {
        RigidBody jbody = body.JBody!;
        ulong id = jbody.RigidBodyId;
        var spot = new JVector(ParkingStart + ((id % ParkingRow) * ParkingSpacing), -ParkingStart, ParkingStart + (id / ParkingRow % ParkingRow * ParkingSpacing));
        jbody.Velocity = JVector.Zero;
        jbody.AngularVelocity = JVector.Zero;
        jbody.Position = spot;
        body.HasStepPose = false;
    }

    private const float ParkingStart = 20000f;
    private const float ParkingSpacing = 8f;
    private const ulong ParkingRow = 512;

    /// <summary>True when the body's pose in the library is exactly <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    private static bool IsAt(RigidBody jbody, Vec3 position, Quat rotation)
    {
        ref RigidBodyData data = ref jbody.Data;
        return data.Position.ToVec3() == position && data.Orientation.ToQuat() == rotation;
    }

    private void SyncOwnStatics()
    {
        for (int i = 0; i < _ownStatic.Count; i++)
        {
            SyncOwnStatic(_ownStatic[i]);
        }
    }

    private static void SyncOwnStatic(Collider collider)
    {
        SceneNode node = collider.Node;
        Vec3 position = node.Position;
        Quat rotation = node.Rotation;
        if (position == collider.SyncedPosition && rotation == collider.SyncedRotation)
        {
            return;
        }

        RigidBody host = collider.Host!;
        host.Position = position.ToJ();
        host.Orientation = rotation.ToJ();
        collider.SyncedPosition = position;
        collider.SyncedRotation = rotation;
    }

    private void SyncBeforeStep(float dt)
    {
        SyncOwnStatics();
        ForgetMoves();
        float inverseDt = dt > 0f ? 1f / dt : 0f;
        List<PhysicsBody> bodies = AwakeBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];

            RigidBody jbody = body.JBody!;
            SceneNode node = body.Node;
            Vec3 position = node.Position;
            Quat rotation = node.Rotation;
            if (!body.HasStepPose)
            {
                // Placed since it became live (a copy put at its muzzle): start from there, not from the copy's origin.
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
                body.HasStepPose = true;
                jbody.Position = position.ToJ();
                jbody.Orientation = rotation.ToJ();
            }

            bool moved = position != body.SyncedPosition || rotation != body.SyncedRotation;
            body.StepStartPosition = body.SyncedPosition;
            switch (body.Motion)
            {
                case BodyMotion.Kinematic:
                    // Start from last step's pose with the velocity that reaches the node's pose, so the
                    // solver pushes dynamic bodies out of the way; the pose is snapped after the step. The body
                    // is still there unless a query since placed it where its node is now.
                    if (!IsAt(jbody, body.SyncedPosition, body.SyncedRotation))
                    {
                        Place(jbody, body.SyncedPosition, body.SyncedRotation);
                    }

                    jbody.Velocity = ((position - body.SyncedPosition) * inverseDt).ToJ();
                    jbody.AngularVelocity = (AngularDelta(body.SyncedRotation, rotation) * inverseDt).ToJ();
                    body.SyncedPosition = position;
                    body.SyncedRotation = rotation;
                    break;
                case BodyMotion.Dynamic:
                    if (moved)
                    {
                        // Code moved the body: teleport it there. The step still starts where it was, so the
                        // contact pass sweeps the move and a fast one enters every trigger it crosses.
                        if (!IsAt(jbody, position, rotation))
                        {
                            jbody.Position = position.ToJ();
                            jbody.Orientation = rotation.ToJ();
                        }

                        jbody.SetActivationState(true);
                        body.SyncedPosition = position;
                        body.SyncedRotation = rotation;
                    }

                    break;
                default:
                    if (moved)
                    {
                        jbody.Position = position.ToJ();
                        jbody.Orientation = rotation.ToJ();
                        body.SyncedPosition = position;
                        body.SyncedRotation = rotation;
                    }

                    break;
            }
        }
    }

    private void SyncAfterStep()
    {
        // Bodies are kept sorted by depth, so a parent bone is written before its children.
        List<PhysicsBody> bodies = AwakeBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            RigidBody jbody = body.JBody!;
            if (body.Motion == BodyMotion.Kinematic && body.DetectCollisions)
            {
                // The step moved it by its velocity to within rounding of its node; the snap makes it exact
                // without moving it in the tree again.
                Place(jbody, body.SyncedPosition, body.SyncedRotation);
            }
            else if (body.Motion == BodyMotion.Dynamic && jbody.IsActive)
            {
                SceneNode node = body.Node;
                node.Position = jbody.Position.ToVec3();
                node.Rotation = Quat.Normalize(jbody.Orientation.ToQuat());
                body.SyncedPosition = node.Position;
                body.SyncedRotation = node.Rotation;
            }
        }

        // Writing the poses reported the moved nodes. The next query finds the bodies in place and moves on,
        // but a body or static collider below one of them is carried along and copied then.
    }

    /// <summary>Rotation from <paramref name="from"/> to <paramref name="to"/> as axis × angle (radians).</summary>
    private static Vec3 AngularDelta(Quat from, Quat to)
    {
        Quat delta = to * Quat.Inverse(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var axis = new Vec3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f)
        {
            return Vec3.Zero;
        }

        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / sin);
    }

    internal static JBoundingBox TightBox(ColliderShape shape)
    {
        RigidBody host = shape.RigidBody!;
        shape.CalculateBoundingBox(host.Orientation, host.Position, out JBoundingBox box);
        return box;
    }
}
