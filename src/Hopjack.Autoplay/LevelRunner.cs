using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Autoplay;

/// <summary>
/// Plays levels one after another in one headless engine with an <see cref="Autoplayer"/> as the finger, at
/// fixed steps of 1/60 s: each level until it is won or its budget of game time is spent. A level of the list
/// is started through the level loader as the game moves between levels (behind its fade); any other scene
/// is loaded directly and, having no loader to retry it, is loaded again by the runner after a failure.
/// </summary>
/// <remarks>
/// The engine must have been made with the autoplayer as its touch source (and, for repeatable runs,
/// <see cref="EngineOptions.FinishLoadsInTheirFrame"/>). The runner drives the frames; the autoplayer decides
/// alone what the finger does, and the runner leaves the "Next" button to it only when told to.
/// </remarks>
public sealed class LevelRunner
{
    /// <summary>The fixed frame step, seconds.</summary>
    public const float Dt = 1f / 60f;

    // Frames a level is given to become the active scene once asked for (the fade in and the load).
    private const int LoadFrameLimit = 600;

    private readonly Engine _engine;
    private readonly Autoplayer _player;

    /// <summary>Runs levels in <paramref name="engine"/>, whose touch source is <paramref name="player"/>.</summary>
    public LevelRunner(Engine engine, Autoplayer player)
    {
        _engine = engine;
        _player = player;
        player.Attach(engine);
        player.PressNext = false;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Game seconds run so far, over every level.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Called after every frame (for a recording or a check); may be null.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Called with the index whenever the runner itself asks the loader for a level (not a touch); may be null.</summary>
    public Action<int>? LevelRequested { get; set; }

    /// <summary>The level list of the loader scene, or empty when there is no loader.</summary>
    public IReadOnlyList<string> Levels => LevelLoader.Instance?.Levels ?? [];

    /// <summary>
    /// Plays <paramref name="level"/> until it is won or <paramref name="budgetSeconds"/> of game time are spent
    /// (retries included).
    /// </summary>
    public LevelResult Play(string level, float budgetSeconds)
    {
        int retriesBefore = _player.Retries;
        if (!Start(level))
        {
            return new LevelResult(level, false, 0f, 0, "the level did not start");
        }

        double gameTime = 0;
        int failFrames = 0;

        // Game time stands still in a pause and crawls in an aim: the frames are capped too.
        long frameLimit = (long)(budgetSeconds / Dt * 4f);
        for (long frame = 0; gameTime < budgetSeconds && frame < frameLimit; frame++)
        {
            RunFrame();
            gameTime += _engine.Time.DeltaTime;
            GameStates state = GameManager.CurrentGameState;
            if (state == GameStates.Win && _engine.Scenes.ActiveScene.Name == level)
            {
                int stars = GameManager.Instance?.CurrentLevel?.Score?.Stars ?? 0;
                return new LevelResult(level, true, (float)gameTime, _player.Retries - retriesBefore, null, stars);
            }

            // A scene outside the list has no loader to take the retry: load it again as the button would.
            failFrames = state is GameStates.Fail or GameStates.Pause ? failFrames + 1 : 0;
            if (failFrames > 240 && LevelLoader.Instance is null)
            {
                failFrames = 0;
                _engine.Scenes.LoadScene(level);
            }
        }

        return new LevelResult(level, false, (float)gameTime, _player.Retries - retriesBefore, null);
    }

    /// <summary>Brings <paramref name="level"/> up as the active scene without playing it; false when it did not come up.</summary>
    public bool Begin(string level) => Start(level);

    /// <summary>Runs one frame of the fixed step.</summary>
    public void RunFrame()
    {
        _engine.RunFrame(Dt);
        Frames++;
        GameSeconds += _engine.Time.DeltaTime;
        AfterFrame?.Invoke();
    }

    // Brings level up as the active scene: through the loader when it is one of its levels, else directly.
    private bool Start(string level)
    {
        LevelLoader? loader = LevelLoader.Instance;
        int index = loader?.IndexOf(level) ?? -1;

        bool fresh = _engine.Scenes.ActiveScene.Name == level && GameManager.CurrentGameState is GameStates.None or GameStates.Playing;
        if (fresh)
        {
            return true;
        }

        if (index < 0)
        {
            _engine.Scenes.LoadScene(level);
            return true;
        }

        for (int frame = 0; frame < LoadFrameLimit; frame++)
        {
            if (_engine.Scenes.ActiveScene.Name == level && !loader!.IsLoading && GameManager.CurrentGameState != GameStates.Win)
            {
                return true;
            }

            if (!loader!.IsLoading && LevelLoader.Instance is { } live)
            {
                LevelRequested?.Invoke(index);
                live.PlayLevel(index);
            }

            RunFrame();
        }

        return false;
    }
}
