namespace Hopjack.Platform.Core;

/// <summary>
/// The engine clock. Game time is real time multiplied by <see cref="TimeScale"/>; the unscaled frame
/// time is clamped to <see cref="MaxUnscaledDeltaTime"/> so that a stall does not explode physics.
/// Inside physics-step hooks <see cref="DeltaTime"/> is the fixed step. All values are seconds.
/// </summary>
public sealed class Time
{
    private float _timeScale = 1f;
    private bool _inFixedStep;
    private float _frameDeltaTime;

    /// <summary>The longest unscaled frame time the clock accepts, in real seconds.</summary>
    public const float MaxUnscaledDeltaTime = 0.1f;

    /// <summary>Game seconds of the current frame (the fixed step inside physics-step hooks).</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDeltaTime;

    /// <summary>Real seconds of the current frame, clamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public float GameTime { get; private set; }

    /// <summary>Real seconds since the engine started (sum of clamped frame times).</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Game seconds simulated by physics steps so far.</summary>
    public float FixedTime { get; private set; }

    /// <summary>The length of one physics step in game seconds (1/60 unless the project says otherwise).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Physics steps allowed per frame; leftover time is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Frames run so far (the current frame's number).</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step hooks and the physics step run.</summary>
    public bool InFixedStep => _inFixedStep;

    /// <summary>Multiplier from real to game time; negative values are stored as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = MathF.Max(0f, value);
    }

    /// <summary>The frame rate the host should pace to; -1 means as fast as the platform allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal float Accumulator { get; set; }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        float clamped = Math.Clamp(unscaledDeltaTime, 0f, MaxUnscaledDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        _frameDeltaTime = clamped * _timeScale;
        GameTime += _frameDeltaTime;
        Accumulator += _frameDeltaTime;
    }

    internal void EnterFixedStep() => _inFixedStep = true;

    internal void ExitFixedStep()
    {
        _inFixedStep = false;
        FixedTime += FixedDeltaTime;
    }
}
