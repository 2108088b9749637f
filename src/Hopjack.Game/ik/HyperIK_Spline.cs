using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Ik;

/// <summary>
/// A soft, rubbery three-bone limb: the middle joint sits on a cubic curve that leaves the root handle
/// along its forward axis and arrives at the end handle along that handle's forward axis (each scaled by
/// the handle's world z scale and by <see cref="globalCurveWeight"/>). Beyond its rest length the limb
/// lies straight, stretches up to <see cref="maxStreatchRange"/>, pulls the end handle back to the point
/// it reaches, and drives a blend shape of the mesh; the first frame back within reach writes the weight
/// once more for the in-reach ratio, later frames leave it.
/// </summary>
/// <remarks>A missing reference or a zero length leaves the animated pose alone for the frame.</remarks>
public sealed class HyperIK_Spline : Component, IBoneInitializer
{
    // Initialization Settings
    [SceneField]
    [SceneRange(0, 1e4)]
    private float originToMiddle_length;

    [SceneField]
    [SceneRange(0, 1e4)]
    private float middleToTarget_length;

    [SceneField]
    [SceneRange(0, 1)]
    private float middle_time;

    // IK References
    [SceneField]
    private SceneNode? upReference;

    [SceneField]
    private SceneNode? origin_IK;

    [SceneField]
    private SceneNode? target_IK;

    [SceneField]
    private SceneNode? origin_bone;

    [SceneField]
    private SceneNode? middle_bone;

    [SceneField]
    private SceneNode? target_bone;

    // Streatching Settings
    [SceneField]
    [SceneRange(0, 100)]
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

    /// <summary>Correction of the root bone's rotation about its own axes, degrees.</summary>
    public Vec3 boneOrigin_OffsetRotation;

    /// <summary>Correction of the middle bone's rotation about its own axes, degrees.</summary>
    public Vec3 boneMiddle_OffsetRotation;

    /// <summary>Correction of the end bone's rotation about its own axes, degrees.</summary>
    public Vec3 boneTarget_OffsetRotation;

    // Settings
    [SceneField]
    [SceneRange(0, 5)]
    private float globalCurveWeight = 1f;

    private bool streatching;

    /// <summary>True while the limb is stretched, and on the one frame after it stops being.</summary>
    public bool Streatching => streatching;

    /// <summary>The curve parameter of the middle joint.</summary>
    public float MiddleTime => middle_time;

    /// <inheritdoc/>
    public void InitializeBones()
    {
        if (!LimbMath.IsSet(origin_bone) || !LimbMath.IsSet(middle_bone) || !LimbMath.IsSet(target_bone))
        {
            return;
        }

        originToMiddle_length = Vec3.Distance(origin_bone.Position, middle_bone.Position);
        middleToTarget_length = Vec3.Distance(middle_bone.Position, target_bone.Position);
        float sum = originToMiddle_length + middleToTarget_length;
        middle_time = sum > 0f ? originToMiddle_length / sum : 0f;
    }

    /// <inheritdoc/>
    public void GetMeasuredFields(List<KeyValuePair<string, float>> fields)
    {
        fields.Add(new(nameof(originToMiddle_length), originToMiddle_length));
        fields.Add(new(nameof(middleToTarget_length), middleToTarget_length));
        fields.Add(new(nameof(middle_time), middle_time));
    }

    /// <summary>
    /// The point at <paramref name="t"/> of the cubic from <paramref name="origin"/> to <paramref name="target"/>
    /// with the end tangents scaled by <see cref="globalCurveWeight"/>; with weight 0 it runs straight,
    /// easing in and out.
    /// </summary>
    internal Vec3 GetPointOnWeightedSpline(Vec3 origin, Vec3 origin_gradient, Vec3 target, Vec3 target_gradient, float t)
    {
        float w = globalCurveWeight;
        float t2 = t * t;
        float t3 = t2 * t;
        return origin
            + (w * origin_gradient * t)
            + (((3f * target) - (3f * origin) - (2f * w * origin_gradient) - (w * target_gradient)) * t2)
            + (((2f * origin) - (2f * target) + (w * origin_gradient) + (w * target_gradient)) * t3);
    }

    /// <summary>Poses the limb for the handles as they are now (after animation).</summary>
    internal void UpdateBones()
    {
        if (!LimbMath.IsSet(origin_IK) || !LimbMath.IsSet(target_IK) || !LimbMath.IsSet(upReference)
            || !LimbMath.IsSet(origin_bone) || !LimbMath.IsSet(middle_bone) || !LimbMath.IsSet(target_bone)
            || originToMiddle_length <= 0f || middleToTarget_length <= 0f)
        {
            return;
        }

        SceneNode originHandle = origin_IK;
        SceneNode targetHandle = target_IK;
        Vec3 o = originHandle.Position;
        Vec3 t = targetHandle.Position;
        Vec3 g0 = originHandle.Forward * originHandle.LossyScale.Z;
        Vec3 g1 = targetHandle.Forward * targetHandle.LossyScale.Z;
        float l1 = originToMiddle_length;
        float l2 = middleToTarget_length;
        float sum = l1 + l2;
        float d = Vec3.Distance(t, o);
        float ratio = d / sum;

        Vec3 m;
        Quat q0;
        Quat q1;
        Quat q2;
        if (d > sum)
        {
            streatching = true;
            float s = MathF.Min(ratio, maxStreatchRange);
            Vec3 dir = (t - o) / d;
            m = o + (dir * (l1 * s));
            t = m + (dir * (l2 * s));
            targetHandle.Position = t;
            q0 = q1 = q2 = LimbMath.Look(dir, upReference.Up);
        }
        else
        {
            m = GetPointOnWeightedSpline(o, g0, t, g1, middle_time);
            Vec3 originUp = originHandle.Up;
            q0 = LimbMath.Look(m - o, originUp);
            q2 = targetHandle.Rotation;
            float k = Math.Clamp(l1 / sum, 0f, 1f);
            q1 = LimbMath.Look(t - m, originUp + (k * (targetHandle.Up - originUp)));
        }

        origin_bone.SetPositionAndRotation(o, LimbMath.Aimed(q0, boneOrigin_OffsetRotation));
        middle_bone.SetPositionAndRotation(m, LimbMath.Aimed(q1, boneMiddle_OffsetRotation));
        target_bone.SetPositionAndRotation(t, LimbMath.Aimed(q2, boneTarget_OffsetRotation));

        if (streatching)
        {
            streatching = d > sum;
            if (streatchingMesh.IsAlive())
            {
                float weight = maxStreatchRange > 1f
                    ? LimbMath.BlendWeight((ratio - 1f) / (maxStreatchRange - 1f), blendShapeCurve, minBlendShapeValue, maxBlendShapeValue)
                    : 0f;
                streatchingMesh.SetBlendShapeWeight(streatchBlendShapeIndex, weight);
            }
        }
    }

    internal Quat OffsetRotation(Vec3 axis_x, Vec3 axis_y, Vec3 axis_z, Vec3 offset) => LimbMath.OffsetRotation(axis_x, axis_y, axis_z, offset);

    internal Quat OffsetRotation(Quat axisRotation, Vec3 offset) => LimbMath.OffsetRotation(axisRotation, offset);

    internal Quat OffsetRotation(SceneNode axisReference, Vec3 offset) => LimbMath.OffsetRotation(axisReference, offset);

    /// <inheritdoc/>
    protected override void LateUpdate() => UpdateBones();
}
