/*
 * Checks the confiner and the noise component on a virtual camera by looking at where the real
 * camera ends up. Each test sets up a camera with helpers from RigFixture, changes a target,
 * volume or gain, and runs a frame before reading the pose, since changes reach the camera only
 * when a frame runs. BoxVolume at the end supplies the bounds the confiner asks for.
 */
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;

namespace Hopjack.Platform.Tests.CameraRig;

public sealed class ConfinerAndNoiseTests : RigFixture
{
    [Fact]
    public void TheConfinerKeepsTheCameraInsideAVolumeThatCanChangeAtRunTime()
    {
        SceneNode target = Point("t", Vec3.Zero);
        VirtualCamera cam = Virtual("cam", 10, Vec3.Zero);
        Following(cam, target, new Vec3(0, 10, -10));
        CameraConfiner confiner = cam.GameObject.AddComponent<CameraConfiner>();
        // The confiner has no volume yet, so the camera sits at the plain follow offset.
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(0, 10, -10), CameraPosition);

        // The box spans -10 to 10 in x and z and 0 to 10 in y. The target asks for (30, 10, -10),
        // so only x is pulled back, to 10.
        confiner.BoundingVolume = Box(new Vec3(0, 5, 0), new Vec3(20, 10, 20));
        target.Position = new Vec3(30, 0, 0);
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(10, 10, -10), CameraPosition);
        Assert.True(confiner.IsInside(CameraPosition));

        // Now y spans 3 to 7 and x reaches 50, so x is free again and the height drops from 10 to
        // 7.
        confiner.BoundingVolume = Box(new Vec3(0, 5, 0), new Vec3(100, 4, 100));
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(30, 7, -10), CameraPosition);

        // The confiner still refers to the destroyed volume and must treat it as none, giving back
        // the unconfined position.
        Engine.DestroyImmediate(confiner.BoundingVolume.GameObject);
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vec3(30, 10, -10), CameraPosition);
    }

    [Theory]
    [InlineData(30f, 13f)]     // past the +x face by 20: held 3 beyond it
    [InlineData(-12f, -12f)]   // past the -x face by 2: inside the margin, left where it is
    [InlineData(0f, 0f)]       // inside the volume itself
    public void AMarginLetsTheCameraLeaveTheVolumeByThatMuchOnEachSide(float targetX, float cameraX)
    {
        SceneNode target = Point("t", new Vec3(targetX, 0, 0));
        VirtualCamera cam = Virtual("cam", 10, Vec3.Zero);
        Following(cam, target, new Vec3(0, 10, -10));
        CameraConfiner confiner = cam.GameObject.AddComponent<CameraConfiner>();
        confiner.BoundingVolume = Box(new Vec3(0, 5, 0), new Vec3(20, 10, 20));
        // Only x gets a margin; y = 10 and z = -10 already lie on the box's faces, so x alone can
        // change.
        confiner.Margin = new Vec3(3, 0, 0);

        Engine.RunFrame(1f / 60f);

        Assert.Equal(new Vec3(cameraX, 10, -10), CameraPosition);
    }

    [Fact]
    public void ZeroNoiseGainsGiveAStillCameraAndAShakeReturnsToTheSamePose()
    {
        VirtualCamera cam = Virtual("cam", 10, new Vec3(1, 2, 3));
        // The gains are left at their defaults, which must keep the camera exactly still.
        CameraNoise noise = cam.GameObject.AddComponent<CameraNoise>();
        Engine.RunFrame(1f / 60f);
        Vec3 restPosition = CameraPosition;
        Quat restRotation = Camera.Node.Rotation;
        for (int i = 0; i < 30; i++)
        {
            Engine.RunFrame(1f / 60f);
            Assert.Equal(restPosition, CameraPosition);
            Assert.Equal(restRotation, Camera.Node.Rotation);
        }

        noise.AmplitudeGain = 10f;
        noise.FrequencyGain = 10f;
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Engine.RunFrame(1f / 60f);
            furthest = Math.Max(furthest, Vec3.Distance(restPosition, CameraPosition));
        }

        // The lower bound proves that the shake happened at all, and the upper one that high gains
        // keep it within one unit.
        Assert.InRange(furthest, 0.01f, 1f);
        // The shake goes into the real camera's pose only; if it moved the virtual camera's node,
        // offsets would build up from frame to frame.
        Assert.Equal(new Vec3(1, 2, 3), cam.Node.Position);

        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;
        Engine.RunFrame(1f / 60f);
        // Compared exactly: no remainder of the shake may stay once the gains are zero.
        Assert.Equal(restPosition, CameraPosition);
        Assert.Equal(restRotation, Camera.Node.Rotation);
    }

    // The confiner reads any collider's bounds; a plain box stands in for the physics layer's colliders.
    private static BoxVolume Box(Vec3 center, Vec3 size)
    {
        BoxVolume box = new GameObject("bounds").AddComponent<BoxVolume>();
        box.Node.Position = center;
        box.size = size;
        return box;
    }

    /// <summary>
    /// Axis-aligned and centred on its node; the node's rotation and scale play no part.
    /// </summary>
    private sealed class BoxVolume : Collider
    {
        public Vec3 size;

        /// <summary>
        /// A point inside comes back unchanged and one outside lands on the nearest face. For a box
        /// of size 20 around x = 0, x = 30 becomes 10.
        /// </summary>
        public override Vec3 ClosestPointOnBounds(Vec3 position) =>
            Vec3.Clamp(position, Node.Position - (size * 0.5f), Node.Position + (size * 0.5f));
    }
}
