using Hopjack.Game.Input;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Game.Core;

/// <summary>
/// The single authority over the state of play: announces every state change, starts gameplay, ends a
/// level as won or failed (the first outcome is final), reports outcomes to analytics, points to the
/// running level and holds the physics layers the player, NPCs and projectiles query. The state and the
/// callbacks are class-wide: they outlive the manager and scene loads, and reset with a new engine.
/// </summary>
public sealed class GameManager : Component
{
    private static GameManager? _instance;
    private static GameStates _currentGameState;
    private static GameStates _lastGameState;

    /// <summary>The layer of the player creature; a possessed NPC is moved onto it.</summary>
    public SingleLayer playerLayer = new();

    /// <summary>The layer of free NPCs.</summary>
    public SingleLayer npcLayer = new();

    /// <summary>The layer of walls.</summary>
    public SingleLayer wallLayer = new();

    /// <summary>The layer of walkable ground.</summary>
    public SingleLayer groundLayer = new();

    private LevelController? _currentLevel;

    // Written on every change so that the state can be watched in a debugger; the game never reads it.
    private GameStates _debugCurrentState;

    // While paused: the time scale to give back on resume (easings that run on in real time update it),
    // and whether the stick was live when the pause began.
    private float _timeScaleBeforePause = 1f;
    private bool _inputEnabledBeforePause;

    static GameManager() => Engine.RegisterStaticReset(static () =>
    {
        _instance = null;
        _currentGameState = GameStates.None;
        _lastGameState = GameStates.None;
        OnGameplayStart.Clear();
        OnWinLevel.Clear();
        OnGameStateChanged.Clear();
    });

    /// <summary>Fired when gameplay starts (input is already enabled).</summary>
    public static Callback OnGameplayStart { get; } = new();

    /// <summary>Fired when the level is won, after the state change and after input was disabled.</summary>
    public static Callback OnWinLevel { get; } = new();

    /// <summary>Fired after every state change with (previous state, new state).</summary>
    public static Callback<GameStates, GameStates> OnGameStateChanged { get; } = new();

    /// <summary>The registered manager, or null when none is alive.</summary>
    public static GameManager? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>The current state of play.</summary>
    public static GameStates CurrentGameState => _currentGameState;

    /// <summary>The state before the most recent change.</summary>
    public static GameStates LastGameState => _lastGameState;

    /// <summary>The level registered through <see cref="RegisterLevel"/>, if it is still alive.</summary>
    public LevelController? CurrentLevel => _currentLevel.IsAlive() ? _currentLevel : null;

    internal GameStates DebugCurrentState => _debugCurrentState;

    /// <summary>
    /// Moves to <paramref name="gameState"/>. Entering <see cref="GameStates.Playing"/> from any state but
    /// <see cref="GameStates.Pause"/> starts gameplay before <see cref="OnGameStateChanged"/> fires.
    /// Changing to the current state does nothing.
    /// </summary>
    public void ChangeGameState(GameStates gameState)
    {
        if (gameState == _currentGameState)
        {
            return;
        }

        _lastGameState = _currentGameState;
        _currentGameState = gameState;
        if (gameState == GameStates.Playing && _lastGameState != GameStates.Pause)
        {
            StartGameplay();
        }

        _debugCurrentState = gameState;
        OnGameStateChanged.Invoke(_lastGameState, _currentGameState);
    }

    /// <summary>Enables input, then fires <see cref="OnGameplayStart"/>.</summary>
    public void StartGameplay()
    {
        InputController.Instance?.EnableInput();
        OnGameplayStart.Invoke();
    }

    /// <summary>
    /// Ends the level as won and reports its stars and time; does nothing unless the state is
    /// <see cref="GameStates.Playing"/>.
    /// </summary>
    public void LevelWin()
    {
        if (_currentGameState != GameStates.Playing)
        {
            return;
        }

        // Judged first, so that the win window finds the stars ready when the state change shows it.
        LevelScore? score = CurrentLevel?.Judge();
        ChangeGameState(GameStates.Win);
        InputController.Instance?.DisableInput();
        OnWinLevel.Invoke();
        Engine.Analytics.LevelCompleted(score?.Stars, score?.Seconds);
    }

    /// <summary>Ends the level as failed; does nothing unless the state is <see cref="GameStates.Playing"/>.</summary>
    public void LevelFail()
    {
        if (_currentGameState != GameStates.Playing)
        {
            return;
        }

        ChangeGameState(GameStates.Fail);
        InputController.Instance?.DisableInput();
        Engine.Analytics.LevelFailed();
    }

    /// <summary>
    /// Pauses a level in play: enters <see cref="GameStates.Pause"/>, stops game time (time scale 0) and
    /// switches the stick off. Does nothing outside <see cref="GameStates.Playing"/>.
    /// </summary>
    public void Pause()
    {
        if (_currentGameState != GameStates.Playing)
        {
            return;
        }

        _timeScaleBeforePause = Time.TimeScale;
        InputController? input = InputController.Instance;
        _inputEnabledBeforePause = input?.InputEnabled == true;
        input?.DisableInput();
        Time.TimeScale = 0f;
        ChangeGameState(GameStates.Pause);
    }

    /// <summary>
    /// Leaves <see cref="GameStates.Pause"/> for <see cref="GameStates.Playing"/> without restarting
    /// gameplay: the time scale and the stick come back as they were. Does nothing unless paused.
    /// </summary>
    public void Resume()
    {
        if (_currentGameState != GameStates.Pause)
        {
            return;
        }

        Time.TimeScale = _timeScaleBeforePause;
        if (_inputEnabledBeforePause)
        {
            InputController.Instance?.EnableInput();
        }

        ChangeGameState(GameStates.Playing);
    }

    /// <summary>Pauses while playing, resumes while paused; other states ignore it (the Esc key).</summary>
    public void TogglePause()
    {
        if (_currentGameState == GameStates.Pause)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>
    /// Records the running level and enters <see cref="GameStates.Playing"/>. A level that starts while
    /// the game is still paused (a retry or a level chosen from the pause window) leaves the pause first,
    /// so that its gameplay starts.
    /// </summary>
    public void RegisterLevel(LevelController levelController)
    {
        _currentLevel = levelController;
        if (_currentGameState == GameStates.Pause)
        {
            Time.TimeScale = _timeScaleBeforePause;
            ChangeGameState(GameStates.None);
        }

        ChangeGameState(GameStates.Playing);
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }

        _instance = this;
        _currentGameState = GameStates.None;
        Time.TargetFrameRate = 60;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // A duplicate waiting for its destruction at the end of the frame does nothing.
        if (_instance != this)
        {
            return;
        }

        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Easings keep running in real time while paused: take what they set as the scale to resume
        // with, and hold the game still.
        if (_currentGameState == GameStates.Pause && Time.TimeScale != 0f)
        {
            _timeScaleBeforePause = Time.TimeScale;
            Time.TimeScale = 0f;
        }
    }
}
