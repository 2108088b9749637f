using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Core;

/// <summary>
/// Takes the player from level to level. It lives in the loader scene with the full-screen fade window,
/// both kept across loads: at launch it loads the level last played (or the first one), and later the
/// next level or the current one again behind the fade window. When a level becomes active it reveals it
/// with a 2 s fade, reports its start and stores its index under <see cref="LEVEL_SAVE_KEY"/>.
/// </summary>
/// <remarks>
/// Two levels are remembered, apart: the level last played (<see cref="LEVEL_SAVE_KEY"/>), where the game
/// resumes, and the highest level reached (<see cref="REACHED_LEVEL_SAVE_KEY"/>), which opens the pause
/// window's level buttons. Replaying an earlier level moves the first and never lowers the second. A
/// settings file that has only the level last played (written before the highest was kept) counts that
/// level as the highest reached.
/// </remarks>
/// <remarks>
/// Contract: one load at a time. A request made while a load is under way, or while the fade window
/// still counts as visible (the 2 s reveal), is refused and changes nothing, the level index included,
/// so a Next pressed twice never skips a level. A stored index outside the list starts as a first launch.
/// A level that fails to load leaves the running scene as it was; the loader reports the error through
/// <see cref="OnLoadFailed"/> and goes back to the last level that loaded.
/// </remarks>
public sealed class LevelLoader : Component
{
    /// <summary>The settings key of the index of the level last made active.</summary>
    public const string LEVEL_SAVE_KEY = "LAST_PLAYED_LEVEL";

    /// <summary>The settings key of the highest index of a level made active; it never goes down.</summary>
    public const string REACHED_LEVEL_SAVE_KEY = "HIGHEST_REACHED_LEVEL";

    /// <summary>The name of the scene the game starts in.</summary>
    public const string LoaderSceneName = "InitialSceneLoader";

    /// <summary>Seconds of real time the reveal of a level takes.</summary>
    public const float RevealDuration = 2f;

    /// <summary>Seconds of real time a load error stays on screen.</summary>
    public const float ErrorShownFor = 6f;

    private static LevelLoader? _instance;
    private static string? _startLevelName;

    [SceneField]
    private LevelsHolder? _levelsHolder;

    [SceneField]
    private UIWindow? _fadeWindow;

    [SceneField]
    private int _currentLevelIndex = -1;

    // Optional: where a load error is shown to the player.
    [SceneField]
    private UIText? _loadErrorText;

    private SceneLoad? _load;
    private int _loadingIndex = -1;
    private bool _loadPending;
    private int _lastGoodIndex = -1;
    private int _reachedIndex = -1;

    // The highest reached as the settings hold it: read at launch (or at the first level start of a loader
    // that did not launch the game), then kept with this loader's own writes, so a level start reads nothing.
    private int? _storedReached;
    private float _errorTimeLeft;

    private readonly Action _onFadeInCompleted;
    private readonly Action<Scene, Scene> _onActiveSceneChanged;

    static LevelLoader() => Engine.RegisterStaticReset(static () =>
    {
        _instance = null;
        _startLevelName = null;
    });

    /// <summary>Creates the component (the scene loader does).</summary>
    public LevelLoader()
    {
        _onFadeInCompleted = LoadCurrentLevel;
        _onActiveSceneChanged = ActiveSceneChanged;
    }

    /// <summary>The registered loader, or null when none is alive.</summary>
    public static LevelLoader? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>
    /// A level of the list to start at instead of the stored one, taken by the loader at launch (the desktop
    /// host's <c>--level</c>); an unknown name is ignored. Cleared when a new engine starts.
    /// </summary>
    public static string? StartLevelName
    {
        get => _startLevelName;
        set => _startLevelName = value;
    }

    /// <summary>Fired with a one-line message when a level fails to load.</summary>
    public Callback<string> OnLoadFailed { get; } = new();

    /// <summary>The level list, empty when the scene left it unset.</summary>
    public IReadOnlyList<string> Levels => _levelsHolder?.Levels ?? (IReadOnlyList<string>)[];

    /// <summary>The index into <see cref="Levels"/> of the level being played or loaded; -1 before any.</summary>
    public int CurrentLevelIndex => _currentLevelIndex;

