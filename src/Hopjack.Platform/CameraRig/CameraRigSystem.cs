using Hopjack.Platform.Core;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// The engine-wide side of the camera rig: knows every enabled <see cref="VirtualCamera"/> and
/// <see cref="CameraBrain"/>, and after all frame updates (frame step 6) computes each virtual camera's
/// view once and lets each brain apply the live one to its real camera. Main thread only.
/// </summary>
public sealed class CameraRigSystem : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _stamp;

    /// <summary>Runs after the limb solvers and other late work, so the camera sees the final poses.</summary>
    public override int Order => 1000;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>
    /// The virtual camera that should be shown: the highest priority among enabled ones, the most recently
    /// enabled among equals; null when there is none.
    /// </summary>
    public VirtualCamera? FindLiveCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            VirtualCamera c = _cameras[i];
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>True when some brain shows or blends toward <paramref name="camera"/>.</summary>
    public bool IsLive(VirtualCamera camera)
    {
        for (int i = 0; i < _brains.Count; i++)
        {
            if (_brains[i].ActiveCamera == camera)
            {
                return true;
            }
        }

        return false;
    }

    internal long Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }

        return ++_stamp;
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <inheritdoc/>
    protected internal override void AfterLateUpdate()
    {
        if (_brains.Count == 0)
        {
            return;
        }

        int frame = Engine.Time.FrameCount;
        float dt = _brains[0].DeltaTime;
        float aspect = _brains[0].ViewAspect;
        for (int i = 0; i < _cameras.Count; i++)
        {
            _cameras[i].UpdateState(dt, frame, aspect);
        }

        for (int i = 0; i < _brains.Count; i++)
        {
            _brains[i].Apply(FindLiveCamera());
        }
    }
}
