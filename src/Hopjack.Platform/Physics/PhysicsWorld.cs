using System.Diagnostics.CodeAnalysis;
using Hopjack.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

/// <summary>
/// The engine's 3D physics on Jitter2: the bodies and colliders of the loaded scenes, the layer collision
/// matrix, queries, and trigger and contact notifications. Created by the first collider, body or joint
/// (or by <c>Engine.GetSystem&lt;PhysicsWorld&gt;()</c>); steps single-threaded and deterministically at the
/// engine's fixed step.
/// </summary>
/// <remarks>
/// After each step, trigger and contact enter/exit notifications go to the components of both objects:
/// contacts of dynamic bodies come from the solver; contacts of kinematic bodies against static and
/// kinematic colliders, and all trigger overlaps, come from an overlap pass of our own in which fast
/// movers of every kind are swept along their step so a thin wall cannot be skipped. Queries see every
/// move made before them, by code, by a parent or by a navigation agent. Main thread only.
/// </remarks>
[SuppressMessage("Reliability", "CA1001:Types that own disposable fields should be disposable", Justification = "The engine disposes its systems through EngineSystem.Dispose.")]
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _ownStatic = new(256);
    private readonly List<PhysicsBody> _bodies = new(64);
    private readonly List<RagdollJoint> _joints = new(16);
    private readonly Dictionary<ulong, ColliderShape> _shapeById = new(256);
    private readonly HashSet<(ulong, ulong)> _jointedBodies = new();
    private readonly List<Collider> _scratchColliders = new(32);
    private readonly List<Arbiter> _scratchArbiters = new(16);
    private int _nextColliderId = 1;
    private bool _disposed;
    private int _matrixVersion;

    /// <summary>Creates an empty physics world; the engine does so on first use.</summary>
    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        LayerCollisions = new LayerCollisionMatrix();
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _sweepPre = SweepPreFilter;
        _sweepPost = SweepPostFilter;
    }

    /// <summary>
    /// Which layers collide and report triggers and contacts with which. Loaded from the project file;
    /// changes made at run time apply from the next physics step (pairs already touching end then).
    /// </summary>
    public LayerCollisionMatrix LayerCollisions { get; }

    /// <summary>Gravity in world units per second squared (default 9.81 downwards).</summary>
    public Vec3 Gravity
    {
        get => _world.Gravity.ToVec3();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>The colliders currently taking part in physics, in creation order (the order in which they were first enabled).</summary>
    /// <remarks>For debug views; the list is live and must not be changed.</remarks>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Number of physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <inheritdoc />
    protected internal override void Initialize()
    {
        var settings = PhysicsSettings.Read(Engine.Assets.Project);
        Gravity = settings.Gravity;
        LayerCollisions.CopyFrom(settings.LayerCollisions);
        _matrixVersion = LayerCollisions.Version;
    }

    /// <inheritdoc />
    protected internal override void PhysicsStep(float dt)
    {
        if (_matrixVersion != LayerCollisions.Version)
        {
            ApplyMatrixChange();
        }

        BuildPendingJoints();
        SyncBeforeStep(dt);
        _world.Step(dt, false);
        StepCount++;
        SyncAfterStep();
        FindPairs();
        DeliverNotifications();
    }

    /// <inheritdoc />
    protected internal override void OnObjectLayerChanged(GameObject gameObject)
    {
        // Filters read the layer live; only the solver's standing contacts must be dropped so a pair that
        // no longer collides lets go at once. Trigger pairs end at the next step's pass.
        _scratchColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].GameObject == gameObject)
            {
                _scratchColliders.Add(_colliders[i]);
            }
        }

        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            OnColliderFilterChanged(_scratchColliders[i]);
        }
    }

    /// <inheritdoc />
    protected internal override void Dispose()
    {
        _disposed = true;
        _world.Dispose();
        base.Dispose();
    }

    /// <summary>Lets go of the solver's standing contacts after the matrix changed; the filter decides anew.</summary>
    private void ApplyMatrixChange()
    {
        _matrixVersion = LayerCollisions.Version;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            DropContacts(body.JBody);
            if (body.Motion == BodyMotion.Dynamic)
            {
                body.JBody!.SetActivationState(true);
            }
        }
    }

    // ----------------------------------------------------------------- colliders

    internal void Register(Collider collider)
    {
        if (_disposed || collider.Shape is not null)
        {
            return;
        }

        collider.World = this;
        if (!Attach(collider))
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = _nextColliderId++;
        }

        InsertById(_colliders, collider);
    }

    internal void Unregister(Collider collider)
    {
        if (_disposed || collider.Shape is null)
        {
            return;
        }

        QueueExits(collider);
        Detach(collider);
        _colliders.Remove(collider);
    }

    internal void OnColliderGeometryChanged(Collider collider)
    {
        if (collider.Shape is null)
        {
            return;
        }

        Detach(collider);
        Attach(collider);
    }

    internal void OnColliderFilterChanged(Collider collider)
    {
        if (collider.Shape is null)
        {
            return;
        }

        RigidBody host = collider.Host!;
        DropContacts(host);

        // A sleeping body would otherwise keep resting on what it no longer touches.
        if (host.MotionType == MotionType.Dynamic)
        {
            host.SetActivationState(true);
        }
    }

    /// <summary>Builds the collider's shape on its body (or a static body of its own); false for a kind without a volume.</summary>
    private bool Attach(Collider collider)
    {
        Vec3 absScale = collider.AbsScale();
        RigidBodyShape? primitive = collider.CreatePrimitive(absScale);
        if (primitive is null)
        {
            return false;
        }

        SceneNode node = collider.Node;
        PhysicsBody? body = FindBody(collider);
        RigidBody host;
        JVector translation;
        JMatrix rotation = JMatrix.Identity;
        if (body is not null)
        {
            host = body.JBody!;
            if (body.GameObject == collider.GameObject)
            {
                translation = (collider.Center * node.LossyScale).ToJ();
            }
            else
            {
                var inverse = Quat.Inverse(body.Node.Rotation);
                translation = Vec3.Transform(collider.WorldCenter - body.Node.Position, inverse).ToJ();
                rotation = (inverse * node.Rotation).ToJMatrix();
            }
        }
        else
        {
            host = _world.CreateRigidBody();
            host.Position = node.Position.ToJ();
            host.Orientation = node.Rotation.ToJ();
            host.MotionType = MotionType.Static;
            host.Tag = collider;
            translation = (collider.Center * node.LossyScale).ToJ();
            collider.OwnsHost = true;
            node.WatchPhysics(this);
            collider.SyncedPosition = node.Position;
            collider.SyncedRotation = node.Rotation;
            _ownStatic.Add(collider);
        }

        var shape = new ColliderShape(collider, primitive, translation, rotation);
        host.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        collider.Host = host;
        collider.AttachedBody = body;
        _shapeById[shape.ShapeId] = shape;
        if (body is not null)
        {
            ApplyMass(body);
        }

        return true;
    }

    private void Detach(Collider collider)
    {
        ColliderShape shape = collider.Shape!;
        RigidBody host = collider.Host!;
        _shapeById.Remove(shape.ShapeId);
        if (collider.OwnsHost)
        {
            collider.Node.UnwatchPhysics();
            _world.Remove(host);
            _ownStatic.Remove(collider);
        }
        else
        {
            DropContacts(host);
            host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.SetActivationState(true);
        }

        PhysicsBody? body = collider.AttachedBody;
        collider.Shape = null;
        collider.Host = null;
        collider.AttachedBody = null;
        collider.OwnsHost = false;
        if (body is not null)
        {
            ApplyMass(body);
        }
    }

    /// <summary>The nearest live body on the collider's object or above it.</summary>
    private static PhysicsBody? FindBody(Collider collider)
    {
        for (SceneNode? node = collider.Node; node is not null; node = node.Parent)
        {
            PhysicsBody? body = node.GameObject.GetComponent<PhysicsBody>();
            if (body is not null && body.JBody is not null)
            {
                return body;
            }
        }

        return null;
    }

    private static void InsertById(List<Collider> list, Collider collider)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > collider.Id)
        {
            i--;
        }

        list.Insert(i, collider);
    }

    // ----------------------------------------------------------------- bodies

    internal void Register(PhysicsBody body)
    {
        if (_disposed || body.JBody is not null)
        {
            return;
        }

        body.World = this;
        SceneNode node = body.Node;
        RigidBody jbody = _world.CreateRigidBody();
        jbody.Position = node.Position.ToJ();
        jbody.Orientation = node.Rotation.ToJ();
        jbody.Tag = body;
        jbody.AffectedByGravity = body.UseGravity;
        body.JBody = jbody;
        node.WatchPhysics(this);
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
        ApplyMotion(body);
        ApplyMass(body);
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

        _world.Remove(jbody);
        body.JBody = null;
        body.Node.UnwatchPhysics();
        _bodies.Remove(body);

        // The colliders stay in the scene: they fall back to a body above or become static.
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Attach(_scratchColliders[i]);
        }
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
    }

    internal void ApplyMass(PhysicsBody body)
    {
        RigidBody? jbody = body.JBody;
        if (jbody is null)
        {
            return;
        }

        float mass = body.Mass > 1e-6f ? body.Mass : 1e-6f;
        if (jbody.Shapes.Count > 0)
        {
            jbody.SetMassInertia(mass);
        }
        else
        {
            JSymmetricMatrix inertia = JSymmetricMatrix.Identity * mass;
            jbody.SetMassInertia(inertia, mass, false);
        }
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
    }

    private void ReattachCollidersBelow(SceneNode root)
    {
        _scratchColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (IsSelfOrBelow(c.Node, root) && FindBody(c) != c.AttachedBody)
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

    private static bool IsSelfOrBelow(SceneNode node, SceneNode root)
    {
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }

        return false;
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

    // ----------------------------------------------------------------- joints

    internal void Register(RagdollJoint joint)
    {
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
            if (joint.Socket is not null)
            {
                continue;
            }

            PhysicsBody? body = joint.GameObject.GetComponent<PhysicsBody>();
            if (body?.JBody is null)
            {
                continue;
            }

            PhysicsBody? connected = joint.ConnectedBody;
            if (connected is not null && (!connected.IsAlive() || connected.JBody is null))
            {
                continue;
            }

            BuildJoint(joint, body, connected);
        }
    }

    private void BuildJoint(RagdollJoint joint, PhysicsBody body, PhysicsBody? connected)
    {
        RigidBody other = connected?.JBody ?? _world.NullBody;
        RigidBody self = body.JBody!;
        SceneNode node = joint.Node;
        JVector anchor = node.TransformPoint(joint.Anchor).ToJ();
        JVector axis = Vec3.Normalize(node.TransformDirection(joint.TwistAxis == Vec3.Zero ? Vec3.UnitY : joint.TwistAxis)).ToJ();

        BallSocket socket = _world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(other, self);
        socket.Initialize(anchor);
        ConeLimit cone = _world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(other, self);
        cone.Initialize(axis, Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(0f, Math.Clamp(joint.SwingLimit, 0f, 180f)));
        TwistAngle twist = _world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(other, self);
        float low = MathF.Min(joint.LowTwistLimit, joint.HighTwistLimit);
        float high = MathF.Max(joint.LowTwistLimit, joint.HighTwistLimit);
        twist.Initialize(axis, axis, Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(Math.Clamp(low, -180f, 180f), Math.Clamp(high, -180f, 180f)));

        joint.Body = body;
        joint.Socket = socket;
        joint.Cone = cone;
        joint.Twist = twist;
        if (connected is not null)
        {
            _jointedBodies.Add(BodyPair(self, other));
        }

        DropContacts(self);
    }

    private void DestroyJoint(RagdollJoint joint)
    {
        if (joint.Socket is null)
        {
            return;
        }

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

        _jointedBodies.Remove(BodyPair(joint.Socket.Body1, joint.Socket.Body2));
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
        joint.Body = null;
    }

    private static (ulong, ulong) BodyPair(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    // ----------------------------------------------------------------- solver filter

    /// <summary>Whether the solver may make contacts between two colliders.</summary>
    private bool SolverPairAllowed(ColliderShape a, ColliderShape b)
    {
        Collider ca = a.Owner;
        Collider cb = b.Owner;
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

        return _jointedBodies.Count == 0 || !_jointedBodies.Contains(BodyPair(ca.Host!, cb.Host!));
    }

    /// <summary>Keeps trigger volumes, non-colliding layers and jointed bones out of the solver.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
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
