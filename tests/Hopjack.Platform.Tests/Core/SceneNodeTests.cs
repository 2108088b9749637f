/*
 * Checks scene node placement and the rotation maths under it against values worked out by hand.
 * The node tests build parent and child pairs and read world values back; the rotation tests call
 * QuatUtil directly and fix its conventions: left-handed turns, +z as forward, and the right-hand
 * factor of a product applied first. AssertNear is the shared comparison, and RotationHelperTests
 * uses it too.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

public sealed class SceneNodeTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ChildPlacementComposesWithTheParents()
    {
        var parent = new GameObject("p");
        parent.Node.Position = new Vec3(1, 0, 0);
        parent.Node.Rotation = QuatUtil.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vec3(2, 2, 2);
        var child = new GameObject("c");
        child.Node.SetParent(parent.Node, keepWorld: false);
        child.Node.LocalPosition = new Vec3(0, 0, 1);

        // The local (0, 0, 1) doubles to (0, 0, 2), the 90 degree yaw turns it to (2, 0, 0), and
        // the parent's (1, 0, 0) makes it (3, 0, 0). InverseTransformPoint below undoes the same
        // steps in reverse.
        AssertNear(new Vec3(3, 0, 0), child.Node.Position);
        AssertNear(Vec3.UnitX, child.Node.Forward);
        AssertNear(new Vec3(2, 2, 2), child.Node.LossyScale);
        AssertNear(new Vec3(0, 0, 1), parent.Node.InverseTransformPoint(child.Node.Position));
    }

    [Fact]
    public void DetachKeepsTheWorldPlacement()
    {
        var parent = new GameObject("p");
        parent.Node.Position = new Vec3(0, 5, 0);
        parent.Node.Rotation = QuatUtil.Euler(0, 45, 0);
        var child = new GameObject("c");
        child.Node.SetParent(parent.Node, keepWorld: false);
        child.Node.LocalPosition = new Vec3(1, 0, 0);
        Vec3 before = child.Node.Position;
        Quat rot = child.Node.Rotation;

        child.Node.Detach();
        // Without this move the position check would also pass for a child that was still
        // attached.
        parent.Node.Position = new Vec3(9, 9, 9);

        Assert.Null(child.Node.Parent);
        AssertNear(before, child.Node.Position);
        Assert.True(QuatUtil.Angle(rot, child.Node.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz) =>
        AssertNear(new Vec3(fx, fy, fz), QuatUtil.Rotate(QuatUtil.Euler(x, y, z), Vec3.UnitZ));

    [Fact]
    public void RotationsComposeParentFirstAndEulerRoundTrips()
    {
        Quat yaw = QuatUtil.Euler(0, 90, 0);
        Quat pitch = QuatUtil.Euler(90, 0, 0);
        // Pitch applied first, then yaw: +x stays +x under the pitch, then yaws to -z.
        AssertNear(new Vec3(0, 0, -1), QuatUtil.Rotate(yaw * pitch, Vec3.UnitX));
        Vec3 e = QuatUtil.ToEuler(QuatUtil.Euler(30, 120, 10));
        AssertNear(new Vec3(30, 120, 10), e, 0.05f);
    }

    [Theory]
    [InlineData(89.3f, 40f, 60f)]
    [InlineData(-89.4f, 200f, -30f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    public void EulerAnglesReadBackNearTheVerticalGiveTheSameRotation(float x, float y, float z)
    {
        Quat q = QuatUtil.Euler(x, y, z);
        // At a pitch near 90 degrees, yaw and roll turn about nearly the same axis, so many angle
        // triples describe one rotation. The test therefore compares the rotations, not the
        // angles.
        float off = QuatUtil.Angle(q, QuatUtil.Euler(QuatUtil.ToEuler(q)));
        Assert.True(off < 0.05f, $"read back {QuatUtil.ToEuler(q)}, {off} degrees off");
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void LookRotationPutsForwardOnTheDirectionWithUpAsUp(float x, float y, float z)
    {
        var d = Vec3.Normalize(new Vec3(x, y, z));
        Quat q = QuatUtil.LookRotation(d);
        AssertNear(d, QuatUtil.Rotate(q, Vec3.UnitZ));
        // Looking straight up or down leaves no single answer for up, so (0, 1, 0) is checked for
        // its forward only.
        if (MathF.Abs(d.Y) < 0.99f)
        {
            Assert.True(QuatUtil.Rotate(q, Vec3.UnitY).Y > 0f);
            Assert.Equal(0f, QuatUtil.Rotate(q, Vec3.UnitX).Y, 4);
        }
    }

    [Fact]
    public void ACycleInTheHierarchyIsRefused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Node.SetParent(a.Node);
        Assert.Throws<InvalidOperationException>(() => a.Node.SetParent(b.Node));
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each component, and is in the
    /// units of the input: degrees when Euler angles are compared.
    /// </summary>
    internal static void AssertNear(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
