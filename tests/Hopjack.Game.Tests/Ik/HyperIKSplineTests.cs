using Hopjack.Game.Ik;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Ik;

public sealed class HyperIKSplineTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A spline limb of two unit segments from a root handle at the origin (tangent +z) to an end handle
    /// at (2, 0, 0) whose forward axis points back along -z. The mesh's shape runs from 0 at rest length
    /// to 100 at the largest stretch, 1.5.
    /// </summary>
    private HyperIK_Spline Limb(string extra = "", string originScale = "1")
    {
        _world.Load($$"""
            { "name": "Limb", "components": {
                "HyperIK_Spline": { "originToMiddle_length": 1, "middleToTarget_length": 1, "middle_time": 0.5,
                                    "upReference": "up", "origin_IK": "originIK", "target_IK": "targetIK",
                                    "origin_bone": "root", "middle_bone": "middle", "target_bone": "end",
                                    "maxStreatchRange": 1.5, "streatchingMesh": "skin", "streatchBlendShapeIndex": 0,
                                    "minBlendShapeValue": 0, "maxBlendShapeValue": 100 {{extra}} } },
              "children": [
                { "name": "Up", "id": "up" },
                { "name": "OriginIK", "id": "originIK", "scale": {{originScale}} },
                { "name": "TargetIK", "id": "targetIK", "position": [2, 0, 0], "rotation": [0, 180, 0] },
                { "name": "Root", "id": "root", "position": [0, 0.5, 0] },
                { "name": "Middle", "id": "middle", "position": [1, 0.5, 0] },
                { "name": "End", "id": "end", "position": [2, 0.5, 0] },
                { "name": "Skin", "id": "skin", "components": { "SkinnedMeshRenderer": {
                    "bones": ["root", "middle", "end"], "blendShapes": [ { "name": "Thin", "middleScale": 0.5 } ] } } } ] }
            """);
        return _world.Get<HyperIK_Spline>("Limb");
    }

    private SceneNode Node(string name) => _world.Find("Limb/" + name).Node;

    private float Weight => _world.Get<SkinnedMeshRenderer>("Limb/Skin").GetBlendShapeWeight(0);

    [Theory]
    // With weight 0 the joint runs along the straight line; the tangents bulge it toward +z.
    [InlineData(0f, 0.5f, "1", 1f, 0f)]
    [InlineData(1f, 0.5f, "1", 1f, 0.25f)]
    [InlineData(2f, 0.5f, "1", 1f, 0.5f)]
    [InlineData(1f, 0.25f, "1", 0.3125f, 0.1875f)]
    // The root handle's world z scale lengthens its tangent: (0, 0, 2) out of the root.
    [InlineData(1f, 0.5f, "[1, 1, 2]", 1f, 0.375f)]
    public void TheMiddleJointSitsOnTheWeightedCurve(float weight, float time, string originScale, float x, float z)
    {
        Limb($$""", "globalCurveWeight": {{weight}}, "middle_time": {{time}}""", originScale);

        _world.Frames(1);

        LimbAssert.Near(new Vec3(x, 0f, z), Node("Middle").Position);
        LimbAssert.Near(Vec3.Zero, Node("Root").Position);
        LimbAssert.Near(new Vec3(2f, 0f, 0f), Node("End").Position);
        // Curved, the end bone takes the end handle's rotation and the root aims at the middle joint.
        LimbAssert.Near(Node("TargetIK").Rotation, Node("End").Rotation);
        LimbAssert.Near(Vector3.Normalize(new Vec3(x, 0f, z)), Node("Root").Forward);
        Assert.Equal(0f, Weight);
    }

    [Fact]
    public void StretchedItPullsTheHandleBackAndTheWeightFollowsTheUncappedRatio()
    {
        HyperIK_Spline limb = Limb();
        Node("TargetIK").Position = new Vec3(4f, 0f, 0f);

        _world.Frames(1);

        // Capped at 1.5: the handle is pulled back to 3, the middle bone sits at 1.5, all three bones lie
        // along the reach looking down +x with the up reference's up; the weight used the ratio 2.
        Assert.True(limb.Streatching);
        LimbAssert.Near(new Vec3(3f, 0f, 0f), Node("TargetIK").Position);
        LimbAssert.Near(new Vec3(1.5f, 0f, 0f), Node("Middle").Position);
        LimbAssert.Near(new Vec3(3f, 0f, 0f), Node("End").Position);
        Quat along = QuatUtil.LookRotation(Vec3.UnitX, Vec3.UnitY);
        LimbAssert.Near(along, Node("Root").Rotation);
        LimbAssert.Near(along, Node("Middle").Rotation);
        LimbAssert.Near(along, Node("End").Rotation);
        Assert.Equal(200f, Weight, 3);

        _world.Frames(1);
        Assert.Equal(100f, Weight, 3);
        Assert.True(limb.Streatching);
    }

    [Fact]
    public void BackWithinReachTheWeightIsWrittenOnceMore()
    {
        HyperIK_Spline limb = Limb();
        Node("TargetIK").Position = new Vec3(2.5f, 0f, 0f);
        _world.Frames(1);
        Assert.Equal(50f, Weight, 3);

        // Ratio 0.75 on the closing frame: u = -0.5.
        Node("TargetIK").Position = new Vec3(1.5f, 0f, 0f);
        _world.Frames(1);
        Assert.Equal(-50f, Weight, 3);
        Assert.False(limb.Streatching);

        Node("TargetIK").Position = new Vec3(1.8f, 0f, 0f);
        _world.Frames(1);
        Assert.Equal(-50f, Weight, 3);
    }

    [Fact]
    public void WithoutRoomToStretchTheLimbStopsAtItsLengthAndTheWeightIsZero()
    {
        Limb(""", "maxStreatchRange": 1""");
        _world.Get<SkinnedMeshRenderer>("Limb/Skin").SetBlendShapeWeight(0, 40f);
        Node("TargetIK").Position = new Vec3(3f, 0f, 0f);

        _world.Frames(1);

        LimbAssert.Near(new Vec3(2f, 0f, 0f), Node("End").Position);
        LimbAssert.Near(new Vec3(2f, 0f, 0f), Node("TargetIK").Position);
        Assert.Equal(0f, Weight);
    }

    [Fact]
    public void EachBoneTakesItsOwnOffset()
    {
        Limb(""", "boneMiddle_OffsetRotation": [0, 90, 0], "boneTarget_OffsetRotation": [0, 0, 45]""");

        _world.Frames(1);

        Vec3 m = Node("Middle").Position;
        Vec3 up = Node("OriginIK").Up + (0.5f * (Node("TargetIK").Up - Node("OriginIK").Up));
        Quat middle = QuatUtil.LookRotation(new Vec3(2f, 0f, 0f) - m, up);
        LimbAssert.Near(middle * Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f), Node("Middle").Rotation);
        LimbAssert.Near(Node("TargetIK").Rotation * Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 4f), Node("End").Rotation);
    }

    [Fact]
    public void InitializeBonesMeasuresTheLengthsAndLeavesTheHandles()
    {
        HyperIK_Spline limb = Limb();
        Node("End").Position = new Vec3(1f, 2.5f, 0f);

        limb.InitializeBones();

        var fields = new List<KeyValuePair<string, float>>();
        limb.GetMeasuredFields(fields);
        Assert.Equal(["originToMiddle_length", "middleToTarget_length", "middle_time"], fields.Select(f => f.Key));
        Assert.Equal([1f, 2f, 0.3333f], fields.Select(f => MathF.Round(f.Value, 4)));
        LimbAssert.Near(new Vec3(2f, 0f, 0f), Node("TargetIK").Position);
    }
}
