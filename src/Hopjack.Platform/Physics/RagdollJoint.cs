using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Hopjack.Platform.Physics;

/// <summary>
/// A ball-socket joint between the <see cref="PhysicsBody"/> on this object (a bone) and
/// <see cref="ConnectedBody"/> (its parent bone), with a swing cone and a twist range around
/// <see cref="TwistAxis"/>. The joint is made from the pose the two bodies have when both are first live
/// (the bind pose of a ragdoll). It only acts while at least one of the two bodies is dynamic, so a ragdoll
/// whose bones are all kinematic is frozen, and switching them to dynamic lets it fall. The two joined
/// bodies never collide with each other. Angles are in degrees. Main thread only.
/// </summary>
public sealed class RagdollJoint : Component
{
    [SceneField] private PhysicsBody? connectedBody;
    [SceneField, SceneRange(-1e5, 1e5)] private Vec3 anchor;
    [SceneField, SceneRange(-1e3, 1e3)] private Vec3 twistAxis = Vec3.UnitY;
    [SceneField, SceneRange(0, 180)] private float swingLimit = 45f;
    [SceneField, SceneRange(-180, 180)] private float lowTwistLimit = -30f;
    [SceneField, SceneRange(-180, 180)] private float highTwistLimit = 30f;

    /// <summary>The parent bone's body; null joins this bone to a fixed point of the world.</summary>
    public PhysicsBody? ConnectedBody => connectedBody;

    /// <summary>The joint's pivot in this node's local space (local units).</summary>
    public Vec3 Anchor => anchor;

    /// <summary>The bone's twist axis in this node's local space; the swing cone is centred on it.</summary>
    public Vec3 TwistAxis => twistAxis;

    /// <summary>
    /// Below this swing limit, in degrees, the joint does not swing at all: the two twist axes stay
    /// aligned and the bone only turns about them, within the twist range.
    /// </summary>
    public const float MinSwing = 1e-3f;

    /// <summary>
    /// Largest angle between the twist axes of the two bones, in degrees (0..180); under
    /// <see cref="MinSwing"/> the axes are held aligned.
    /// </summary>
    public float SwingLimit => swingLimit;

    /// <summary>Lowest twist angle around the axis, in degrees.</summary>
    public float LowTwistLimit => lowTwistLimit;

    /// <summary>Highest twist angle around the axis, in degrees.</summary>
    public float HighTwistLimit => highTwistLimit;

    /// <summary>Sets up the joint from code before it is first enabled (values as in the scene fields).</summary>
    public void Configure(PhysicsBody? connected, Vec3 localAnchor, Vec3 localTwistAxis, float swingDegrees, float lowTwistDegrees, float highTwistDegrees)
    {
        connectedBody = connected;
        anchor = localAnchor;
        twistAxis = localTwistAxis;
        swingLimit = swingDegrees;
        lowTwistLimit = lowTwistDegrees;
        highTwistLimit = highTwistDegrees;
        World?.RebuildJoint(this);
    }

    /// <inheritdoc />
    internal override string? CheckBuilt()
    {
        Vec3 pivot = Node.TransformPoint(anchor);
        Vec3 axis = Node.TransformDirection(twistAxis == Vec3.Zero ? Vec3.UnitY : twistAxis);
        bool fits = float.IsFinite(pivot.X + pivot.Y + pivot.Z) && MathF.Max(MathF.Abs(pivot.X), MathF.Max(MathF.Abs(pivot.Y), MathF.Abs(pivot.Z))) <= Collider.MaxWorldExtent;
        if (!fits)
        {
            return $"the joint's anchor lands at {pivot}, outside the world (±{Collider.MaxWorldExtent:G0} in each axis)";
        }

        float length = axis.Length();
        return length is > 1e-6f and < float.PositiveInfinity ? null : $"the twist axis {twistAxis} has no usable direction once placed";
    }

    /// <summary>Whether the joint is currently built in the simulation.</summary>
    public bool IsBuilt => Socket is not null;

    // --- Engine-side state, owned by PhysicsWorld. ---

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBody? Body { get; set; }

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal TwistAngle? Twist { get; set; }

    // Stands in for the cone and the twist limit when the joint may not swing (see MinSwing).
    internal HingeAngle? Hinge { get; set; }

    internal override void JoinSystems() => Engine.GetSystem<PhysicsWorld>().Register(this);

    internal override void LeaveSystems() => World?.Unregister(this);
}