    /// <summary>
    /// The highest index of <see cref="Levels"/> reached: the stored one at launch or any level made active
    /// since; -1 before any. A stored index past the end of a list that got shorter counts as its last level.
    /// </summary>
    public int ReachedIndex => Math.Min(_reachedIndex, Levels.Count - 1);

    /// <summary>True from an accepted load request until its level is active or its load failed.</summary>
    public bool IsLoading => _loadPending;

    /// <summary>The message of the last failed load, or null.</summary>
    public string? LastLoadError { get; private set; }

    /// <summary>The fade window that covers loads.</summary>
    public UIWindow? FadeWindow => _fadeWindow.IsAlive() ? _fadeWindow : null;

    /// <summary>Advances to the next level (after the last one, to the second entry) and loads it.</summary>
    public void LoadNextLevel(bool ignoreFade)
    {
        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
        int count = Levels.Count;
        if (count == 0 || !CanRequestLoad(ignoreFade, false))
        {
            return;
        }

        int next = _currentLevelIndex + 1;
        if (next > count - 1)
        {
            next = Math.Min(1, count - 1);
        }

        _currentLevelIndex = next;
        FadeToLevel(Levels[next], ignoreFade, false);
    }

    /// <summary>Loads the current level again behind the fade window.</summary>
    public void ReloadLevel()
    {
        if (IsValidIndex(_currentLevelIndex) && CanRequestLoad(false, false))
        {
            FadeToLevel(Levels[_currentLevelIndex], false, false);
        }
    }

    /// <summary>Loads level <paramref name="index"/> of the list behind the fade window (a level chosen from the pause window).</summary>
    public void PlayLevel(int index)
    {
        if (IsValidIndex(index) && CanRequestLoad(false, false))
        {
            _currentLevelIndex = index;
            FadeToLevel(Levels[index], false, false);
        }
    }

    /// <summary>
    /// Forgets the player's progress: the level last played, the highest reached and every level's best
    /// result leave the settings in one write (the player's own choices, sound and the like, stay), and the
    /// game starts again at the first level of the list behind the fade window.
    /// </summary>
    public void ResetProgress()
    {
        Engine.Settings.DeleteKeys(static key => IsProgressKey(key));
        _reachedIndex = -1;
        _storedReached = -1;
        PlayLevel(0);
    }

    /// <summary>True for the settings keys that hold the player's progress through the levels.</summary>
    public static bool IsProgressKey(string key) =>
        key == LEVEL_SAVE_KEY || key == REACHED_LEVEL_SAVE_KEY
        || key.StartsWith(BestResults.STARS_KEY_PREFIX, StringComparison.Ordinal)
        || key.StartsWith(BestResults.TIME_KEY_PREFIX, StringComparison.Ordinal)
        || key.StartsWith(BestResults.HITS_KEY_PREFIX, StringComparison.Ordinal);

    /// <summary>
    /// Loads <paramref name="levelName"/> at once (<paramref name="ignoreFade"/>), or fades the window in
    /// and loads the level at the current index when the fade completes.
    /// </summary>
    public void FadeToLevel(string levelName, bool ignoreFade, bool forceFade)
    {
        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
        if (ignoreFade || FadeWindow is null)
        {
            LoadLevel(levelName);
            return;
        }

        if (!CanRequestLoad(false, forceFade))
        {
            return;
        }

        _loadPending = true;
        FadeWindow.ShowWindow(-1f, forceFade);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Instance is not null && _instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }

        _instance = this;
        _currentLevelIndex = -1;
        if (Engine.Scenes.ActiveScene.Name == LoaderSceneName)
        {
            Launch();
        }

        Engine.Scenes.ActiveSceneChanged.Subscribe(_onActiveSceneChanged);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (_instance == this && FadeWindow is { } window)
        {
            window.OnCompletedFadeInEvent.Subscribe(_onFadeInCompleted);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_errorTimeLeft > 0f)
        {
            _errorTimeLeft -= Time.UnscaledDeltaTime;
            if (_errorTimeLeft <= 0f && _loadErrorText.IsAlive())
            {
                _loadErrorText.Text = "";
            }
        }

        if (_load is not { IsDone: true } load)
        {
            return;
        }

