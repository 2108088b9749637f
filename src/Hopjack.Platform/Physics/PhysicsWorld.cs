using System.Diagnostics.CodeAnalysis;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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

    // Joints the library refused during the walk that builds them, switched off once it is over.
    private readonly List<(RagdollJoint Joint, Exception Error)> _refusedJoints = [];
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

    /// <summary>The library's world under this one, for benchmarks that compare the two.</summary>
    internal World JitterWorld => _world;

    /// <summary>Number of physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>The colliders in the world now: as many as an overlap query could return, for sizing its result list ahead.</summary>
    public int ColliderCount => _colliders.Count;

    /// <inheritdoc />
    protected internal override void Initialize()
    {
        WarmUp();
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
        FrameAllocations? meter = Engine.AllocationMeter;
        long before = meter is null ? 0 : FrameAllocations.Now();
        _world.Step(dt, false);
        meter?.Count("physics library step", typeof(World), before);
        StepCount++;
        SyncAfterStep();
        FindPairs();
        before = meter is null ? 0 : FrameAllocations.Now();
        DeliverNotifications();
        meter?.Count("trigger and contact hooks", typeof(PhysicsWorld), before);
    }

    /// <inheritdoc />
    protected internal override void OnSceneLoaded(Scene scene) => SizePools();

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

        LearnListeners(collider);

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
        collider.ShapeReusable = false;
        collider.KeptShape = null;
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
        ColliderShape? kept = collider.KeptShape;
        collider.KeptShape = null;
        RigidBodyShape? primitive = kept is not null && collider.KeptScale == absScale ? null : collider.CreatePrimitive(absScale);
        if (primitive is null && kept is null)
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
            SizeBody(host);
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

        // A pooled copy's collider takes back the shape it had, when it is built the same way: placed on its
        // body as before, to within the rounding of a copy placed somewhere else.
        ColliderShape shape = kept is not null && primitive is null && SamePlacement(kept, translation, rotation)
            ? kept
            : new ColliderShape(collider, primitive ?? collider.CreatePrimitive(absScale)!, translation, rotation);
        collider.KeptScale = absScale;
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
            if (collider.GameObject.PoolCopy is not null && collider.ShapeReusable)
            {
                collider.KeptShape = shape;
            }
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

    /// <summary>
    /// Builds the shape of a pooled copy's collider while the copy is built, as <see cref="Attach"/> would
    /// build it on the copy's body (or on a static body of its own), and keeps it as a given-back copy's
    /// shape is kept: the copy's first use in play takes it when it is placed at the same scale.
    /// </summary>
    internal void KeepShapeForPool(Collider collider)
    {
        if (_disposed || collider.Shape is not null || collider.KeptShape is not null || collider.GameObject.PoolCopy is null)
        {
            return;
        }

        Vec3 absScale = collider.AbsScale();
        RigidBodyShape? primitive = collider.CreatePrimitive(absScale);
        if (primitive is null)
        {
            return;
        }

        // The body the collider will ride: the nearest one on its object or above, live or not yet.
        PhysicsBody? body = null;
        for (SceneNode? node = collider.Node; node is not null && body is null; node = node.Parent)
        {
            body = node.GameObject.GetComponent<PhysicsBody>();
        }

        SceneNode own = collider.Node;
        JVector translation;
        JMatrix rotation = JMatrix.Identity;
        if (body is null || body.GameObject == collider.GameObject)
        {
            translation = (collider.Center * own.LossyScale).ToJ();
        }
        else
        {
            var inverse = Quat.Inverse(body.Node.Rotation);
            translation = Vec3.Transform(collider.WorldCenter - body.Node.Position, inverse).ToJ();
            rotation = (inverse * own.Rotation).ToJMatrix();
        }

        collider.KeptShape = new ColliderShape(collider, primitive, translation, rotation);
        collider.KeptScale = absScale;
        LearnListenerTypes(collider);
    }

    private static bool SamePlacement(ColliderShape kept, in JVector translation, in JMatrix rotation)
    {
        const float Rounding = 1e-4f;
        JMatrix r = kept.Transformation;
        return (kept.Translation - translation).LengthSquared() < Rounding * Rounding
            && MathF.Abs(r.M11 - rotation.M11) < Rounding && MathF.Abs(r.M12 - rotation.M12) < Rounding && MathF.Abs(r.M13 - rotation.M13) < Rounding
            && MathF.Abs(r.M21 - rotation.M21) < Rounding && MathF.Abs(r.M22 - rotation.M22) < Rounding && MathF.Abs(r.M23 - rotation.M23) < Rounding
            && MathF.Abs(r.M31 - rotation.M31) < Rounding && MathF.Abs(r.M32 - rotation.M32) < Rounding && MathF.Abs(r.M33 - rotation.M33) < Rounding;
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
}
