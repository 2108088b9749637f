using Hopjack.Platform.Analytics;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Input;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;

namespace Hopjack.Platform.Core;

/// <summary>
/// One running game: objects, components, the clock, systems, scenes, input and services. There is
/// one engine at a time (<see cref="Current"/>); creating one resets every class-wide state registered
/// with <see cref="RegisterStaticReset"/>. Everything runs on the thread that calls
/// <see cref="RunFrame"/>; only the parsing of asynchronous scene loads runs elsewhere.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private static readonly List<Action> StaticResets = [];
    private static Engine? _current;

    private readonly List<EngineSystem> _systems = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = [];

    // The systems in order, replaced (never changed) when one is added: a pass over the systems
    // walks the array it started with, so a system created by a hook neither runs in that pass nor
    // shifts another into a second call.
    private EngineSystem[] _systemPass = [];

    /// <summary>Starts an engine and makes it the current one.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        string root = options.AssetRoot ?? AssetLibrary.FindAssetRoot() ?? throw new DirectoryNotFoundException("No assets folder with a project.json was found next to or above the program.");
        Assets = new AssetLibrary(root, new ComponentRegistry(options.ComponentAssemblies));
        Time = new Time { FixedDeltaTime = Assets.Project.FixedStep };
        Routines = new RoutineRunner(this, Time);
        Pools = new TemplatePools(this);
        Scenes = new SceneManager(this);
        TouchSource = options.TouchSource ?? new ScriptedTouchSource();
        Touch = new TouchInput(TouchSource);
        Analytics = options.Analytics ?? new MemoryAnalytics();
        Sound = options.Sound ?? new SilentSoundPlayer();
        Settings = options.DataFolder is null ? new SettingsStore() : new SettingsStore(options.DataFolder);
        DataFolder = options.DataFolder;
        _log = options.Log;
        _rethrowHookExceptions = options.RethrowHookExceptions;
        FinishLoadsInTheirFrame = options.FinishLoadsInTheirFrame;

        // The systems that read sections of project.json start now: a broken section fails here,
        // at start-up, rather than halfway through building a scene.
        GetSystem<PhysicsWorld>();
        GetSystem<NavWorld>();

        _current = this;
        Action[] resets;
        lock (StaticResets)
        {
            resets = [.. StaticResets];
        }

        foreach (Action reset in resets)
        {
            reset();
        }
    }

    /// <summary>
    /// The most recently made engine that is not yet disposed: what the <see cref="GameObject(string)"/>
    /// shorthand joins. For the host and the tests, which hold one engine at a time; game code has its own.
    /// </summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The clock.</summary>
    public Time Time { get; }

    /// <summary>The window's drawing area.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The project's files: settings, templates, data assets.</summary>
    public AssetLibrary Assets { get; }

    /// <summary>Scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>This frame's touches.</summary>
    public ITouchInput Touch { get; }

    /// <summary>Where touches come from (a <see cref="ScriptedTouchSource"/> unless the host gave one).</summary>
    public ITouchSource TouchSource { get; }

    /// <summary>The analytics sink.</summary>
    public IAnalytics Analytics { get; }

    /// <summary>The sound player.</summary>
    public ISoundPlayer Sound { get; }

    /// <summary>The persistent settings.</summary>
    public SettingsStore Settings { get; }

    /// <summary>The per-user data folder, or null when nothing is written to disk.</summary>
    public string? DataFolder { get; }

    /// <summary>Whether asynchronous scene loads finish at the end of the frame that started them (see <see cref="EngineOptions.FinishLoadsInTheirFrame"/>).</summary>
    public bool FinishLoadsInTheirFrame { get; }

    /// <summary>
    /// True once something in the game asked to end the run (<see cref="RequestQuit"/>). The engine itself
    /// goes on running frames: the host reads this between frames, on the main thread, and ends the run
    /// there. It is never cleared.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>When set, each frame counts the bytes its hooks and steps allocate into it (the bench's allocation profile).</summary>
    public FrameAllocations? AllocationMeter { get; set; }

    internal RoutineRunner Routines { get; }

    /// <summary>The template pools behind <see cref="Spawn(Template, Vec3, Quat, SceneNode?)"/>, <see cref="Despawn"/> and <see cref="Prewarm"/>.</summary>
    internal TemplatePools Pools { get; }

    /// <summary>Asks the host to end the run after the frame under way (the pause window's Quit button); main thread only.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// True once the game asked the host to open the level in play in the level editor (the pause window's
    /// Edit button). Read by the host between frames, like <see cref="QuitRequested"/>; a host without an
    /// editor leaves it alone. It is never cleared.
    /// </summary>
    public bool EditRequested { get; private set; }

    /// <summary>Asks the host to open the level in play in its level editor after the frame under way; main thread only.</summary>
    public void RequestEdit() => EditRequested = true;

    /// <summary>
    /// Registers a reset of class-wide state (a singleton's instance, class-wide callbacks) to run
    /// whenever a new engine starts, so that each run and each test starts clean.
    /// </summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets)
        {
            StaticResets.Add(reset);
        }
    }

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? s))
        {
            return (T)s;
        }

        return AddSystem(new T { Engine = this });
    }

    // Kept apart from GetSystem: a lambda over a local there would make its closure on every call,
    // also when the system exists and is only looked up.
    private T AddSystem<T>(T created)
        where T : EngineSystem
    {
        _systemsByType[typeof(T)] = created;
        int at = _systems.FindIndex(x => x.Order > created.Order);
        _systems.Insert(at < 0 ? _systems.Count : at, created);
        _systemPass = [.. _systems];
        created.Initialize();
        return created;
    }

    /// <summary>The system of type <typeparamref name="T"/> if it has been created.</summary>
    public T? FindSystem<T>()
        where T : EngineSystem => _systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (EngineSystem s in _systems)
        {
            s.Dispose();
        }

        _systems.Clear();
        _systemsByType.Clear();
        _systemPass = [];
        if (_current == this)
        {
            _current = null;
        }
    }

    internal void NotifySceneLoaded(Scene scene)
    {
        EngineSystem[] systems = _systemPass;
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].OnSceneLoaded(scene);
            }
            catch (Exception e) when (PlaysOnThroughHookFaults)
            {
                SystemFailed(systems[i].GetType().Name, nameof(EngineSystem.OnSceneLoaded), e);
            }
        }
    }

    internal void NotifyLayerChanged(GameObject go)
    {
        EngineSystem[] systems = _systemPass;
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].OnObjectLayerChanged(go);
            }
            catch (Exception e) when (PlaysOnThroughHookFaults)
            {
                SystemFailed(systems[i].GetType().Name, nameof(EngineSystem.OnObjectLayerChanged), e);
            }
        }
    }
}
