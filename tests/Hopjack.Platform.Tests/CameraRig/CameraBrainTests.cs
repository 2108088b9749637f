/*
 * Drives a camera brain frame by frame and checks which virtual camera is live and where the real
 * camera stands meanwhile. The tests change priorities, enabled flags and blend settings between
 * frames, and a change shows only once a frame has run. Frame counts stand for time, at 60 frames
 * a second, so a changed blend time needs new counts.
 */
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.CameraRig;

public sealed class CameraBrainTests : RigFixture
{
    [Fact]
    public void HighestPriorityWinsAndASwitchBlendsWithEasingOverTheBlendTime()
    {
        Brain.BlendTime = 0.5f;
        VirtualCamera a = Virtual("A", 10, Vec3.Zero);
        VirtualCamera b = Virtual("B", 5, new Vec3(10, 0, 0));
        b.FieldOfView = 60f;
        a.FieldOfView = 40f;

        // Makes A live first, so that raising B's priority later is a switch between two cameras.
        Engine.RunFrame(1f / 60f);
        Assert.Same(a, Brain.ActiveCamera);
        Assert.Equal(Vec3.Zero, CameraPosition);
        Assert.Equal(40f, Camera.fieldOfView);

        b.Priority = 99;
        // Fifteen frames are 0.25 s, half the blend time. The easing is also halfway there, which
        // gives x = 5 and a field of view of 50.
        Engine.RunFrames(15);
        Assert.Same(b, Brain.ActiveCamera);
        Assert.True(Brain.IsBlending);
        Assert.Equal(0.5f, Brain.BlendProgress, 3);
        Assert.Equal(5f, CameraPosition.X, 3);
        Assert.Equal(50f, Camera.fieldOfView, 2);

        // Eighteen frames are 0.3 s, a progress of 0.6. A linear blend would stand at 6; the eased
        // one is past it.
        Engine.RunFrames(3);
        float easedAhead = CameraPosition.X;
        Assert.InRange(easedAhead, 6f, 7f);

        Engine.RunFrames(12);
        Assert.False(Brain.IsBlending);
        Assert.Equal(new Vec3(10, 0, 0), CameraPosition);
        Assert.Equal(60f, Camera.fieldOfView);
    }

    [Fact]
    public void AmongEqualPrioritiesTheCameraEnabledLastWinsAndLosingTheLiveOneFallsBack()
    {
        Brain.BlendTime = 0f;
        VirtualCamera a = Virtual("A", 10, new Vec3(1, 0, 0));
        VirtualCamera b = Virtual("B", 10, new Vec3(2, 0, 0));
        Engine.RunFrame(1f / 60f);
        Assert.Same(b, Brain.ActiveCamera);

        b.Enabled = false;
        Engine.RunFrame(1f / 60f);
        Assert.Same(a, Brain.ActiveCamera);
        Assert.Equal(1f, CameraPosition.X);

        // Enabling b again makes it the latest enabled, so it wins the tie once more.
        b.Enabled = true;
        Engine.RunFrame(1f / 60f);
        Assert.Same(b, Brain.ActiveCamera);

        Engine.Destroy(b.GameObject);
        // Destroy takes effect at the end of a frame, so the fallback to a is only certain in the
        // second one.
        Engine.RunFrames(2);
        Assert.Same(a, Brain.ActiveCamera);
    }

    [Fact]
    public void ASwitchInTheMiddleOfABlendStartsFromTheViewOnScreen()
    {
        Brain.BlendTime = 1f;
        Brain.BlendStyle = CameraBlendStyle.Linear;
        VirtualCamera a = Virtual("A", 10, Vec3.Zero);
        VirtualCamera b = Virtual("B", 5, new Vec3(10, 0, 0));
        Engine.RunFrame(1f / 60f);
        b.Priority = 20;
        Engine.RunFrames(30);
        float midway = CameraPosition.X;
        Assert.Equal(5f, midway, 2);

        // Back to A before B is reached: no jump back to A, a new blend from where the view is.
        b.Priority = 0;
        // One frame of a new one-second blend from 5 to 0 moves the view by about 0.08, well
        // within the 0.2 allowed.
        Engine.RunFrame(1f / 60f);
        Assert.InRange(CameraPosition.X, midway - 0.2f, midway);
        Assert.True(Brain.IsBlending);

        Engine.RunFrames(60);
        Assert.Same(a, Brain.ActiveCamera);
        Assert.Equal(0f, CameraPosition.X, 4);
    }

    [Fact]
    public void ACutOrAZeroBlendTimeSwitchesAtOnceAndACameraCanAskForItsOwnBlend()
    {
        Brain.BlendTime = 2f;
        Brain.BlendStyle = CameraBlendStyle.Cut;
        VirtualCamera a = Virtual("A", 10, Vec3.Zero);
        VirtualCamera b = Virtual("B", 5, new Vec3(10, 0, 0));
        Engine.RunFrame(1f / 60f);
        b.Priority = 20;
        Engine.RunFrame(1f / 60f);
        Assert.Equal(10f, CameraPosition.X);

        Brain.BlendStyle = CameraBlendStyle.Linear;
        // A's own 0.25 s replaces the brain's 2 s, so fifteen frames finish the blend.
        a.BlendInTime = 0.25f;
        a.Priority = 30;
        Engine.RunFrames(15);
        Assert.False(Brain.IsBlending);
        Assert.Equal(0f, CameraPosition.X, 4);

        // A camera asking for a blend of 0 cuts, although the brain's own blend time is long.
        b.BlendInTime = 0f;
        b.Priority = 40;
        Engine.RunFrame(1f / 60f);
        Assert.False(Brain.IsBlending);
        Assert.Equal(10f, CameraPosition.X);
    }

    [Fact]
    public void WithoutVirtualCamerasTheRealCameraIsLeftWhereItIs()
    {
        Camera.Node.Position = new Vec3(3, 4, 5);
        Engine.RunFrames(3);
        Assert.Equal(new Vec3(3, 4, 5), CameraPosition);
    }
}
