using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Jitter2.Dynamics;

namespace Hopjack.Platform.Physics;

/// <summary>
/// A rigid body on an object. The colliders on its object and below it (down to the next body) move with
/// it. A dynamic body is moved by the simulation and writes its pose to its node after each physics step;
/// a kinematic body is moved by code through its node and pushes dynamic bodies it meets; a static body
/// only follows its node.
/// </summary>
/// <remarks>
/// With <see cref="DetectCollisions"/> off the body's colliders are absent from physics: they neither
/// collide, report triggers or contacts, nor are found by queries, while the body keeps following its
/// node (or falling, when dynamic). Velocities are in world units per second, angular velocities in
/// radians per second. Main thread only.
/// </remarks>
public sealed class PhysicsBody : Component
{
    [SceneField] private BodyMotion motion = BodyMotion.Dynamic;
    [SceneField, SceneRange(1e-3, 1e6)] private float mass = 1f;
    [SceneField] private bool useGravity = true;
    [SceneField] private bool detectCollisions = true;

    /// <summary>How the body moves. Switching to kinematic or static stops it where it is.</summary>
    public BodyMotion Motion
    {
        get => motion;
        set
        {
            if (motion == value)
            {
                return;
            }

            motion = value;
            World?.OnBodyMotionChanged(this);
        }
    }

    /// <summary>
    /// Whether code moves the body (kinematic) rather than the simulation (dynamic). Setting it switches
    /// between <see cref="BodyMotion.Kinematic"/> and <see cref="BodyMotion.Dynamic"/>; it reads false for a
    /// static body.
    /// </summary>
    public bool IsKinematic
    {
        get => motion == BodyMotion.Kinematic;
        set => Motion = value ? BodyMotion.Kinematic : BodyMotion.Dynamic;
    }

    /// <summary>Whether the body's colliders take part in physics (see the remarks of the class).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value)
            {
                return;
            }

            detectCollisions = value;
            World?.OnBodyFilterChanged(this);
        }
    }

    /// <summary>Whether gravity pulls the body while it is dynamic.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (JBody is not null)
            {
                JBody.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Mass in kilograms (any positive value; the default is 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>
    /// Linear velocity in world units per second. For a kinematic body it is the velocity of its node over
    /// the last physics step; writing it has no lasting effect there.
    /// </summary>
    public Vec3 Velocity
    {
        get => JBody?.Velocity.ToVec3() ?? Vec3.Zero;
        set
        {
            if (JBody is null)
            {
                return;
            }

            JBody.Velocity = value.ToJ();
            if (motion == BodyMotion.Dynamic && value != Vec3.Zero)
            {
                JBody.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second around world axes (see <see cref="Velocity"/>).</summary>
    public Vec3 AngularVelocity
    {
        get => JBody?.AngularVelocity.ToVec3() ?? Vec3.Zero;
        set
        {
            if (JBody is null)
            {
                return;
            }

            JBody.AngularVelocity = value.ToJ();
            if (motion == BodyMotion.Dynamic && value != Vec3.Zero)
            {
                JBody.SetActivationState(true);
            }
        }
    }

    /// <summary>Whether the simulation is currently moving the body (false while it sleeps or is not dynamic).</summary>
    public bool IsAwake => motion == BodyMotion.Dynamic && JBody is { IsActive: true };

    /// <summary>
    /// Adds a force in newtons at the centre of mass, acting over the next physics step. Only dynamic
    /// bodies respond.
    /// </summary>
    public void AddForce(Vec3 force)
    {
        if (JBody is null || motion != BodyMotion.Dynamic)
        {
            return;
        }

        JBody.AddForce(force.ToJ(), true);
    }

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / mass. Only dynamic bodies respond.</summary>
    public void AddImpulse(Vec3 impulse)
    {
        if (JBody is null || motion != BodyMotion.Dynamic)
        {
            return;
        }

        JBody.ApplyImpulse(impulse.ToJ(), true);
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push points from the explosion centre, lowered by
    /// <paramref name="upwardsModifier"/> world units (so a positive value lifts the body), toward the
    /// body's position; its strength falls off linearly from <paramref name="explosionForce"/> at the centre
    /// to zero at <paramref name="explosionRadius"/>, and a body farther away is not pushed. A radius of 0
    /// pushes with full strength at any distance. The force acts as a continuous force over one fixed
    /// physics step, applied at once (the velocity changes by force × fixed step / mass before the next
    /// step). Only dynamic bodies respond.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vec3 explosionPosition, float explosionRadius, float upwardsModifier = 0f)
    {
        if (JBody is null || motion != BodyMotion.Dynamic)
        {
            return;
        }

        Vec3 position = JBody.Position.ToVec3();
        float distance = Vec3.Distance(position, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius)
            {
                return;
            }

            falloff = 1f - distance / explosionRadius;
        }

        Vec3 from = explosionPosition - new Vec3(0f, upwardsModifier, 0f);
        Vec3 direction = position - from;
        float length = direction.Length();
        direction = length > 1e-6f ? direction / length : Vec3.UnitY;
        float step = Engine.Time.FixedDeltaTime;
        AddImpulse(direction * (explosionForce * falloff * step));
    }

    // --- Engine-side state, owned by PhysicsWorld. ---

    internal PhysicsWorld? World { get; set; }

    internal RigidBody? JBody { get; set; }

    /// <summary>The Jitter2 body of a pooled copy's body while it is out of the world, kept for its next use.</summary>
    internal RigidBody? KeptJBody { get; set; }

    /// <summary>Number of ancestors of the node; parents write their pose before their children.</summary>
    internal int Depth { get; set; }

    /// <summary>Node pose at the end of the last physics step (or the last write to the node).</summary>
    internal Vec3 SyncedPosition { get; set; }

    internal Quat SyncedRotation { get; set; } = Quat.Identity;

    /// <summary>Where the body was at the start of the last physics step, after any placement by code (for sweeping).</summary>
    internal Vec3 StepStartPosition { get; set; }

    /// <summary>False until the first step after the body became live or changed motion: until then a move
    /// of its node is a placement, not a motion to sweep.</summary>
    internal bool HasStepPose { get; set; }

    /// <summary>True while the body's node reports its moves to the world (every live body but a dormant one).</summary>
    internal bool WatchesNode { get; set; }

    internal override void JoinSystems() => Engine.GetSystem<PhysicsWorld>().Register(this);

    internal override void LeaveSystems() => World?.Unregister(this);

    /// <inheritdoc/>
    internal override void OnPooled() => Engine.GetSystem<PhysicsWorld>().KeepForPool(this);

    /// <inheritdoc/>
    // A copy built for a pool and never used holds a kept body but has not met its world yet.
    protected internal override void OnDestroy() => (World ?? (KeptJBody is null ? null : Engine.GetSystem<PhysicsWorld>()))?.DropKept(this);
}
