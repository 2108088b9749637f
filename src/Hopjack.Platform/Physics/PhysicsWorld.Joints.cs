/*
 * Builds and removes the library constraints behind ragdoll joints, and decides which colliders
 * the solver may bring into contact. Register only lists a joint; BuildPendingJoints later builds
 * each listed joint whose Socket is null, once its bodies exist. RebuildJoint therefore just
 * destroys, leaving the joint for the next pass. BuildJoint and DestroyJoint also keep
 * _jointedBodies, which SolverPairAllowed reads on behalf of PairFilter so that directly connected
 * bones do not push each other apart.
 */
using Hopjack.Platform.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    internal void Register(RagdollJoint joint)
    {
        // Unregister leaves World set, so World alone does not prove that the joint is still
        // listed.
        if (joint.World == this && _joints.Contains(joint))
        {
            return;
        }

        joint.World = this;
        _joints.Add(joint);
    }

    internal void Unregister(RagdollJoint joint)
    {
        if (_disposed)
        {
            return;
        }

        DestroyJoint(joint);
        _joints.Remove(joint);
    }

    internal void RebuildJoint(RagdollJoint joint) => DestroyJoint(joint);

    private void BuildPendingJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            RagdollJoint joint = _joints[i];
            // A Socket marks the joint as built.
            if (joint.Socket is not null)
            {
                continue;
            }

            PhysicsBody? body = joint.GameObject.GetComponent<PhysicsBody>();
            // A joint whose body is not in the library yet stays listed and is tried again on the
            // next pass.
            if (body?.JBody is null)
            {
                continue;
            }

            PhysicsBody? connected = joint.ConnectedBody;
            // No connected body at all means a joint to the world. One that is set but dead or not
            // yet built makes the joint wait, or it would be pinned to the world by mistake.
            if (connected is not null && (!connected.IsAlive() || connected.JBody is null))
            {
                continue;
            }

            try
            {
                BuildJoint(joint, body, connected);
            }
            catch (Exception e) when (Engine.PlaysOnThroughHookFaults)
            {
                // A joint the library refuses (a value set from code that no scene check saw) is left
                // out whole, and switched off once the walk is over: the other joints still build.
                DestroyJoint(joint);
                _refusedJoints.Add((joint, e));
            }
        }

        for (int i = 0; i < _refusedJoints.Count; i++)
        {
            (RagdollJoint joint, Exception e) = _refusedJoints[i];
            Engine.HookFailed(joint, "building its joint", e);
        }

        _refusedJoints.Clear();
    }

    /// <summary>
    /// Needs body.JBody to exist and the joint to be unbuilt. Anchor and axis are taken from the
    /// joint's node into world space, then given to each constraint between the connected body, or
    /// the world's fixed body, and this one.
    /// </summary>
    private void BuildJoint(RagdollJoint joint, PhysicsBody body, PhysicsBody? connected)
    {
        RigidBody other = connected?.JBody ?? _world.NullBody;
        RigidBody self = body.JBody!;
        SceneNode node = joint.Node;
        JVector anchor = node.TransformPoint(joint.Anchor).ToJ();
        // A zero axis has no direction to normalise, so the Y axis replaces it.
        JVector axis = Vec3.Normalize(node.TransformDirection(joint.TwistAxis == Vec3.Zero ? Vec3.UnitY : joint.TwistAxis)).ToJ();

        // A parked bone is not where its node is: the joint is measured with both bones where their nodes are.
        using var inPlace = new NodePoses(body, connected);
        BallSocket socket = _world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(other, self);
        // Stored before anything is initialised: DestroyJoint does nothing without a Socket, so a
        // failure further down could otherwise not be cleaned up.
        joint.Socket = socket;
        socket.Initialize(anchor);
        // Limits given in reverse are put in order and held to half a turn each way: 200 and -20
        // become a range of -20 to 180.
        float low = Math.Clamp(MathF.Min(joint.LowTwistLimit, joint.HighTwistLimit), -180f, 180f);
        float high = Math.Clamp(MathF.Max(joint.LowTwistLimit, joint.HighTwistLimit), -180f, 180f);
        var twistRange = AngularLimit.FromDegree(low, high);
        float swing = Math.Clamp(joint.SwingLimit, 0f, 180f);
        if (swing < RagdollJoint.MinSwing)
        {
            // The library refuses a cone that fixes the tilt at zero: a joint that may not swing at all
            // is a hinge about the twist axis, turning only within the twist range.
            joint.Hinge = _world.CreateConstraint<Jitter2.Dynamics.Constraints.HingeAngle>(other, self);
            joint.Hinge.Initialize(axis, twistRange);
        }
        else
        {
            joint.Cone = _world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(other, self);
            joint.Cone.Initialize(axis, AngularLimit.FromDegree(0f, swing));
            joint.Twist = _world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(other, self);
            joint.Twist.Initialize(axis, axis, twistRange);
        }

        joint.Body = body;
        // A joint to the world has no second bone whose colliders need to be kept apart.
        if (connected is not null)
        {
            _jointedBodies.Add(BodyPair(self, other));
        }

        DropContacts(self);
    }

    /// <summary>
    /// Does nothing for an unbuilt joint and copes with a partly built one, since each further
    /// constraint is checked by itself.
    /// </summary>
    private void DestroyJoint(RagdollJoint joint)
    {
        if (joint.Socket is null)
        {
            return;
        }

        // A constraint can be invalid already, as Jitter2 removes a body's constraints together
        // with the body.
        if (joint.Socket.IsValid)
        {
            _world.Remove(joint.Socket);
        }

        if (joint.Cone is { IsValid: true })
        {
            _world.Remove(joint.Cone);
        }

        if (joint.Twist is { IsValid: true })
        {
            _world.Remove(joint.Twist);
        }

        if (joint.Hinge is { IsValid: true })
        {
            _world.Remove(joint.Hinge);
        }

        // The pair comes from the socket, not from ConnectedBody, which may have been changed
        // since the build. It has to be read before Socket is cleared. For a joint to the world
        // nothing was added, so nothing is removed.
        _jointedBodies.Remove(BodyPair(joint.Socket.Body1, joint.Socket.Body2));
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        joint.Hinge = null;
        joint.Body = null;
    }

    /// <summary>
    /// For as long as it lives, puts parked bodies where their nodes are, by their data alone (the broad
    /// phase is not told: nothing but the joint being measured looks at them meanwhile).
    /// </summary>
    private readonly ref struct NodePoses
    {
        private readonly PhysicsBody? _a;
        private readonly PhysicsBody? _b;
        private readonly JVector _positionA;
        private readonly JVector _positionB;
        private readonly JQuaternion _rotationA;
        private readonly JQuaternion _rotationB;

        public NodePoses(PhysicsBody a, PhysicsBody? b)
        {
            // Null marks a body that is not parked; Swap and Restore then leave it alone.
            _a = IsDormant(a) ? a : null;
            _b = b is not null && IsDormant(b) ? b : null;
            Swap(_a, ref _positionA, ref _rotationA);
            Swap(_b, ref _positionB, ref _rotationB);
        }

        /// <summary>
        /// Runs when BuildJoint ends, also through an exception, so a refused joint does not leave
        /// a parked body at its node.
        /// </summary>
        public void Dispose()
        {
            Restore(_a, _positionA, _rotationA);
            Restore(_b, _positionB, _rotationB);
        }

        private static void Swap(PhysicsBody? body, ref JVector position, ref JQuaternion rotation)
        {
            if (body is null)
            {
                return;
            }

            ref RigidBodyData data = ref body.JBody!.Data;
            position = data.Position;
            rotation = data.Orientation;
            data.Position = body.Node.Position.ToJ();
            data.Orientation = body.Node.Rotation.ToJ();
        }

        private static void Restore(PhysicsBody? body, JVector position, JQuaternion rotation)
        {
            if (body is null)
            {
                return;
            }

            ref RigidBodyData data = ref body.JBody!.Data;
            data.Position = position;
            data.Orientation = rotation;
        }
    }

    /// <summary>
    /// The smaller id goes first, so bodies 9 and 4 give (4, 9) in either order and one entry
    /// serves both.
    /// </summary>
    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    // ----------------------------------------------------------------- solver filter

    /// <summary>Whether the solver may make contacts between two colliders.</summary>
    private bool SolverPairAllowed(ColliderShape a, ColliderShape b)
    {
        Collider ca = a.Owner;
        Collider cb = b.Owner;
        // Triggers get no solver contacts; FindPairsOf tests them itself.
        if (ca.IsTrigger || cb.IsTrigger)
        {
            return false;
        }

        if (!ca.IsLive || !cb.IsLive)
        {
            return false;
        }

        if (!LayerCollisions.Collides(ca.Layer, cb.Layer))
        {
            return false;
        }

        // Works on bodies, so all colliders of two jointed bones ignore each other. The count
        // check spares building a pair when there are no joints.
        return _jointedBodies.Count == 0 || !_jointedBodies.Contains(BodyPair(ca.Host!, cb.Host!));
    }

    /// <summary>Keeps trigger volumes, non-colliding layers and jointed bones out of the solver.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning true lets the pair through, which is also the answer when either proxy is not
        /// a ColliderShape.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is ColliderShape a && proxyB is ColliderShape b)
            {
                return owner.SolverPairAllowed(a, b);
            }

            return true;
        }
    }
}
