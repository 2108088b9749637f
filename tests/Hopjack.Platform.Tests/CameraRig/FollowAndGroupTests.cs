/*
 * Checks where a following camera ends up when its target is a single node or a weighted group of
 * nodes, and how the group's membership and radius behave. The camera tests share one path: nodes
 * come from Point, a camera from Virtual, Following ties the two together with Offset, and a run
 * frame moves the scene camera, whose position is then compared. The group tests call the group
 * directly and run no frame. Numbers are chosen so that the expected centre can be worked out by
 * hand.
 */
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.CameraRig;

public sealed class FollowAndGroupTests : RigFixture
{
    private static readonly Vec3 Offset = new(0, 10, -10);

    [Fact]
    public void FollowOffsetIsRelativeToTheWeightedCentreIgnoringWeightlessAndMissingMembers()
    {
        SceneNode a = Point("a", Vec3.Zero);
        SceneNode b = Point("b", new Vec3(4, 0, 0));
        SceneNode weightless = Point("w", new Vec3(100, 0, 0));
        SceneNode gone = Point("gone", new Vec3(-100, 0, 0));
        TargetGroup group = new GameObject("group").AddComponent<TargetGroup>();
        group.Members = [new(a, 1f, 1f), new(b, 1f, 1f), new(weightless, 0f, 1f), new(gone, 1f, 1f), new(null, 1f, 1f)];
        // Destroyed after it was put in the list, so the group holds a reference to a dead node at
        // x = -100. Counting it, or the weightless one at 100, would pull the centre far from (0 +
        // 4) / 2 = 2.
        Engine.DestroyImmediate(gone.GameObject);
        VirtualCamera cam = Virtual("cam", 10, Vec3.Zero);
        // With a framing size of 0 the camera stands exactly at centre plus offset, so the spread
        // of the members cannot push it back and blur the sums below.
        Following(cam, group.Node, Offset).GroupFramingSize = 0f;

        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(2, 10, -10), CameraPosition);

