using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Game.Ik;

/// <summary>
/// A two-bone arm (upper arm, forearm, hand, parented in that order) whose hand reaches for a target
/// after animation: the upper arm aims at the target, opens at the shoulder by the law-of-cosines angle
/// toward the elbow hint, the forearm aims at the target and the hand may take the target's rotation.
/// It never stretches: the reach stops just short of the full arm. The ragdoll switches it off.
/// </summary>
/// <remarks>
/// A target nearer than the difference of the two lengths has no angle: the frame ends with the upper
/// arm aimed straight at it. A missing reference or a node scaled flat leaves the animated pose alone.
/// </remarks>
public sealed class InverseKinematics : Component
{
    /// <summary>The upper-arm bone; its position is the shoulder.</summary>
    public SceneNode? upperArm;

    /// <summary>The forearm bone; its position is the elbow.</summary>
    public SceneNode? forearm;

    /// <summary>The hand bone; its position is the wrist.</summary>
    public SceneNode? hand;

    /// <summary>The elbow hint: the elbow bends toward it.</summary>
    public SceneNode? elbow;

    /// <summary>What the hand reaches for.</summary>
    public SceneNode? target;

    /// <summary>Correction of the upper arm after it is aimed, degrees in its own frame.</summary>
    public Vec3 uppperArm_OffsetRotation;

    /// <summary>Correction of the forearm after it is aimed, degrees in its own frame.</summary>
    public Vec3 forearm_OffsetRotation;

    /// <summary>Correction of the hand after it takes the target's rotation, degrees in its own frame.</summary>
    public Vec3 hand_OffsetRotation;

    /// <summary>The hand takes the target's rotation.</summary>
    public bool handMatchesTargetRotation = true;

    /// <summary>Debug lines for a scene editor; the game draws none.</summary>
    public bool debug;

    private float angle;
    private float upperArm_Length;
    private float forearm_Length;
    private float arm_Length;
    private float targetDistance;
    private float adyacent;
    private LimbMath.EulerTurn _upperArmTurn;
    private LimbMath.EulerTurn _forearmTurn;
    private LimbMath.EulerTurn _handTurn;

    /// <summary>The shoulder's opening angle of the last frame, degrees (not a number when the target was too near).</summary>
    public float Angle => angle;

    /// <summary>Shoulder-to-elbow distance of the last frame.</summary>
    public float UpperArmLength => upperArm_Length;

    /// <summary>Elbow-to-wrist distance of the last frame.</summary>
    public float ForearmLength => forearm_Length;

    /// <summary>The two lengths together.</summary>
    public float ArmLength => arm_Length;

    /// <summary>The shoulder-to-target distance the last frame worked with, held just short of the full arm.</summary>
    public float TargetDistance => targetDistance;

    /// <summary>Distance from the shoulder, along the line to the target, to the foot of the elbow's perpendicular.</summary>
    public float Adyacent => adyacent;

    /// <summary>The smallest absolute component of the node's world scale is above 0.001.</summary>
    public bool IsScaleAllowed
    {
        get
        {
            var s = Vec3.Abs(Node.LossyScale);
            return MathF.Min(s.X, MathF.Min(s.Y, s.Z)) > 0.001f;
        }
    }

    /// <summary>Solves the arm for this frame.</summary>
    internal void Solve()
    {
        if (!IsScaleAllowed || !LimbMath.IsSet(upperArm) || !LimbMath.IsSet(forearm) || !LimbMath.IsSet(hand)
            || !LimbMath.IsSet(elbow) || !LimbMath.IsSet(target))
        {
            return;
        }

        Vec3 goal = target.Position;
        upperArm.Rotation = LimbMath.Look(goal - upperArm.Position, elbow.Position - upperArm.Position);
        TurnInOwnFrame(upperArm, uppperArm_OffsetRotation, ref _upperArmTurn);

        Vec3 e = elbow.Position;
        Vec3 u = upperArm.Position;
        Vec3 f = forearm.Position;
        upperArm_Length = Vec3.Distance(u, f);
        forearm_Length = Vec3.Distance(f, hand.Position);
        arm_Length = upperArm_Length + forearm_Length;
        if (upperArm_Length <= 0f)
        {
            return;
        }

        float d = MathF.Max(Vec3.Distance(u, goal), 0.01f);
        d = MathF.Max(MathF.Min(d, arm_Length * (1f - 0.001f)), 0.01f);
        targetDistance = d;
        adyacent = ((upperArm_Length * upperArm_Length) - (forearm_Length * forearm_Length) + (d * d)) / (2f * d);
        angle = MathF.Acos(adyacent / MathF.Max(upperArm_Length, 0.01f)) * (180f / MathF.PI);

        if (float.IsNaN(u.X) || float.IsNaN(u.Y) || float.IsNaN(u.Z))
        {
            return;
        }

        var n = Vec3.Cross(e - u, f - u);
        if (float.IsNaN(n.X) || float.IsNaN(n.Y) || float.IsNaN(n.Z) || float.IsNaN(angle))
        {
            return;
        }

        // A hint on the shoulder-target line gives no plane to open in: the arm stays aimed.
        if (n.LengthSquared() > 1e-12f)
        {
            upperArm.Rotation = Quat.Normalize(QuatUtil.AngleAxis(-angle, n) * upperArm.Rotation);
        }

        forearm.Rotation = LimbMath.Look(goal - forearm.Position, n);
        TurnInOwnFrame(forearm, forearm_OffsetRotation, ref _forearmTurn);

        if (handMatchesTargetRotation)
        {
            hand.Rotation = target.Rotation;
            TurnInOwnFrame(hand, hand_OffsetRotation, ref _handTurn);
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Solve();

    // Turned about z, then x, then y of the node's own frame.
    private static void TurnInOwnFrame(SceneNode node, Vec3 degrees, ref LimbMath.EulerTurn turn)
    {
        if (degrees != Vec3.Zero)
        {
            node.Rotation = Quat.Normalize(node.Rotation * turn.Of(degrees));
        }
    }
}
