using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Ik;

/// <summary>
/// A three-bone limb (root, middle joint, end) whose end reaches for a handle after animation has posed
/// it, bending the middle joint toward a hint (law of cosines, one evaluation a frame). A handle beyond
/// the rest length stretches both segments by one factor up to <see cref="maxStreatchRange"/>, and a
/// blend shape of the limb's mesh follows the stretch; back within reach the weight stays where the
/// last stretched frame left it.
/// </summary>
/// <remarks>
/// The bones are written parent first (root, middle, end), so a chain of parented bones ends exactly as
/// solved. A missing reference, a zero length or a handle on the root leaves the animated pose alone.
/// </remarks>
public sealed class HyperIK : Component, IBoneInitializer
{
    /// <summary>The shortest reach distance the bend works with.</summary>
    public const float ZERO_THREASHOLD = 0.001f;

    // Initialization Settings
    [SceneField]
    [SceneRange(0, 1e4)]
    private float origin_toMiddle_length;

    [SceneField]
    [SceneRange(0, 1e4)]
    private float middle_toTarget_length;

    // IK References
    [SceneField]
    private SceneNode? origin_IK;

    [SceneField]
    private SceneNode? target_IK;

    [SceneField]
    private SceneNode? flexion_IK;

    [SceneField]
    private SceneNode? origin_bone;

    [SceneField]
    private SceneNode? middle_bone;

    [SceneField]
    private SceneNode? target_bone;

    // Streatching Settings
    [SceneField]
    [SceneRange(1, 100)]
    private float maxStreatchRange = 1f;

    [SceneField]
    private SkinnedMeshRenderer? streatchingMesh;

    [SceneField]
    [SceneRange(0, 1000)]
    private int streatchBlendShapeIndex;

    [SceneField]
    private float minBlendShapeValue;

    [SceneField]
    private float maxBlendShapeValue;

    [SceneField]
    private Curve blendShapeCurve = new();

    // Bone Settings

    /// <summary>The end bone takes the handle's rotation (otherwise only its position).</summary>
    public bool handMatchesTargetRotation = true;

    /// <summary>Correction of the root bone's rotation about its own axes, degrees.</summary>
    public Vec3 origin_OffsetRotation;

    /// <summary>Correction of the middle bone's rotation about its own axes, degrees.</summary>
    public Vec3 middle_OffsetRotation;

    /// <summary>Correction of the end bone's rotation about its own axes, degrees.</summary>
    public Vec3 target_OffsetRotation;

    /// <summary>First segment length (root to middle).</summary>
    public float OriginToMiddleLength => origin_toMiddle_length;

    /// <summary>Second segment length (middle to end).</summary>
    public float MiddleToTargetLength => middle_toTarget_length;

    /// <inheritdoc/>
    public void InitializeBones()
    {
        if (!LimbMath.IsSet(origin_bone) || !LimbMath.IsSet(middle_bone) || !LimbMath.IsSet(target_bone))
        {
            return;
        }

        Vec3 po = origin_bone.Position;
        Vec3 pm = middle_bone.Position;
        Vec3 pt = target_bone.Position;
        origin_toMiddle_length = Vec3.Distance(po, pm);
        middle_toTarget_length = Vec3.Distance(pm, pt);
        float reach = Vec3.Distance(po, pt);
        Vec3 dir = reach > 0.00001f ? (pt - po) / reach : Vec3.Zero;

        if (!LimbMath.IsSet(origin_IK) || !LimbMath.IsSet(target_IK) || !LimbMath.IsSet(flexion_IK))
        {
            return;
        }

        // The root handle's up axis runs along the limb; its forward axis, square to the old right
        // axis, is the side the limb bends to.
        Vec3 right = origin_IK.Right;
        Quat handles = LimbMath.Look(Vec3.Cross(right, dir), dir);
        origin_IK.SetPositionAndRotation(po, handles);
        target_IK.SetPositionAndRotation(pt + (dir * 0.1f), handles);
        Vec3 a = origin_IK.Position;
        Vec3 b = target_IK.Position;
        flexion_IK.SetPositionAndRotation(((a + b) * 0.5f) + (origin_IK.Forward * (Vec3.Distance(a, b) * 0.5f)), handles);
    }

    /// <inheritdoc/>
    public void GetMeasuredFields(List<KeyValuePair<string, float>> fields)
    {
        fields.Add(new(nameof(origin_toMiddle_length), origin_toMiddle_length));
        fields.Add(new(nameof(middle_toTarget_length), middle_toTarget_length));
    }

