using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Timer = Hopjack.Game.Core.Timer;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Cameras;

/// <summary>
/// Drives the level's camera rig: which of the three virtual cameras is live (ground, slingshot aim,
/// possessed NPC), the look-ahead that moves the live camera's follow offset along the stick, the
/// shakes on hits, the binding of the confiners to the level's bounds, and the weighted framing of the
/// possessed NPC's shooting target (in the target-group part of this class).
/// </summary>
/// <remarks>
/// Priorities written here are 99 (live) and 0 (not live); a priority of 10 or more counts as live. The
/// possessed-NPC camera is a full member of the rig: it gets its own base offset and its confiner is bound
/// like the others, and while it is live look-ahead and shakes act on it. Shake and fade timers run in
/// game time, so a paused game holds them.
/// </remarks>
public sealed partial class CameraController : Component
{
    /// <summary>The priority of the live camera.</summary>
    public const int LivePriority = 99;

    /// <summary>The priority of a camera that is not live.</summary>
    public const int IdlePriority = 0;

    /// <summary>Seconds of game time the controller waits before it binds the confiners (the level registers first).</summary>
    public const float ConfinerBindDelay = 0.2f;

    [SceneField]
    private VirtualCamera? _slingShotCamera;

    [SceneField]
    private VirtualCamera? _playerGroundCamera;

    [SceneField]
    private VirtualCamera? _npcPossessedCamera;

    [SceneField]
    private TargetGroup? _targetGroup;

    [SceneField]
    private bool _useNPCCamera;

    private readonly TimerJobs<ShakeEnd> _shakeEnds = new();

    [SceneField]
    private float _lookAheadXAmount = 1f;

    [SceneField]
    private float _lookAheadZAmount = 1f;

    [SceneField]
    private float _camSmoothTime;

    [SceneField]
    private float _addingNPCTime = 0.5f;

    [SceneField]
    private float _removingNPCTime = 0.3f;

    /// <summary>Shake length in seconds of game time when a caller passes -1.</summary>
    public float shakeDuration = 0.2f;

    /// <summary>Noise frequency gain when a caller passes -1.</summary>
    public float shakeFrequency = 10f;

    /// <summary>Noise amplitude gain when a caller passes -1.</summary>
    public float shakeAmplitude = 10f;

    // The share of a shake's amplitude kept when the player chose reduced shake.
    [SceneField]
    [SceneRange(0, 1)]
    private float _reducedShake = 0.35f;

    // Set by the target framing; while set, look-ahead rests.
    [SceneField]
    private SceneNode? _currentTarget;

    private readonly CameraConfig _playerGroundCameraConfig = new();
    private readonly CameraConfig _npcPossessedCameraConfig = new();
    private readonly CameraConfig _slingShotCameraConfig = new();
    private FollowBody? _currentCam;
    private Vec3 _camVelocity;

    private readonly Action<Hittable?> _changeTarget;

    /// <summary>Creates the component (the scene loader does).</summary>
    public CameraController() => _changeTarget = ChangeTarget;

    /// <summary>The camera live while the creature aims its slingshot jump.</summary>
    public VirtualCamera? SlingShotCamera => _slingShotCamera.IsAlive() ? _slingShotCamera : null;

    /// <summary>The camera live on the ground and in flight.</summary>
    public VirtualCamera? PlayerGroundCamera => _playerGroundCamera.IsAlive() ? _playerGroundCamera : null;

    /// <summary>The camera live while an NPC is possessed, when <see cref="UseNPCCamera"/> is on.</summary>
    public VirtualCamera? NpcPossessedCamera => _npcPossessedCamera.IsAlive() ? _npcPossessedCamera : null;

    /// <summary>The group the cameras frame.</summary>
    public TargetGroup? TargetGroup => _targetGroup.IsAlive() ? _targetGroup : null;

