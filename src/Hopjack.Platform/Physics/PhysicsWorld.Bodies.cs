using Hopjack.Platform.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The bodies that take part in the steps (every one but the dormant), in the order of _bodies. The
    // per-step passes walk these: a crowd's parked ragdoll bones, most of the bodies of the scene, cost the
    // steps nothing. A body that registers awake goes straight in at its place; a body that falls dormant or
    // wakes has the list rebuilt from _bodies before the next pass.
    private readonly List<PhysicsBody> _awakeBodies = new(64);
    private bool _awakeBodiesStale;
    private PhysicsBody? _registering;

    private List<PhysicsBody> AwakeBodies
    {
        get
        {
            if (_awakeBodiesStale)
            {
                _awakeBodiesStale = false;
                _awakeBodies.Clear();
                for (int i = 0; i < _bodies.Count; i++)
                {
                    if (_bodies[i].WatchesNode)
                    {
                        _awakeBodies.Add(_bodies[i]);
                    }
                }
            }

            return _awakeBodies;
        }
    }

    internal void Register(PhysicsBody body)
    {
        if (_disposed || body.JBody is not null)
        {
            return;
        }

        body.World = this;
        SceneNode node = body.Node;
        RigidBody? jbody = body.KeptJBody;
        if (jbody is null)
        {
            jbody = _world.CreateRigidBody();
            SizeBody(jbody);
        }

        body.KeptJBody = null;
        jbody.Position = node.Position.ToJ();
        jbody.Orientation = node.Rotation.ToJ();
        jbody.Tag = body;
        jbody.AffectedByGravity = body.UseGravity;
        body.JBody = jbody;
        body.SyncedPosition = node.Position;
        body.SyncedRotation = node.Rotation;
        body.StepStartPosition = node.Position;
        body.HasStepPose = false;
        int depth = 0;
        for (SceneNode? p = node.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        body.Depth = depth;
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > depth)
        {
            i--;
        }

        _bodies.Insert(i, body);

        // Colliders that attached before this body was live (as static ones, or to a body above it) move over.
        ReattachCollidersBelow(body.Node);
        _registering = body;
        ApplyMotion(body);
        _registering = null;
        ApplyMass(body);
        if (body.WatchesNode && !_awakeBodiesStale)
        {
            // After every awake body of its depth or less, as in _bodies.
            int j = _awakeBodies.Count;
            while (j > 0 && _awakeBodies[j - 1].Depth > depth)
            {
                j--;
            }

            _awakeBodies.Insert(j, body);
        }
    }

    internal void Unregister(PhysicsBody body)
    {
        RigidBody? jbody = body.JBody;
        if (_disposed || jbody is null)
        {
            return;
        }

        _scratchColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].AttachedBody == body)
            {
                _scratchColliders.Add(_colliders[i]);
            }
        }

        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Detach(_scratchColliders[i]);
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            RagdollJoint joint = _joints[i];
            if (joint.Body == body || joint.ConnectedBody == body)
            {
                DestroyJoint(joint);
            }
        }

        if (body.GameObject.PoolCopy is not null)
        {
            // A pooled copy comes back: its body waits out of the simulation, without shapes, for its next use.
            jbody.MotionType = MotionType.Static;
            body.KeptJBody = jbody;
        }
        else
        {
            _world.Remove(jbody);
        }

        body.JBody = null;
        if (body.WatchesNode)
        {
            body.WatchesNode = false;
            body.Node.UnwatchPhysics();
            if (!_awakeBodiesStale)
            {
                _awakeBodies.Remove(body);
            }
        }

        _bodies.Remove(body);

        // The colliders stay in the scene: they fall back to a body above or become static. Those that
        // leave with the body's object (it was deactivated or destroyed) leave the world now instead.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.IsActiveAndEnabled && !c.GameObject.ActiveInHierarchy)
            {
                QueueExits(c);
                _colliders.Remove(c);
            }
            else
            {
                Attach(c);
            }
        }
    }

    /// <summary>
    /// Makes the simulation body of a pooled copy's body while the copy is built, kept out of the
    /// simulation as a given-back copy's is: its first use in play takes it rather than building one.
    /// </summary>
    internal void KeepForPool(PhysicsBody body)
    {
        if (_disposed || body.JBody is not null || body.KeptJBody is not null)
        {
            return;
        }

        RigidBody jbody = _world.CreateRigidBody();
        jbody.MotionType = MotionType.Static;
        SizeBody(jbody);
        body.KeptJBody = jbody;
    }

    /// <summary>Lets go of the Jitter2 body kept for a pooled copy that is destroyed.</summary>
    internal void DropKept(PhysicsBody body)
    {
        if (body.KeptJBody is { } kept && !_disposed)
        {
            _world.Remove(kept);
        }

        body.KeptJBody = null;
    }

    internal void OnBodyMotionChanged(PhysicsBody body)
    {
        if (body.JBody is null)
        {
            return;
        }

        ApplyMotion(body);
        ApplyMass(body);
    }

    internal void OnBodyFilterChanged(PhysicsBody body)
    {
        if (body.JBody is null)
        {
            return;
        }

        DropContacts(body.JBody);
        if (body.Motion == BodyMotion.Dynamic)
        {
            body.JBody.SetActivationState(true);
        }
        else if (IsDormant(body))
        {
            Park(body);
        }
        else
        {
            // A dormant kinematic body was parked: it comes back where its node is.
            SceneNode node = body.Node;
            body.JBody.Position = node.Position.ToJ();
            body.JBody.Orientation = node.Rotation.ToJ();
            body.SyncedPosition = node.Position;
            body.SyncedRotation = node.Rotation;
            body.StepStartPosition = node.Position;
            body.HasStepPose = true;
        }

        WatchIfAwake(body);
    }

    internal void ApplyMass(PhysicsBody body)
    {
        RigidBody? jbody = body.JBody;
        if (jbody is null)
        {
            return;
        }

        float mass = body.Mass > 1e-6f ? body.Mass : 1e-6f;
        if (jbody.Shapes.Count == 0)
        {
            jbody.SetMassInertia(JSymmetricMatrix.Identity * mass, mass, false);
            return;
        }

        try
        {
            jbody.SetMassInertia(mass);
        }
        catch (InvalidOperationException)
        {
            // Shapes thousands of times longer than they are wide lose their turning inertia about their
            // length to rounding, and the library refuses the matrix: such a body turns as the solid box of
            // its shapes' bounds instead.
            jbody.SetMassInertia(BoxInertia(jbody, mass), mass, false);
        }
    }

    private static JSymmetricMatrix BoxInertia(RigidBody jbody, float mass)
    {
        var bounds = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        foreach (Jitter2.Collision.Shapes.RigidBodyShape shape in jbody.Shapes)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            bounds = JBoundingBox.CreateMerged(bounds, box);
        }

        JVector size = bounds.Max - bounds.Min;
        float x = size.X * size.X, y = size.Y * size.Y, z = size.Z * size.Z;
        float floor = 1e-6f * mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        inertia.M11 = MathF.Max(mass * (y + z) / 12f, floor);
        inertia.M22 = MathF.Max(mass * (x + z) / 12f, floor);
        inertia.M33 = MathF.Max(mass * (x + y) / 12f, floor);
        return inertia;
    }

    private void ApplyMotion(PhysicsBody body)
    {
        RigidBody jbody = body.JBody!;
        SceneNode node = body.Node;
        switch (body.Motion)
        {
            case BodyMotion.Dynamic:
                jbody.MotionType = MotionType.Dynamic;
                jbody.Velocity = JVector.Zero;
                jbody.AngularVelocity = JVector.Zero;
                jbody.SetActivationState(true);
                break;
            case BodyMotion.Kinematic:
                jbody.MotionType = MotionType.Kinematic;
                jbody.Velocity = JVector.Zero;
                jbody.AngularVelocity = JVector.Zero;
                break;
            default:
                jbody.MotionType = MotionType.Static;
                break;
        }

        jbody.Position = node.Position.ToJ();
        jbody.Orientation = node.Rotation.ToJ();
        body.SyncedPosition = node.Position;
        body.SyncedRotation = node.Rotation;
        body.StepStartPosition = node.Position;
        body.HasStepPose = false;
        if (IsDormant(body))
        {
            Park(body);
        }

        WatchIfAwake(body);
    }

    /// <summary>
    /// A dormant body follows nothing, so its node does not report moves: a walking character's parked
    /// ragdoll bones would otherwise fill every query's list of nodes to copy, to be skipped one by one.
    /// A body that wakes reads its node at once and reports from then on.
    /// </summary>
    private void WatchIfAwake(PhysicsBody body)
    {
        bool watch = body.JBody is not null && !IsDormant(body);
        if (watch == body.WatchesNode)
        {
            return;
        }

        body.WatchesNode = watch;
        if (body != _registering)
        {
            _awakeBodiesStale = true;
        }

        if (watch)
        {
            body.Node.WatchPhysics(this);
        }
        else
        {
            body.Node.UnwatchPhysics();
        }
    }

    private void ReattachCollidersBelow(SceneNode root)
    {
        _scratchColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Node.IsChildOf(root) && FindBody(c) != c.AttachedBody)
            {
                _scratchColliders.Add(c);
            }
        }

        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Detach(_scratchColliders[i]);
            Attach(_scratchColliders[i]);
        }
    }

    /// <summary>Removes the solver's standing contacts of a body so changed filters apply at once.</summary>
    private void DropContacts(RigidBody? host)
    {
        if (host is null)
        {
            return;
        }

        _scratchArbiters.Clear();
        foreach (Arbiter arbiter in host.Contacts)
        {
            _scratchArbiters.Add(arbiter);
        }

        for (int i = 0; i < _scratchArbiters.Count; i++)
        {
            _world.Remove(_scratchArbiters[i]);
        }

        _scratchArbiters.Clear();
    }
}