        // Weights pull in proportion: b at weight 3 moves the centre to x = 3.
        group.Members[1].weight = 3f;
        // The weight was written straight into the array element, with no call on the group, so
        // the next frame has to work the centre out afresh.
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(3, 10, -10), CameraPosition);

        // Code moving the offset (a look-ahead) moves the camera with it.
        cam.GetComponent<FollowBody>()!.FollowOffset = Offset + new Vec3(1, 0, 0);
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(4, 10, -10), CameraPosition);
    }

    [Fact]
    public void AGroupWithNoPullingMemberFramesItsOwnNode()
    {
        TargetGroup group = new GameObject("group").AddComponent<TargetGroup>();
        group.Node.Position = new Vec3(7, 0, 7);
        group.Members = [new(Point("a", Vec3.One), 0f, 1f)];
        Following(Virtual("cam", 10, Vec3.Zero), group.Node, Offset);

        Engine.RunFrame(1f / 60f);

        // The sole member has weight 0, which leaves no total to divide by. The group's own
        // position stands in: (7, 0, 7) plus the offset gives (7, 10, -3).
        Assert.Equal(new Vec3(7, 10, -3), CameraPosition);
    }

    [Fact]
    public void DampingLagsBehindAMovingTargetAndArrivesWithinTheDampingTime()
    {
        SceneNode target = Point("t", Vec3.Zero);
        FollowBody body = Following(Virtual("cam", 10, Vec3.Zero), target, Offset);
        // Damping is set per axis. X lags while Y and Z, at 0, follow in the same frame.
        body.Damping = new Vec3(1f, 0f, 0f);
        // The first frame puts the camera at its place without any lag, which gives the later
        // movement a known start.
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(0, 10, -10), CameraPosition);

        target.Position = new Vec3(10, 0, 5);
        Engine.RunFrame(1f / 60f);
        Assert.InRange(CameraPosition.X, 0.1f, 2f);
        // Z has already arrived after one frame, 5 - 10 = -5, while X has covered at most 2 of its
        // 10 units.
        Assert.Equal(-5f, CameraPosition.Z, 4);

        Engine.Advance(1f);
        // After a further second, the length of the damping time, no more than 0.15 of the 10
        // units may remain.
        Assert.InRange(CameraPosition.X, 9.85f, 10f);
    }

    [Theory]
    [InlineData(540, 960, 0f, 1f, 1f)]
    [InlineData(540, 960, 0f, 1f, 0.85f)]     // drawn below a strip across the top
    [InlineData(960, 540, 0.35f, 0.3f, 1f)]   // a narrow upright view in a wide window: its width decides
    public void ASpreadGroupStaysInTheDrawnViewBecauseTheCameraBacksOffAlongItsOffset(int width, int height, float viewX, float viewWidth, float viewHeight)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        // The rectangle is x, y, width and height as fractions of the window. In the third case
        // the view is 0.3 * 960 = 288 pixels wide and 540 high, so fitting by the window's own
        // shape would cut the members off at the sides.
        Camera.viewportRect = new Vector4(viewX, 0f, viewWidth, viewHeight);
        SceneNode left = Point("left", new Vec3(-15, 0, 0));
        SceneNode right = Point("right", new Vec3(15, 0, 0));
        TargetGroup group = new GameObject("group").AddComponent<TargetGroup>();
        group.Members = [new(left, 1f, 1f), new(right, 1f, 1f)];
        VirtualCamera cam = Virtual("cam", 10, Vec3.Zero);
        cam.LookAt = group.Node;
        Following(cam, group.Node, Offset);

        Engine.RunFrame(1f / 60f);

        // The plain offset is about 14.1 long. A greater distance from the centre at the origin
        // shows that the camera backed off.
        Assert.True(Vec3.Distance(CameraPosition, Vec3.Zero) > Offset.Length());
        Hopjack.Platform.UI.RectArea view = Camera.PixelRect;
        foreach (SceneNode n in new[] { left, right })
        {
            Vec3 screen = Camera.WorldToScreenPoint(n.Position);
            // Depth is checked first because a point behind the camera can also project to
            // coordinates inside the rectangle.
            Assert.True(screen.Z > 0f);
            Assert.True(view.Contains(new Vec2(screen.X, screen.Y)), $"{n.GameObject.Name} at {screen}, the view is {view}");
        }
    }

    [Theory]
    [InlineData(1f, 3f)]          // centre x = 2: each member 2 away plus its radius of 1
    [InlineData(3f, 4f)]          // centre x = 3: a heavy member counts at full size, no more, so a (4 away) sets it
    [InlineData(0.5f, 7f / 3f)]   // a member fading in counts as drawn toward the centre by its weight
    public void TheGroupRadiusHoldsEveryMemberAndAWeightAboveOneDoesNotWidenIt(float weight, float radius)
    {
        TargetGroup group = new GameObject("group").AddComponent<TargetGroup>();
        group.Members = [new(Point("a", Vec3.Zero), 1f, 1f), new(Point("b", new Vec3(4, 0, 0)), weight, 1f)];

        // At weight 3 the centre is 12 / 4 = 3, so a reaches 3 + 1 = 4. At weight 0.5 the centre
        // is 2 / 1.5 = 4/3 and a reaches 7/3; b at full size would reach 8/3 + 1 = 11/3, so the
        // expected 7/3 shows its share being scaled down.
        Assert.Equal(radius, group.Radius, 4);
    }

    [Fact]
    public void GroupMemberEditsKeepTheOrderOfTheOthers()
    {
        TargetGroup group = new GameObject("group").AddComponent<TargetGroup>();
        SceneNode a = Point("a", Vec3.Zero);
        SceneNode b = Point("b", Vec3.Zero);
        SceneNode c = Point("c", Vec3.Zero);
        group.AddMember(a, 1f, 1f);
        group.AddMember(b, 0f, 1f);
        group.AddMember(c, 0.5f, 2f);

        Assert.True(group.RemoveMember(b));
        Assert.False(group.RemoveMember(b));
        Assert.Equal([a, c], group.Members.Select(m => m.node));
        // Removing b closed the gap, so c moved from index 2 to 1. An absent or null node gives
        // -1.
        Assert.Equal(1, group.FindMember(c));
        Assert.Equal(-1, group.FindMember(null));
    }

    [Fact]
    public void EditsCycleThroughTheGroupsOwnArraysAndNeverWriteIntoOneGivenToIt()
    {
        TargetGroup group = new GameObject("group").AddComponent<TargetGroup>();
        SceneNode a = Point("a", Vec3.Zero);
        SceneNode b = Point("b", Vec3.Zero);
        SceneNode gone = Point("gone", Vec3.Zero);
        TargetGroupMember[] given = [new(a, 1f, 1f), new(gone, 1f, 1f)];
        group.Members = given;
        Engine.DestroyImmediate(gone.GameObject);

        // A target coming and going many times, as the camera's does in a fight.
        Assert.True(group.RemoveMembersWithoutNode());
        Assert.False(group.RemoveMembersWithoutNode());
        for (int i = 0; i < 5; i++)
        {
            group.AddMember(b, 0.5f, 1f);
            Assert.Equal([a, b], group.Members.Select(m => m.node));
            Assert.True(group.RemoveMember(b));
            Assert.Equal([a], group.Members.Select(m => m.node));
        }

        // The caller's array still lists the destroyed node, although the group dropped it and
        // then went through five rounds of adding and removing.
        Assert.Equal([a, gone], given.Select(m => m.node));
    }
}