    /// <summary>Whether possession switches to the possessed-NPC camera.</summary>
    public bool UseNPCCamera
    {
        get => _useNPCCamera;
        set => _useNPCCamera = value;
    }

    /// <summary>The node of the shooting target being framed (or fading in), or null.</summary>
    public SceneNode? CurrentTarget => _currentTarget is { } t && t.GameObject.IsAlive() ? t : null;

    /// <summary>The follow body the last look-ahead step moved, or null before the first.</summary>
    public FollowBody? CurrentCam => _currentCam.IsAlive() ? _currentCam : null;

    internal CameraConfig PlayerGroundCameraConfig => _playerGroundCameraConfig;

    internal CameraConfig NpcPossessedCameraConfig => _npcPossessedCameraConfig;

    internal CameraConfig SlingShotCameraConfig => _slingShotCameraConfig;

    /// <summary>
    /// Makes the slingshot camera live (<paramref name="enabled"/> true), or leaves it for the camera that
    /// fits the possession state: the possessed-NPC camera while an NPC is possessed and
    /// <see cref="UseNPCCamera"/> is on, the ground camera otherwise. Callers change the possession first.
    /// </summary>
    public void SetSlingShotCameraEnable(bool enabled)
    {
        SetPriority(_slingShotCamera, enabled ? LivePriority : IdlePriority);
        bool useGround = !HasPossessedNpc() || !_useNPCCamera;
        if (enabled)
        {
            SetPriority(_playerGroundCamera, IdlePriority);
            SetPriority(_npcPossessedCamera, IdlePriority);
            return;
        }

        SetPriority(_playerGroundCamera, useGround ? LivePriority : IdlePriority);
        SetPriority(_npcPossessedCamera, useGround ? IdlePriority : LivePriority);
    }

    /// <summary>
    /// Shakes the current camera for <paramref name="duration"/> seconds of game time with the given noise
    /// gains; -1 for any argument takes <see cref="shakeDuration"/>, <see cref="shakeFrequency"/> or
    /// <see cref="shakeAmplitude"/>. The amplitude is scaled by the player's shake setting (<see cref="ShakeSetting"/>). Shakes do not cancel each other: each one zeroes, when it ends, the
    /// gains of the noise it started on.
    /// </summary>
    public void ShakeCamera(float duration, float frequency, float amplitude)
    {
        CameraNoise? noise = GetCurrentPerlin();
        if (amplitude == -1f)
        {
            amplitude = shakeAmplitude;
        }

        if (frequency == -1f)
        {
            frequency = shakeFrequency;
        }

        if (duration == -1f)
        {
            duration = shakeDuration;
        }

        // The player's choice scales what the caller asked for; off leaves the camera still.
        amplitude *= ShakeSetting.Get(Engine.Settings) switch
        {
            ShakeSetting.Off => 0f,
            ShakeSetting.Reduced => _reducedShake,
            _ => 1f,
        };

        if (noise.IsAlive())
        {
            noise.AmplitudeGain = amplitude;
            noise.FrequencyGain = frequency;
        }

        var timer = Timer.CreateTimer(Engine, null, duration, "Timer", UpdateMode.ScaleTime);
        ShakeEnd end = _shakeEnds.For(timer);
        end.noise = noise;
        timer.OnComplete.Subscribe(end.Calm);
    }

    // The noise one shake started on, calmed when that shake ends.
    private sealed class ShakeEnd : TimerJob
    {
        public CameraNoise? noise;

        public ShakeEnd() => Calm = () =>
        {
            if (noise.IsAlive())
            {
                noise.AmplitudeGain = 0f;
                noise.FrequencyGain = 0f;
            }
        };

        public Action Calm { get; }
    }

    /// <summary>True while the slingshot camera is live (priority above 9).</summary>
    public bool IsSlingShotCamera() => IsLive(_slingShotCamera);

    /// <summary>The follow body of the current camera, or null.</summary>
    public FollowBody? GetCurrentCamera() => CurrentConfig().camBody;

