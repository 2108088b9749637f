using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Core;

/// <summary>
/// The one general-purpose delayed and progressive action. <see cref="CreateTimer"/> makes a timer on an
/// object of its own under the shared "[Timer Parent]" object of the current scene; it advances once per
/// frame in game or real time (<see cref="updateMode"/>), reports progress through <see cref="OnStep"/>,
/// its end through <see cref="OnComplete"/> and <see cref="OnDestroyEvent"/>, and removes its object
/// 0.1 s of game time after it ends. Timers running when gameplay starts destroy themselves silently.
/// Times are seconds.
/// </summary>
/// <remarks>
/// The objects come from the pool of the <see cref="TemplateName"/> template: "removing" gives the object
/// back, and a later timer may run on the same object. Code that keeps a timer beyond the callbacks it
/// subscribed keeps a <see cref="TimerRef"/>, which lets go of the timer when its object is removed, and
/// never reaches the timer that runs on that object next.
/// </remarks>
public sealed class Timer : Component
{
    /// <summary>The name of the shared parent object.</summary>
    public const string TimerParentName = "[Timer Parent]";

    /// <summary>The template whose copies timers run on; without it (an asset folder lacking it) each timer builds its own object.</summary>
    public const string TemplateName = "Timer";

    // Timers' objects parked when a scene's first timer is made.
    private const int ObjectsAtSceneStart = 32;

    // Subscribers of each of a timer's callbacks that its object has room for from its build.
    private const int SubscribersPerRun = 2;

    private static SceneNode? _timerParent;
    private static Template? _template;
    private static AssetLibrary? _templateSource;

    // Runs are numbered across all timers of an engine, so that a number names one run of one object for good.
    private static int _lastRun;

    // The number of the run in progress on this object, 0 once its object is removed.
    private int _run;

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

    static Timer() => Engine.RegisterStaticReset(static () =>
    {
        _timerParent = null;
        _template = null;
        _templateSource = null;
        _lastRun = 0;
    });

    /// <summary>Creates the component (use <see cref="CreateTimer"/>).</summary>
    public Timer() => _onGameplayStart = DestroyOnGameplayStart;

    /// <summary>The shared parent of the timers of the current scene, or null when none exists.</summary>
    public static SceneNode? timerParent => _timerParent is { } p && p.GameObject.IsAlive() ? p : null;

    /// <summary>The number of the run in progress, 0 once the timer's object has been removed (see <see cref="TimerRef"/>).</summary>
    public int Run => _run;

    /// <summary>
    /// Creates a running timer of <paramref name="duration"/> seconds on a new object named
    /// <paramref name="timerName"/> under <paramref name="engine"/>'s shared parent (made in its active
    /// scene when absent). Subscribe and adjust fields right away: the first advance comes in a later frame.
    /// </summary>
    public static Timer CreateTimer(Engine engine, Hittable? timerOwner, float duration, string timerName, UpdateMode updateMode)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneNode? parent = timerParent;
        if (parent is null || parent.GameObject.Engine != engine)
        {
            parent = engine.CreateObject(TimerParentName).Node;
            _timerParent = parent;

            // The timers of a busy fight hang from it at once: their places are made now.
            parent.ReserveChildren(ObjectsAtSceneStart);

            // The first timer of a scene comes while it starts: enough objects for a busy fight are built
            // now rather than one by one during play.
            if (TemplateOf(engine) is { } first)
            {
                engine.Prewarm(first, ObjectsAtSceneStart);
            }

            // Each running timer listens for the start of gameplay: room for as many as were parked.
            GameManager.OnGameplayStart.EnsureCapacity(GameManager.OnGameplayStart.Count + ObjectsAtSceneStart);
        }

        Timer timer;
        if (TemplateOf(engine) is { } template)
        {
            // Fields and subscribers are back to the template's, and the timer starts like a new one.
            timer = engine.Spawn(template, Vec3.Zero, Quat.Identity, parent).GetComponent<Timer>()!;
            timer.GameObject.Name = timerName;
        }
        else
        {
            GameObject go = engine.CreateObject(timerName);
            timer = go.AddComponent<Timer>();
            go.Node.SetParent(parent, keepWorld: false);
        }

        timer._run = ++_lastRun;
        timer.duration = duration;
        timer.updateMode = updateMode;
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
        Engine.Despawn(GameObject, 0.1f);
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
    protected override void Awake()
    {
        // A timer's users subscribe once or twice per run; a pooled object keeps this room for all its runs,
        // so that no run's subscribing allocates, the first one included.
        OnStep.EnsureCapacity(SubscribersPerRun);
        OnComplete.EnsureCapacity(SubscribersPerRun);
        OnDestroyEvent.EnsureCapacity(SubscribersPerRun);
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
    protected override void OnDisable()
    {
        // The object is given back (or goes): the run is over for every reference to it.
        _run = 0;
        GameManager.OnGameplayStart.Unsubscribe(_onGameplayStart);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnGameplayStart.Unsubscribe(_onGameplayStart);

    private static Template? TemplateOf(Engine engine)
    {
        if (_templateSource != engine.Assets)
        {
            _templateSource = engine.Assets;
            try
            {
                _template = engine.Assets.GetTemplate(TemplateName);
            }
            catch (SceneDataException)
            {
                _template = null;
            }
        }

        return _template;
    }

    // Destroyed at once, so that nothing of it runs after gameplay has started.
    private void DestroyOnGameplayStart() => Engine.DestroyImmediate(GameObject);
}
