using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// Sits on the real camera and shows the live <see cref="VirtualCamera"/> after all frame updates: it writes
/// the live view's position, rotation and field of view to its object's node and <see cref="Camera"/>. When
/// the live camera changes, it blends from the view shown so far to the new one over the new camera's
/// blend-in time (or <see cref="BlendTime"/>), eased by <see cref="BlendStyle"/>; both views keep moving
/// during the blend. A change in the middle of a blend starts the new blend from the view on screen.
/// With no virtual camera the real camera is left alone. Main thread only.
/// </summary>
public sealed class CameraBrain : Component
{
    [SceneField]
    private CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;

    [SceneField, SceneRange(0, 1e3)]
    private float blendTime = 0.5f;

    [SceneField]
    private bool ignoreTimeScale;

    private VirtualCamera? _active;
    private Camera? _camera;
    private VirtualCamera? _blendFromCamera;
    private CameraState _blendFromState;
    private float _blendElapsed;
    private float _blendDuration;
    private CameraBlendStyle _blendStyleInUse;
    private CameraState _output;

    /// <summary>The easing of blends between cameras.</summary>
    public CameraBlendStyle BlendStyle
    {
        get => blendStyle;
        set => blendStyle = value;
    }

    /// <summary>Seconds a blend lasts unless the incoming camera sets its own; 0 cuts.</summary>
    public float BlendTime
    {
        get => blendTime;
        set => blendTime = Math.Max(0f, value);
    }

    /// <summary>When true, blends, damping and noise run in real time instead of game time.</summary>
    public bool IgnoreTimeScale
    {
        get => ignoreTimeScale;
        set => ignoreTimeScale = value;
    }

    /// <summary>The virtual camera shown (or blended toward); null before the first frame with one.</summary>
    public VirtualCamera? ActiveCamera => _active;

    /// <summary>True while a blend between two cameras is running.</summary>
    public bool IsBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>Linear progress 0..1 of the running blend; 1 when no blend runs.</summary>
    public float BlendProgress => IsBlending ? _blendElapsed / _blendDuration : 1f;

    /// <summary>The view written to the real camera last frame.</summary>
    public CameraState Output => _output;

    /// <summary>The brain's clock step in seconds: game time, or real time when <see cref="IgnoreTimeScale"/>.</summary>
    internal float DeltaTime => ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;

    /// <summary>Width over height of the view its camera draws (the window's without a camera).</summary>
    internal float ViewAspect => OwnCamera is { } camera ? camera.Aspect : Engine.Screen.Aspect;

    // The camera this brain drives, looked up once rather than every frame.
    private Camera? OwnCamera => _camera.IsAlive() ? _camera : _camera = GetComponent<Camera>();

    /// <summary>Shows <paramref name="live"/> this frame, starting or advancing a blend as needed.</summary>
    internal void Apply(VirtualCamera? live)
    {
        if (!_active.IsAlive() || !_active.IsActiveAndEnabled)
        {
            // The shown camera went away: a new one starts from the view on screen.
            if (_active is not null && live is not null)
            {
                StartBlend(null, _output, live);
            }

            _active = null;
        }

        if (live is null)
        {
            return;
        }

        if (_active is null)
        {
            _active = live;
        }
        else if (live != _active)
        {
            if (IsBlending)
            {
                StartBlend(null, _output, live);
            }
            else
            {
                StartBlend(_active, _active.State, live);
            }

            _active = live;
        }

        CameraState state = _active.State;
        if (IsBlending)
        {
            _blendElapsed += DeltaTime;
            if (_blendFromCamera.IsAlive() && _blendFromCamera.IsActiveAndEnabled)
            {
                _blendFromState = _blendFromCamera.State;
            }

            float t = CameraEasing.Evaluate(_blendStyleInUse, _blendElapsed / _blendDuration);
            state = CameraState.Blend(_blendFromState, state, t);
        }

        _output = state;
        Node.SetPositionAndRotation(state.Position, state.Rotation);
        if (OwnCamera is { } camera)
        {
            camera.fieldOfView = state.FieldOfView;
        }
    }

    internal override void JoinSystems()
    {
        _output = new CameraState(Node.Position, Node.Rotation, OwnCamera is { } c ? c.fieldOfView : 40f);
        Engine.GetSystem<CameraRigSystem>().Register(this);
    }

    internal override void LeaveSystems() => Engine.GetSystem<CameraRigSystem>().Unregister(this);

    private void StartBlend(VirtualCamera? fromCamera, in CameraState fromState, VirtualCamera to)
    {
        float duration = to.BlendInTime >= 0f ? to.BlendInTime : blendTime;
        _blendFromCamera = fromCamera;
        _blendFromState = fromState;
        _blendElapsed = 0f;
        _blendStyleInUse = blendStyle;
        _blendDuration = blendStyle == CameraBlendStyle.Cut ? 0f : duration;
    }
}
