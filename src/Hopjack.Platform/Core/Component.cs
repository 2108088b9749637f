using Hopjack.Platform.Physics;

namespace Hopjack.Platform.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="Core.GameObject"/>. The engine calls the hooks in
/// the frame order: <see cref="Awake"/> at creation (when the object is first active),
/// <see cref="OnEnable"/> whenever it becomes active and enabled, <see cref="Start"/> before its first
/// frame, then <see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame,
/// <see cref="LateUpdate"/> after all frame updates, the trigger/contact hooks after physics steps,
/// <see cref="OnDisable"/> when it stops being active and enabled, and <see cref="OnDestroy"/> at
/// destruction. Routines started by a component stop when it is disabled or destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private LifecycleState _lifecycle;
    private List<Routine>? _routines;

    /// <summary>The object the component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The placement of the component's object.</summary>
    public SceneNode Node => GameObject.Node;

    /// <summary>The engine the component lives in.</summary>
    public Engine Engine => GameObject.Engine;

    /// <summary>The engine clock.</summary>
    protected Time Time => GameObject.Engine.Time;

    /// <summary>The creation order number (smaller runs first).</summary>
    public long Sequence { get; internal set; }

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_gameObject is { IsAttached: true } && !IsDestroyed)
            {
                Engine.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy (between its enable and disable hooks).</summary>
    public bool IsActiveAndEnabled => ComponentLifecycle.IsActiveAndEnabled(_lifecycle);

    /// <summary>Where the component is in its life; the engine moves it on (see <see cref="LifecycleState"/>).</summary>
    public LifecycleState Lifecycle => _lifecycle;

    /// <inheritdoc/>
    public override bool IsDestroyed => _lifecycle == LifecycleState.Destroyed;

    internal bool IsAttachedToObject => _gameObject is not null;

    /// <summary>Where the component stands on the engine's frame lists; the engine's own bookkeeping.</summary>
    internal ListPlace Listing { get; set; }

    /// <summary>
    /// Moves the component to the next step of its life. A step its life cannot take (see
    /// <see cref="ComponentLifecycle"/>) is refused with an <see cref="InvalidOperationException"/>: the
    /// engine never makes one, so a refusal is a fault in the engine.
    /// </summary>
    internal void MoveTo(LifecycleState next)
    {
        if (!ComponentLifecycle.Allows(_lifecycle, next))
        {
            string where = _gameObject is null ? "(no object)" : $"'{_gameObject.Name}'";
            throw new InvalidOperationException($"{GetType().Name} on {where} cannot go from {_lifecycle} to {next}.");
        }

        _lifecycle = next;
    }

    /// <summary>
    /// Starts a routine: runs it at once up to its first wait. It may start in the creation hook of an
    /// enabled component on an active object; on a component that is not active and enabled the
    /// routine does not run and is returned already stopped.
    /// </summary>
    public Routine StartRoutine(IEnumerator<RoutineWait> body)
    {
        var r = new Routine(this, body);
        return Launch(r);
    }

    /// <summary>
    /// Starts <paramref name="body"/> as <see cref="StartRoutine(IEnumerator{RoutineWait})"/> does, in the
    /// object <paramref name="kept"/> holds when that is a routine of this component that has finished or
    /// been stopped and has left the engine's list, else in a new one, which is stored into
    /// <paramref name="kept"/>: a routine started again and again with a body the component keeps
    /// allocates nothing. A run still going in <paramref name="kept"/> is left alone (a new object is
    /// made): the caller knows whether its body may be started again while a run of it goes on.
    /// </summary>
    public Routine StartRoutine(RoutineBody body, ref Routine? kept)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        if (kept is { IsRunning: false, IsListed: false, IsStepping: false } && kept.Owner == this)
        {
            r = kept;
            r.Rewind(body.AsSteps);
        }
        else
        {
            r = new Routine(this, body.AsSteps);
        }

        kept = r;
        return Launch(r);
    }

    private Routine Launch(Routine r)
    {

        // During the creation hook the component is not yet enabled but about to be: routines may
        // start there, as components set themselves up at creation.
        bool startingUp = _lifecycle == LifecycleState.Awake && Enabled && GameObject.ActiveInHierarchy;
        if (!IsActiveAndEnabled && !startingUp)
        {
            r.Stop();
            return r;
        }

        (_routines ??= []).Add(r);
        Engine.Routines.Start(r);
        return r;
    }

    /// <summary>Stops a routine of this component; a stopped routine never resumes. Null is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null)
        {
            return;
        }

        routine.Stop();
        _routines?.Remove(routine);
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        // Take each routine off the list before stopping it: its cleanup (finally blocks) may stop
        // or remove others, which must not shift one past the loop.
        while (_routines.Count > 0)
        {
            Routine r = _routines[^1];
            _routines.RemoveAt(_routines.Count - 1);
            r.Stop();
        }
    }

    /// <summary>Shortcut for <see cref="GameObject.GetComponent{T}()"/>.</summary>
    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Shortcut for <see cref="GameObject.GetComponentInChildren{T}(bool)"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Shortcut for <see cref="GameObject.GetComponentInParent{T}()"/>.</summary>
    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Called once at creation, when the object is first active; references from scene data are set.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called whenever the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, in the first frame after the component was first enabled, before any update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called each frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called each physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called each frame after every component's <see cref="Update"/> and the routines.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component stops being active and enabled (also before destruction).</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed (only if <see cref="Awake"/> ran).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Another collider began to overlap a trigger of this object, or this object's trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger overlap of this object ended (also when either collider was disabled or destroyed).</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A solid contact of this object began.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>A solid contact of this object ended.</summary>
    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>
    /// Checks what the component will hand the engine's systems (world-space sizes, joint axes) once
    /// its object is built from scene data and placed, before the build replaces anything: a problem
    /// in one line, or null.
    /// </summary>
    internal virtual string? CheckBuilt() => null;

    internal void Bind(GameObject gameObject)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        }

        _gameObject = gameObject;
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    /// <summary>Sets the enabled flag without running hooks (a parked copy is being put back to its template's state).</summary>
    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>
    /// Called on a copy taken again from its template's pool, after its fields are back at the template's
    /// values and before it is enabled: an engine component puts back the running state it set up when it
    /// woke (a particle effect restarts here). Game components have nothing to do: their fields are reset.
    /// </summary>
    internal virtual void OnReused()
    {
    }

    /// <summary>
    /// Called on each component of a copy built for its template's pool, once it is parked: an engine
    /// component makes ahead what it would otherwise make at its first use in play (a body's simulation
    /// body). Nothing runs of the game's components.
    /// </summary>
    internal virtual void OnPooled()
    {
    }

    /// <summary>
    /// Tells the engine's systems that the component became active and enabled, just before
    /// <see cref="OnEnable"/>. Engine components register here rather than in their enable hook, so a
    /// subclass that overrides the hook without calling the base cannot drop out of its system.
    /// </summary>
    internal virtual void JoinSystems()
    {
    }

    /// <summary>Tells the engine's systems that the component stopped, just after <see cref="OnDisable"/> (also before destruction).</summary>
    internal virtual void LeaveSystems()
    {
    }
}