    /// <summary>The base offset of the current camera.</summary>
    public Vec3 GetOffset() => CurrentConfig().baseOffset;

    /// <summary>The noise of the current camera, or null.</summary>
    public CameraNoise? GetCurrentPerlin() => CurrentConfig().camNoise;

    /// <summary>Fills the three records' components: noise, follow body and confiner of each camera.</summary>
    public void GetCamerasPerlin()
    {
        Fill(_playerGroundCameraConfig, _playerGroundCamera);
        Fill(_slingShotCameraConfig, _slingShotCamera);
        Fill(_npcPossessedCameraConfig, _npcPossessedCamera);
    }

    /// <inheritdoc/>
    protected override void Start() => StartRoutine(CoInitialize());

    /// <inheritdoc/>
    protected override void Update()
    {
        if (GameManager.CurrentGameState != GameStates.Playing)
        {
            return;
        }

        Vec2 axis = InputController.Instance?.GetInputAxis() ?? Vec2.Zero;
        if (IsSlingShotCamera() || CurrentTarget is not null || axis.Length() <= 0.1f)
        {
            return;
        }

        _currentCam = GetCurrentCamera();
        if (!_currentCam.IsAlive())
        {
            return;
        }

        Vec3 offset = GetOffset();
        var goal = new Vec3(offset.X + (axis.X * _lookAheadXAmount), offset.Y, offset.Z + (axis.Y * _lookAheadZAmount));
        _currentCam.FollowOffset = Smooth.Damp(_currentCam.FollowOffset, goal, ref _camVelocity, _camSmoothTime, Time.DeltaTime);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => UnsubscribeShootingTarget();

    private IEnumerator<RoutineWait> CoInitialize()
    {
        GetCamerasPerlin();
        Node.SetParent(null, keepWorld: true);
        _slingShotCameraConfig.baseOffset = OffsetOf(_slingShotCameraConfig);
        _playerGroundCameraConfig.baseOffset = OffsetOf(_playerGroundCameraConfig);
        _npcPossessedCameraConfig.baseOffset = OffsetOf(_npcPossessedCameraConfig);
        SubscribeShootingTarget();

        yield return RoutineWait.Seconds(ConfinerBindDelay);

        Collider? bounds = GameManager.Instance?.CurrentLevel?.BoundsCollider;
        Bind(_playerGroundCameraConfig, bounds);
        Bind(_slingShotCameraConfig, bounds);
        Bind(_npcPossessedCameraConfig, bounds);
    }

    // The ground camera is current while live, then the possessed-NPC camera while live; otherwise the
    // slingshot camera (aiming, or before any camera was ever switched with the ground one idle).
    private CameraConfig CurrentConfig()
    {
        if (IsLive(_playerGroundCamera))
        {
            return _playerGroundCameraConfig;
        }

        return IsLive(_npcPossessedCamera) ? _npcPossessedCameraConfig : _slingShotCameraConfig;
    }

    private static bool IsLive(VirtualCamera? camera) => camera.IsAlive() && camera.Priority >= 10;

    private static void SetPriority(VirtualCamera? camera, int priority)
    {
        if (camera.IsAlive())
        {
            camera.Priority = priority;
        }
    }

    private static void Fill(CameraConfig config, VirtualCamera? camera)
    {
        config.camNoise = camera.IsAlive() ? camera.GetComponent<CameraNoise>() : null;
        config.camBody = camera.IsAlive() ? camera.GetComponent<FollowBody>() : null;
        config.camConfiner = camera.IsAlive() ? camera.GetComponent<CameraConfiner>() : null;
    }

    private static Vec3 OffsetOf(CameraConfig config) => config.camBody.IsAlive() ? config.camBody.FollowOffset : Vec3.Zero;

    private static void Bind(CameraConfig config, Collider? bounds)
    {
        if (config.camConfiner.IsAlive())
        {
            config.camConfiner.BoundingVolume = bounds;
        }
    }
}