        _load = null;
        if (load.Error is { } error)
        {
            LoadFailed(error.Message.ReplaceLineEndings(" ").Trim());
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_instance != this)
        {
            return;
        }

        Engine.Scenes.ActiveSceneChanged.Unsubscribe(_onActiveSceneChanged);
        if (_fadeWindow.IsAlive())
        {
            _fadeWindow.OnCompletedFadeInEvent.Unsubscribe(_onFadeInCompleted);
        }
    }

    private void Launch()
    {
        // A stored index outside the list (the list got shorter) counts as none.
        int stored = Engine.Settings.HasKey(LEVEL_SAVE_KEY) ? Engine.Settings.GetInt(LEVEL_SAVE_KEY) : -1;
        if (!IsValidIndex(stored))
        {
            stored = -1;
        }

        int start = stored;
        if (_startLevelName is { } name && IndexOf(name) is int requested and >= 0)
        {
            start = requested;
        }

        // Kept as stored even past the end of the list, so that a shorter list never lowers it on disk.
        int reached = Engine.Settings.GetInt(REACHED_LEVEL_SAVE_KEY, -1);
        _storedReached = reached;
        _reachedIndex = Math.Max(stored, reached);

        if (start < 0)
        {
            LoadNextLevel(true);
            return;
        }

        _currentLevelIndex = start;
        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
        LoadLevel(Levels[start]);
    }

    private bool CanRequestLoad(bool ignoreFade, bool forceFade)
    {
        if (_loadPending)
        {
            return false;
        }

        // The fade window ignores a fade-in while it still counts as visible: no load would follow.
        return ignoreFade || forceFade || FadeWindow is not { IsVisible: true };
    }

    private void LoadCurrentLevel()
    {
        if (IsValidIndex(_currentLevelIndex))
        {
            LoadLevel(Levels[_currentLevelIndex]);
        }
    }

    private void LoadLevel(string levelName)
    {
        _loadPending = true;
        _loadingIndex = _currentLevelIndex;
        _load = Engine.Scenes.LoadSceneAsync(levelName);
    }

    private void ActiveSceneChanged(Scene previous, Scene scene)
    {
        if (scene.Name == LoaderSceneName)
        {
            return;
        }

        _loadPending = false;
        FadeWindow?.HideWindow(RevealDuration, true);
        if (!IsValidIndex(_currentLevelIndex))
        {
            return;
        }

        Engine.Analytics.LevelStarted(Levels[_currentLevelIndex]);
        Engine.Settings.SetInt(LEVEL_SAVE_KEY, _currentLevelIndex);
        _lastGoodIndex = _currentLevelIndex;
        // The stored highest takes part too: a loader that did not launch the game never lowers it.
        int storedReached = _storedReached ??= Engine.Settings.GetInt(REACHED_LEVEL_SAVE_KEY, -1);
        _reachedIndex = Math.Max(Math.Max(_reachedIndex, storedReached), _currentLevelIndex);
        if (_reachedIndex != storedReached)
        {
            Engine.Settings.SetInt(REACHED_LEVEL_SAVE_KEY, _reachedIndex);
            _storedReached = _reachedIndex;
        }
    }

    private void LoadFailed(string message)
    {
        LastLoadError = message;
        _loadPending = false;
        if (_loadErrorText.IsAlive())
        {
            _loadErrorText.Text = message;
            _errorTimeLeft = ErrorShownFor;
        }

        OnLoadFailed.Invoke(message);
        if (IsValidIndex(_lastGoodIndex) && _lastGoodIndex != _loadingIndex)
        {
            // Back to the level that loaded last, still behind the fade window.
            _currentLevelIndex = _lastGoodIndex;
            LoadLevel(Levels[_lastGoodIndex]);
            return;
        }

        // Nothing better to go back to: the running scene stays, uncovered.
        _currentLevelIndex = _lastGoodIndex;
        FadeWindow?.HideWindow(-1f, true);
    }

    private bool IsValidIndex(int index) => index >= 0 && index < Levels.Count;

    /// <summary>The index of the level <paramref name="name"/> in <see cref="Levels"/>, or −1.</summary>
    public int IndexOf(string name)
    {
        IReadOnlyList<string> levels = Levels;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
