using Hopjack.Game.Ik;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Ik;

public sealed class HyperIKTests : IDisposable
{
    private const float Deg = MathF.PI / 180f;

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A limb of two unit segments whose root handle sits at the origin and whose handle lies on +x at
    /// <paramref name="reach"/>, with the bend hint on the +z side. The bones are loose objects unless
    /// <paramref name="chain"/> parents them root, middle, end. The mesh's blend shape runs from 10 at
    /// rest length to 90 at the largest stretch, 1.2.
    /// </summary>
    private HyperIK Limb(float reach, bool chain = false, string extra = "", string hint = "[1, 0, 1]", string originRotation = "[0, 0, 0]")
    {
        string end = """{ "name": "End", "id": "end", "position": [1.5, 0, 0.5] }""";
        string middle = $$"""{ "name": "Middle", "id": "middle", "position": [0.5, 0, 0.5] {{(chain ? ", \"children\": [" + end + "]" : "")}} }""";
        string root = $$"""{ "name": "Root", "id": "root", "position": [0, 0, 0.5] {{(chain ? ", \"children\": [" + middle + "]" : "")}} }""";
        string bones = chain ? root : $"{root}, {middle}, {end}";
        _world.Load($$"""
            { "name": "Limb", "components": {
                "HyperIK": { "origin_toMiddle_length": 1, "middle_toTarget_length": 1,
                             "origin_IK": "originIK", "target_IK": "targetIK", "flexion_IK": "hint",
                             "origin_bone": "root", "middle_bone": "middle", "target_bone": "end",
                             "maxStreatchRange": 1.2, "streatchingMesh": "skin", "streatchBlendShapeIndex": 0,
                             "minBlendShapeValue": 10, "maxBlendShapeValue": 90 {{extra}} } },
              "children": [
                { "name": "OriginIK", "id": "originIK", "rotation": {{originRotation}} },
                { "name": "TargetIK", "id": "targetIK", "position": [{{reach}}, 0, 0], "rotation": [0, 0, 30] },
                { "name": "Hint", "id": "hint", "position": {{hint}} },
                {{bones}},
                { "name": "Skin", "id": "skin", "components": { "SkinnedMeshRenderer": {
                    "bones": ["root", "middle", "end"], "blendShapes": [ { "name": "Thin", "middleScale": 0.5 } ] } } } ] }
            """);
        return _world.Get<HyperIK>("Limb");
    }

    // Bones may be loose or a chain: found by name anywhere under the limb.
    private SceneNode Node(string name) => Deep(_world.Find("Limb").Node, name) ?? throw new InvalidOperationException($"no {name}");

    private Vec3 At(string name) => Node(name).Position;

