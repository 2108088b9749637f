using Hopjack.Platform.Core;

namespace Hopjack.Game.Core;

/// <summary>
/// The one general-purpose delayed and progressive action. <see cref="CreateTimer"/> makes a timer on an
/// object of its own under the shared "[Timer Parent]" object of the current scene; it advances once per
/// frame in game or real time (<see cref="updateMode"/>), reports progress through <see cref="OnStep"/>,
/// its end through <see cref="OnComplete"/> and <see cref="OnDestroyEvent"/>, and removes its object
/// 0.1 s of game time after it ends. Timers running when gameplay starts destroy themselves silently.
/// Times are seconds.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>The name of the shared parent object.</summary>
    public const string TimerParentName = "[Timer Parent]";

    private static SceneNode? _timerParent;

    /// <summary>Length of the run in seconds.</summary>
    public float duration;

    /// <summary>Seconds accumulated in the run.</summary>
    public float elapsedTime;

    /// <summary>True once the timer has ended.</summary>
    public bool hasCompletedTimer;

    /// <summary>Seconds that must be exceeded between two <see cref="OnStep"/> notifications; 0 means every frame.</summary>
    public float step;

    /// <summary>True from the first moment of <see cref="EndTimer"/>.</summary>
    public bool hasBegunDestroy;

    /// <summary>Fired when the run finishes, unless the ending skips it.</summary>
    public readonly Callback OnComplete = new();

    /// <summary>Fired with the progress <see cref="elapsedTime"/> / <see cref="duration"/> (1 or more in the last step).</summary>
    public readonly Callback<float> OnStep = new();

    /// <summary>Fired by every <see cref="EndTimer"/>, after <see cref="OnComplete"/>.</summary>
    public readonly Callback OnDestroyEvent = new();

    /// <summary>The health of the character the timer belongs to, if any; the timer never consults it.</summary>
    public Hittable? timerOwner;

    private float _elapsedStep;

    /// <summary>How the timer advances; may be changed before its first advance.</summary>
    public UpdateMode updateMode;

    /// <summary>Seconds to wait before the run begins.</summary>
    public float delay;

    /// <summary>Seconds accumulated in the delay.</summary>
    public float elapsedDelay;

    private readonly Action _onGameplayStart;

    static Timer() => Engine.RegisterStaticReset(static () => _timerParent = null);

    /// <summary>Creates the component (use <see cref="CreateTimer"/>).</summary>
    public Timer() => _onGameplayStart = DestroyOnGameplayStart;

    /// <summary>The shared parent of the timers of the current scene, or null when none exists.</summary>
    public static SceneNode? timerParent => _timerParent is { } p && p.GameObject.IsAlive() ? p : null;

    /// <summary>
    /// Creates a running timer of <paramref name="duration"/> seconds on a new object named
    /// <paramref name="timerName"/> under the shared parent (made in the active scene when absent).
    /// Subscribe and adjust fields right away: the first advance comes in a later frame.
    /// </summary>
    public static Timer CreateTimer(Hittable? timerOwner, float duration, string timerName, UpdateMode updateMode)
    {
        SceneNode? parent = timerParent;
        if (parent is null)
        {
            parent = new GameObject(TimerParentName).Node;
            _timerParent = parent;
        }

        var go = new GameObject(timerName);
        Timer timer = go.AddComponent<Timer>();
        timer.duration = duration;
        timer.updateMode = updateMode;
        go.Node.SetParent(parent, keepWorld: false);
        timer.timerOwner = timerOwner;
        return timer;
    }

    /// <summary>Advances the timer by one frame: the real frame time in <see cref="UpdateMode.UnScaleTime"/>, the game frame time otherwise.</summary>
    public void UpdateTimer()
    {
        if (hasCompletedTimer || hasBegunDestroy)
        {
            return;
        }

        float dt = updateMode == UpdateMode.UnScaleTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (elapsedDelay < delay)
        {
            elapsedDelay += dt;
            return;
        }

        if (elapsedTime >= duration)
        {
            EndTimer(false);
            return;
        }

        elapsedTime += dt;
        _elapsedStep += dt;
        if (_elapsedStep > step)
        {
            _elapsedStep = 0f;
            OnStep.Invoke(elapsedTime / duration);
        }
    }

    /// <summary>
    /// Ends the timer now: <see cref="OnComplete"/> (unless <paramref name="SkipOnCompleteCallback"/>), then
    /// <see cref="OnDestroyEvent"/>; the object goes 0.1 s later. Each call fires again.
    /// </summary>
    public void EndTimer(bool SkipOnCompleteCallback)
    {
        hasBegunDestroy = true;
        if (!SkipOnCompleteCallback)
        {
            OnComplete.Invoke();
        }

        OnDestroyEvent.Invoke();
        hasCompletedTimer = true;
        Engine.Destroy(GameObject, 0.1f);
    }

    /// <summary>Restarts the counts; a timer that has begun to end stays inert.</summary>
    public void ResetTimer()
    {
        _elapsedStep = 0f;
        elapsedTime = 0f;
        elapsedDelay = 0f;
        hasCompletedTimer = false;
    }

    /// <inheritdoc/>
    protected override void Start() => GameManager.OnGameplayStart.Subscribe(_onGameplayStart);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (updateMode != UpdateMode.Manual)
        {
            UpdateTimer();
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnGameplayStart.Unsubscribe(_onGameplayStart);

    // Destroyed at once, so that nothing of it runs after gameplay has started.
    private void DestroyOnGameplayStart() => Engine.DestroyImmediate(GameObject);
}
