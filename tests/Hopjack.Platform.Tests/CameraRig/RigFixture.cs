/*
 * Gives the camera tests their common setup and tears it down after them. The constructor creates
 * the engine and then the tagged main camera with its brain; derived tests add virtual cameras,
 * follow bodies and target points through the helpers, run frames on Engine and read
 * CameraPosition. xUnit makes a new instance for each test case, so cases share no scene.
 */
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.CameraRig;

/// <summary>A fresh engine with a real camera carrying a brain, and helpers to add virtual cameras.</summary>
public abstract class RigFixture : IDisposable
{
    protected RigFixture()
    {
        // Must come first: the game objects below are created without being handed an engine.
        Engine = TestEngine.Create();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Brain = cameraObject.AddComponent<CameraBrain>();
    }

    protected Engine Engine { get; }

    protected Camera Camera { get; }

    protected CameraBrain Brain { get; }

    protected Vec3 CameraPosition => Camera.Node.Position;

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static VirtualCamera Virtual(string name, int priority, Vec3 position)
    {
        var go = new GameObject(name);
        go.Node.Position = position;
        VirtualCamera v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        return v;
    }

    protected static FollowBody Following(VirtualCamera camera, SceneNode target, Vec3 offset)
    {
        camera.Follow = target;
        FollowBody body = camera.GameObject.AddComponent<FollowBody>();
        body.FollowOffset = offset;
        // Without damping the camera reaches its place in one frame, so tests can compare exact
        // positions.
        body.Damping = Vec3.Zero;
        return body;
    }

    protected static SceneNode Point(string name, Vec3 position)
    {
        var go = new GameObject(name);
        go.Node.Position = position;
        return go.Node;
    }
}
