using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hopjack.Platform.Physics;

/// <summary>
/// A collision volume on an object: a box, a sphere or a capsule placed at <see cref="Center"/> in the
/// object's node (scaled by the node's world scale). Its layer is the layer of its object, read live, so
/// moving the object to another layer changes at once what the collider is found by and collides with.
/// </summary>
/// <remarks>
/// A collider belongs to the nearest enabled <see cref="PhysicsBody"/> on its own object or above it;
/// without one it is a static collider that still follows its node (queries see every move of the node made
/// before them). A trigger collider never pushes anything: it only reports
/// <see cref="Component.OnTriggerEnter"/> / <see cref="Component.OnTriggerExit"/>. A disabled collider,
/// or one on an inactive object, takes no part in physics; turning it off delivers the exits of the
/// contacts it had after the next physics step. Notifications reach the enabled components of the
/// object (and of the body's object when the collider sits below its body). The volume's size follows
/// the node's world scale as it is when the collider is enabled or its size is set. Main thread only.
/// </remarks>
public abstract partial class Collider
{
    [SceneField] private bool isTrigger;
    [SceneField, SceneRange(-1e5, 1e5)] private Vec3 center;

    /// <summary>Whether this collider is a trigger volume (reports overlaps, never collides).</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            isTrigger = value;
            World?.OnColliderFilterChanged(this);
        }
    }

    /// <summary>Centre of the volume in the node's local space (local units, scaled by the node).</summary>
    public Vec3 Center
    {
        get => center;
        set
        {
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider or a detached one.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>The physics layer of the collider: its object's layer (0..31).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The centre of the volume in world space.</summary>
    public Vec3 WorldCenter => Node.TransformPoint(center);

    /// <summary>The orientation of the volume in world space (the node's rotation).</summary>
    public Quat WorldRotation => Node.Rotation;

    /// <summary>The tight axis-aligned world box around the volume at the node's current pose.</summary>
    public Bounds Bounds => ComputeBounds(WorldCenter, WorldRotation, AbsScale());

    /// <summary>
    /// True while the collider is a standing solid: enabled, not a trigger, and static (no body, or a
    /// static one). Baked geometry such as the navigation mesh is made of these.
    /// </summary>
    public bool IsStaticSolid => Shape is not null && !isTrigger && (AttachedBody is null || AttachedBody.Motion == BodyMotion.Static);

    // --- Engine-side state, owned by PhysicsWorld. ---

    /// <summary>Creation-order number given at the first attachment; orders query results.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The shape of a pooled copy's collider while it is out of the world, kept for its next use, and the scale it was built for.</summary>
    internal ColliderShape? KeptShape { get; set; }

    internal Vec3 KeptScale { get; set; }

    /// <summary>False once the collider's size changed while live: a kept shape may no longer match its fields.</summary>
    internal bool ShapeReusable { get; set; } = true;

    /// <summary>The Jitter2 body carrying <see cref="Shape"/>: the attached body's, or one of our own.</summary>
    internal RigidBody? Host { get; set; }

    /// <summary>True when <see cref="Host"/> is this collider's own static body.</summary>
    internal bool OwnsHost { get; set; }

    internal Vec3 SyncedPosition { get; set; }

    internal Quat SyncedRotation { get; set; } = Quat.Identity;

    /// <summary>The physics step at which <see cref="ListensCached"/> was found; −1 for not yet.</summary>
    internal long ListenStep { get; set; } = -1;

    /// <summary>Whether the collider's objects had a trigger or contact hook at <see cref="ListenStep"/>.</summary>
    internal bool ListensCached { get; set; }

    /// <summary>Whether the collider currently takes part in collisions, triggers and queries.</summary>
    internal bool IsLive => Shape is not null && (AttachedBody is null || AttachedBody.DetectCollisions);

    /// <summary>
    /// Builds the Jitter2 primitive for the node's absolute world scale; null for a collider kind without
    /// a volume (a stand-in made by tests), which then takes no part in physics.
    /// </summary>
    internal virtual RigidBodyShape? CreatePrimitive(Vec3 absScale) => null;

    /// <summary>The world box of the volume placed at <paramref name="worldCenter"/> with <paramref name="rotation"/>.</summary>
    internal virtual Bounds ComputeBounds(Vec3 worldCenter, Quat rotation, Vec3 absScale) => new(worldCenter, worldCenter);

    /// <summary>Half the smallest dimension of the volume in world units; decides when a mover is swept.</summary>
    internal virtual float MinHalfExtent(Vec3 absScale) => 0f;

    internal Vec3 AbsScale() => Vec3.Abs(Node.LossyScale);

    /// <summary>Rebuilds the Jitter2 shape after a change of size; contacts are kept.</summary>
    private protected void GeometryChanged() => World?.OnColliderGeometryChanged(this);

    internal sealed override void JoinSystems() => Engine.GetSystem<PhysicsWorld>().Register(this);

    internal sealed override void LeaveSystems() => World?.Unregister(this);

    /// <inheritdoc/>
    internal sealed override void OnPooled() => Engine.GetSystem<PhysicsWorld>().KeepShapeForPool(this);

    /// <summary>Extents of a box of half-size <paramref name="half"/> after rotation, as a world AABB half-size.</summary>
    private protected static Vec3 RotatedHalfExtents(Vec3 half, Quat rotation)
    {
        var m = System.Numerics.Matrix4x4.CreateFromQuaternion(rotation);
        return new Vec3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>Smallest size Jitter2 is given, so a zero-sized designer value cannot break the solver.</summary>
    private protected const float MinSize = 1e-3f;
}