    /// <summary>Poses the limb for the handles as they are now (after animation).</summary>
    internal void UpdateIKs()
    {
        if (!LimbMath.IsSet(origin_IK) || !LimbMath.IsSet(target_IK) || !LimbMath.IsSet(flexion_IK)
            || !LimbMath.IsSet(origin_bone) || !LimbMath.IsSet(middle_bone) || !LimbMath.IsSet(target_bone)
            || origin_toMiddle_length <= 0f || middle_toTarget_length <= 0f)
        {
            return;
        }

        // A handle on the root gives no reach direction: the animated pose stands.
        if (!GetBonePositions(out Vec3 o, out Vec3 m, out Vec3 t))
        {
            return;
        }

        Vec3 originUp = origin_IK.Up;
        Quat root = LimbMath.Look(m - o, originUp);
        origin_bone.SetPositionAndRotation(o, LimbMath.Aimed(root, origin_OffsetRotation));

        float k = Math.Clamp(origin_toMiddle_length / (origin_toMiddle_length + middle_toTarget_length), 0f, 1f);
        Vec3 up = originUp + (k * (target_IK.Up - originUp));
        Quat middle = LimbMath.Look(t - m, up);
        middle_bone.SetPositionAndRotation(m, LimbMath.Aimed(middle, middle_OffsetRotation));

        if (handMatchesTargetRotation)
        {
            target_bone.SetPositionAndRotation(t, LimbMath.Aimed(target_IK.Rotation, target_OffsetRotation));
        }
        else
        {
            target_bone.Position = t;
        }
    }

    /// <summary>
    /// Where the root, middle and end bones go (world space); false when the handle sits on the root.
    /// Writes the stretch blend shape on a frame the limb is stretched.
    /// </summary>
    internal bool GetBonePositions(out Vec3 origin_position, out Vec3 middle_position, out Vec3 target_position)
    {
        Vec3 o = origin_IK!.Position;
        Vec3 hint = flexion_IK!.Position;
        Vec3 t = target_IK!.Position;
        float l1 = origin_toMiddle_length;
        float l2 = middle_toTarget_length;
        origin_position = o;
        middle_position = hint;
        target_position = t;

        float d = Vec3.Distance(o, t);
        if (d <= 0f)
        {
            return false;
        }

        Vec3 dir = (t - o) / d;
        if (d > l1 + l2)
        {
            float s = MathF.Min(d / (l1 + l2), maxStreatchRange);
            middle_position = o + (dir * (l1 * s));
            target_position = middle_position + (dir * (l2 * s));
            if (streatchingMesh.IsAlive() && maxStreatchRange > 1f)
            {
                float u = (s - 1f) / (maxStreatchRange - 1f);
                streatchingMesh.SetBlendShapeWeight(streatchBlendShapeIndex, LimbMath.BlendWeight(u, blendShapeCurve, minBlendShapeValue, maxBlendShapeValue));
            }
            return true;
        }

        d = MathF.Max(d, ZERO_THREASHOLD);
        // A handle nearer than |l1 - l2| has no triangle: the cosine is held at the fold.
        float cos = Math.Clamp(((l2 * l2) - (d * d) - (l1 * l1)) / (-2f * d * l1), -1f, 1f);
        float theta = MathF.Acos(cos) * (180f / MathF.PI);
        var axis = Vec3.Cross(hint - o, dir);
        if (axis.LengthSquared() < 1e-12f)
        {
            // A hint on the reach line gives no plane: bend toward the root handle's forward axis.
            axis = Vec3.Cross(origin_IK.Forward, dir);
        }
        Vec3 bent = theta == 0f || axis.LengthSquared() < 1e-12f ? dir : QuatUtil.Rotate(QuatUtil.AngleAxis(-theta, axis), dir);
        middle_position = o + (l1 * bent);
        return true;
    }

    internal Quat OffsetRotation(Vec3 axis_x, Vec3 axis_y, Vec3 axis_z, Vec3 offset) => LimbMath.OffsetRotation(axis_x, axis_y, axis_z, offset);

    internal Quat OffsetRotation(Quat axisRotation, Vec3 offset) => LimbMath.OffsetRotation(axisRotation, offset);

    internal Quat OffsetRotation(SceneNode axisReference, Vec3 offset) => LimbMath.OffsetRotation(axisReference, offset);

    /// <inheritdoc/>
    protected override void LateUpdate() => UpdateIKs();
}
