/*
 * Checks the helpers that turn one direction onto another, first as bare quaternions, then through
 * a node's Up, Right and TurnAxisTo. Directions are compared through SceneNodeTests.AssertNear,
 * and the nodes need the engine created for each test.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Tests.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Maths;

public sealed class RotationHelperTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The opposite pairs matter because their cross product is zero and gives no axis, so the
    /// helper has to choose one.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3> DirectionPairs => new()
    {
        { "quarter turn", Vec3.UnitZ, Vec3.UnitX },
        { "lengths ignored", new Vec3(0, 3, 0), new Vec3(0.5f, 0, 0.5f) },
        { "same direction", Vec3.UnitY, new Vec3(0, 2, 0) },
        { "opposite along x", Vec3.UnitX, -Vec3.UnitX },
        { "opposite along y", Vec3.UnitY, -Vec3.UnitY },
        { "skewed", new Vec3(1, 2, 3), new Vec3(-2, 0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(DirectionPairs))]
    public void FromToRotationTakesTheFirstDirectionOntoTheSecondByTheShortestTurn(string _, Vec3 from, Vec3 to)
    {
        Quat q = QuatUtil.FromToRotation(from, to);

        SceneNodeTests.AssertNear(Vec3.Normalize(to), Vec3.Normalize(QuatUtil.Rotate(q, from)));
        // Landing on the target is not enough, since a longer turn could also end there. The
        // turn's own angle must equal the angle between the two directions.
        Assert.Equal(QuatUtil.Angle(from, to), QuatUtil.Angle(Quat.Identity, q), 1);
    }

    [Fact]
    public void FromToRotationOfAZeroDirectionIsNoTurn()
    {
        Assert.Equal(Quat.Identity, QuatUtil.FromToRotation(Vec3.Zero, Vec3.UnitX));
        Assert.Equal(Quat.Identity, QuatUtil.FromToRotation(Vec3.UnitX, Vec3.Zero));
    }

    [Fact]
    public void SettingUpOnASlopeKeepsTheHeading()
    {
        // A character facing +x steps onto a slope rising toward +z: its up leans, its heading stays.
        SceneNode node = new GameObject("walker").Node;
        node.Rotation = QuatUtil.Euler(0, 90, 0);
        // The normal has no x part, so the +x heading already lies in the slope and can be kept
        // exactly.
        var slopeNormal = Vec3.Normalize(new Vec3(0, 1, -1));

        node.Up = slopeNormal;

        SceneNodeTests.AssertNear(slopeNormal, node.Up);
        SceneNodeTests.AssertNear(Vec3.UnitX, node.Forward);
    }

    [Fact]
    public void TurningAnAxisOfAChildWorksInWorldSpace()
    {
        var parent = new GameObject("parent");
        parent.Node.Rotation = QuatUtil.Euler(30, 45, 0);
        var child = new GameObject("child");
        child.Node.SetParent(parent.Node, keepWorld: false);

        // The parent is turned, so the child's local and world axes differ, and a turn worked out
        // in local space would miss the target.
        child.Node.TurnAxisTo(Vec3.UnitZ, -Vec3.UnitY);
        SceneNodeTests.AssertNear(-Vec3.UnitY, child.Node.Forward);

        child.Node.Right = Vec3.UnitZ;
        SceneNodeTests.AssertNear(Vec3.UnitZ, child.Node.Right);
    }
}