    private static SceneNode? Deep(SceneNode node, string name)
    {
        if (node.GameObject.Name == name)
        {
            return node;
        }
        foreach (SceneNode child in node.Children)
        {
            if (Deep(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private float Weight => _world.Get<SkinnedMeshRenderer>("Limb/Skin").GetBlendShapeWeight(0);

    [Theory]
    // Within reach: the law of cosines bends the middle joint toward the hint; the end sits on the handle.
    [InlineData(1.5f, 41.4096f, 1f, 1.5f, 0f)]
    [InlineData(2f, 0f, 1f, 2f, 0f)]
    // Beyond reach: straight, both segments grown by the stretch factor; capped at 1.2 short of the handle.
    [InlineData(2.2f, 0f, 1.1f, 2.2f, 50f)]
    [InlineData(3f, 0f, 1.2f, 2.4f, 90f)]
    public void TheLimbBendsWithinReachAndStretchesBeyondIt(float reach, float bendDegrees, float middleDistance, float endDistance, float weight)
    {
        Limb(reach);

        _world.Frames(1);

        Vec3 middle = new Vec3(MathF.Cos(bendDegrees * Deg), 0f, MathF.Sin(bendDegrees * Deg)) * middleDistance;
        LimbAssert.Near(middle, At("Middle"));
        LimbAssert.Near(new Vec3(endDistance, 0f, 0f), At("End"));
        LimbAssert.Near(Vec3.Zero, At("Root"));
        Assert.Equal(weight, Weight, 3);
    }

    public static TheoryData<float, float> UnequalAwayFromTheOrigin => new()
    {
        // Root-to-handle distance and the stretch factor (segments of 1.2 and 0.7, rest length 1.9, at most 1.2).
        { 1.5f, 1f },
        { 0.6f, 1f },
        { 2.09f, 1.1f },
        { 3f, 1.2f },
    };

    [Theory]
    [MemberData(nameof(UnequalAwayFromTheOrigin))]
    public void ALimbOfUnequalSegmentsAwayFromTheOriginBendsTowardItsHintAndStretchesAlongItsReach(float reach, float stretch)
    {
        // The whole limb stands at (1, 2, -1) and reaches slantwise; the hint is off to one side.
        var origin = new Vec3(1f, 2f, -1f);
        var dir = Vec3.Normalize(new Vec3(2f, -1f, 2f));
        Vec3 handle = origin + (dir * reach);
        var hint = new Vec3(1f, 2f, 1f);
        Limb(1.5f, extra: """, "origin_toMiddle_length": 1.2, "middle_toTarget_length": 0.7""");
        _world.Find("Limb/OriginIK").Node.Position = origin;
        _world.Find("Limb/TargetIK").Node.Position = handle;
        _world.Find("Limb/Hint").Node.Position = hint;

        _world.Frames(1);

        LimbAssert.Near(origin, At("Root"));
        if (stretch == 1f)
        {
            // Within reach: the middle joint leaves the reach line toward the hint, in the plane of the
            // reach and the hint, where both segments keep their lengths; the end is on the handle.
            var side = Vec3.Normalize((hint - origin) - (Vec3.Dot(hint - origin, dir) * dir));
            float cos = ((1.2f * 1.2f) + (reach * reach) - (0.7f * 0.7f)) / (2f * 1.2f * reach);
            Vec3 m = At("Middle");
            LimbAssert.Near(origin + (dir * (1.2f * cos)) + (side * (1.2f * MathF.Sqrt(1f - (cos * cos)))), m, 1e-3f);
            Assert.Equal(0.7f, Vec3.Distance(m, At("End")), 1e-3f);
            LimbAssert.Near(handle, At("End"));
            LimbAssert.Near(Vec3.Normalize(m - origin), Node("Root").Forward);

            // The middle bone looks at the end with an up axis blended from the root handle's toward the
            // end handle's by the first segment's share of the limb.
            Vec3 targetUp = _world.Find("Limb/TargetIK").Node.Up;
            LimbAssert.Near(QuatUtil.LookRotation(handle - m, Vec3.UnitY + (1.2f / 1.9f * (targetUp - Vec3.UnitY))), Node("Middle").Rotation);
            Assert.Equal(0f, Weight);
        }
        else
        {
            // Beyond it: straight along the reach, each segment grown by the same factor.
            LimbAssert.Near(origin + (dir * (1.2f * stretch)), At("Middle"), 1e-3f);
            LimbAssert.Near(origin + (dir * (1.9f * stretch)), At("End"), 1e-3f);
            Assert.Equal(10f + ((stretch - 1f) / 0.2f * 80f), Weight, 1e-2f);
        }
    }

    [Theory]
    // A limb that may not stretch (the default largest stretch, 1) has no stretch to show on its mesh,
    // and one without a mesh has nothing to show it on: either way it lies straight, short of the handle.
    [InlineData(""", "maxStreatchRange": 1""")]
    [InlineData(""", "streatchingMesh": null""")]
    public void BeyondReachWithNoStretchToShowTheBlendShapeIsLeftAlone(string extra)
    {
        Limb(3f, extra: extra);

        _world.Frames(1);

        Assert.Equal(0f, Weight);
        Assert.True(At("End").X is >= 2f - 1e-4f and <= 2.4f + 1e-4f);
    }

    [Fact]
    public void ACurveMapsTheNormalisedStretchToTheWeight()
    {
        // Half way up the stretch the curve reads 0.25 instead of the linear 0.5.
        Limb(2.2f, extra: """, "blendShapeCurve": [[0, 0, 0, 0], [0.5, 0.25, 1, 1], [1, 1, 0, 0]]""");

        _world.Frames(1);

        Assert.Equal(10f + (0.25f * 80f), Weight, 3);
    }

    [Fact]
    public void AParentedChainEndsWhereItWasSolved()
    {
        // Written as loose bones are, a middle bone set after its child would carry the hand off the handle.
        Limb(1.5f, chain: true);

        _world.Frames(1);

        float theta = MathF.Acos(0.75f);
        LimbAssert.Near(new Vec3(MathF.Cos(theta), 0f, MathF.Sin(theta)), At("Middle"));
        LimbAssert.Near(new Vec3(1.5f, 0f, 0f), At("End"));
        LimbAssert.Near(_world.Find("Limb/TargetIK").Node.Rotation, Node("End").Rotation);
    }

    [Fact]
    public void TheWeightKeepsItsLastStretchedValueBackWithinReach()
    {
        Limb(3f);
        _world.Frames(1);
        Assert.Equal(90f, Weight, 3);

        _world.Find("Limb/TargetIK").Node.Position = new Vec3(1.5f, 0f, 0f);
        _world.Frames(1);

        Assert.Equal(90f, Weight, 3);
        LimbAssert.Near(new Vec3(1.5f, 0f, 0f), At("End"));
    }

    [Fact]
    public void OffsetsTurnEachBoneInItsOwnFrameAfterItIsAimed()
    {
        Limb(1.5f, extra: """, "origin_OffsetRotation": [0, 90, 0], "middle_OffsetRotation": [30, 45, 60], "target_OffsetRotation": [0, 0, 90]""");

        _world.Frames(1);

        Vec3 o = Vec3.Zero;
        Vec3 m = At("Middle");
        Vec3 t = new(1.5f, 0f, 0f);
        // The root was aimed at the middle with the root handle's up (world up); a quarter turn about its
        // own up puts its forward where its right was.
        Quat root = QuatUtil.LookRotation(m - o, Vec3.UnitY);
        LimbAssert.Near(QuatUtil.Rotate(root, Vec3.UnitX), Node("Root").Forward);
        LimbAssert.Near(QuatUtil.Rotate(root, Vec3.UnitY), Node("Root").Up);

        // Middle: aimed at the end with up half way between the two handles' up axes, then turned about its
        // own forward, up and right axes, in that order of composition.
        Vec3 targetUp = _world.Find("Limb/TargetIK").Node.Up;
        Quat middle = QuatUtil.LookRotation(t - m, Vec3.UnitY + (0.5f * (targetUp - Vec3.UnitY)));
        Quat own = Quat.CreateFromAxisAngle(Vec3.UnitZ, 60f * Deg) * Quat.CreateFromAxisAngle(Vec3.UnitY, 45f * Deg) * Quat.CreateFromAxisAngle(Vec3.UnitX, 30f * Deg);
        LimbAssert.Near(middle * own, Node("Middle").Rotation);

        Quat end = _world.Find("Limb/TargetIK").Node.Rotation;
        LimbAssert.Near(end * Quat.CreateFromAxisAngle(Vec3.UnitZ, 90f * Deg), Node("End").Rotation);
    }

    [Fact]
    public void WithoutHandRotationTheEndMovesButKeepsItsRotation()
    {
        HyperIK limb = Limb(1.5f);
        limb.handMatchesTargetRotation = false;
        Quat posed = QuatUtil.Euler(10f, 20f, 0f);
        Node("End").Rotation = posed;

        _world.Frames(1);

        LimbAssert.Near(new Vec3(1.5f, 0f, 0f), At("End"));
        LimbAssert.Near(posed, Node("End").Rotation);
    }

    [Theory]
    // Nearer than |L1 - L2| (here 0.5) the cosine leaves -1..1: it is held there and the limb folds.
    [InlineData(1f, 0.5f, 0.2f, 0f)]
    // Nearer than 0.001 the bend works with 0.001, while the reach direction stays the handle's own.
    [InlineData(1f, 1f, 0.0005f, 89.9714f)]
    public void AVeryNearHandleStillGivesABend(float l1, float l2, float reach, float bendDegrees)
    {
        Limb(reach, extra: $$""", "origin_toMiddle_length": {{l1}}, "middle_toTarget_length": {{l2}}""");

        _world.Frames(1);

        LimbAssert.Near(new Vec3(MathF.Cos(bendDegrees * Deg), 0f, MathF.Sin(bendDegrees * Deg)) * l1, At("Middle"), 1e-3f);
        LimbAssert.Near(new Vec3(reach, 0f, 0f), At("End"));
    }

    [Fact]
    public void AHintOnTheReachLineBendsTowardTheRootHandlesForward()
    {
        // Root handle turned so that its forward axis is world up.
        Limb(1.5f, hint: "[3, 0, 0]", originRotation: "[-90, 0, 0]");
        Assert.True(Vec3.Distance(Vec3.UnitY, _world.Find("Limb/OriginIK").Node.Forward) < 1e-4f);

        _world.Frames(1);

        float theta = MathF.Acos(0.75f);
        LimbAssert.Near(new Vec3(MathF.Cos(theta), MathF.Sin(theta), 0f), At("Middle"));
    }

    [Theory]
    [InlineData("handle on the root", """, "target_IK": "originIK" """)]
    [InlineData("no hint", """, "flexion_IK": null""")]
    [InlineData("no middle bone", """, "middle_bone": null""")]
    [InlineData("zero length", """, "middle_toTarget_length": 0""")]
    public void WithNothingToSolveTheAnimatedPoseStands(string why, string extra)
    {
        Limb(1.5f, extra: extra);

        _world.Frames(1);

        Assert.True(Vec3.Distance(new Vec3(0.5f, 0f, 0.5f), At("Middle")) < 1e-5f, why);
        Assert.True(Vec3.Distance(new Vec3(1.5f, 0f, 0.5f), At("End")) < 1e-5f, why);
    }

    [Fact]
    public void InitializeBonesMeasuresTheLimbAndLaysOutTheHandles()
    {
        HyperIK limb = Limb(1.5f);
        // A bent arm hanging down: shoulder (0, 2, 0), elbow 0.6 below, wrist 0.5 further, a little forward.
        Node("Root").Position = new Vec3(0f, 2f, 0f);
        Node("Middle").Position = new Vec3(0f, 1.4f, 0f);
        Node("End").Position = new Vec3(0f, 0.9f, 0f);
        _world.Find("Limb/OriginIK").Node.Rotation = Quat.Identity;

        limb.InitializeBones();

        Assert.Equal(0.6f, limb.OriginToMiddleLength, 4);
        Assert.Equal(0.5f, limb.MiddleToTargetLength, 4);
        SceneNode origin = _world.Find("Limb/OriginIK").Node;
        SceneNode target = _world.Find("Limb/TargetIK").Node;
        SceneNode hint = _world.Find("Limb/Hint").Node;
        LimbAssert.Near(new Vec3(0f, 2f, 0f), origin.Position);
        LimbAssert.Near(-Vec3.UnitY, origin.Up);
        // Forward is square to the old right axis (+x) and to the limb: right × down = -z... toward -z here.
        LimbAssert.Near(Vec3.Cross(Vec3.UnitX, -Vec3.UnitY), origin.Forward);
        LimbAssert.Near(new Vec3(0f, 0.8f, 0f), target.Position);
        LimbAssert.Near(origin.Rotation, target.Rotation);
        LimbAssert.Near(new Vec3(0f, 1.4f, 0f) + (origin.Forward * 0.6f), hint.Position);
        LimbAssert.Near(origin.Rotation, hint.Rotation);
    }
}
