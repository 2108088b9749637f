using Hopjack.Desktop.CommandLine;
using Hopjack.Autoplay;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The host's side of <c>--autoplay</c>, <c>--autoplay-all</c>, <c>--record</c> and <c>--replay</c>: picks the
/// touch source (the autoplayer, a replay, or the usual one, recorded or not), plays the headless forms of
/// these runs to their end, and writes the recording. These runs start from a fresh game (settings and
/// analytics in memory unless <c>--data-dir</c> is given) so that they never move the player's own progress,
/// and so that a replay starts from the same state as its recording.
/// </summary>
internal sealed class AutoplaySession
{
    /// <summary>Game seconds a level is given in a headless autoplay run.</summary>
    public const float LevelBudget = 180f;

    private readonly HostOptions _options;
    private readonly TouchRecording? _replay;
    private Autoplayer? _autoplayer;
    private RecordingTouchSource? _recorder;
    private ReplayTouchSource? _player;

    private AutoplaySession(HostOptions options, TouchRecording? replay)
    {
        _options = options;
        _replay = replay;
    }

    /// <summary>
    /// The session for <paramref name="options"/>, or null when none of its options was given; false with one
    /// line when the replay file cannot be read. <paramref name="adjusted"/> starts a replay in its recorded level.
    /// </summary>
    public static bool TryCreate(HostOptions options, out AutoplaySession? session, out HostOptions adjusted, out string error)
    {
        session = null;
        adjusted = options;
        error = "";
        if (!options.Autoplay && !options.AutoplayAll && options.RecordPath is null && options.ReplayPath is null)
        {
            return true;
        }

        TouchRecording? replay = null;
        if (options.ReplayPath is { } path)
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"--replay: cannot read '{path}': {e.Message}";
                return false;
            }

            if (!TouchRecording.TryRead(text, out replay, out string problem))
            {
                error = $"--replay: {path}: {problem}";
                return false;
            }

            adjusted = options with { Level = options.Level ?? replay.StartLevel };
        }

        session = new AutoplaySession(adjusted, replay);
        return true;
    }

    /// <summary>Whether the run keeps settings and analytics in memory (no <c>--data-dir</c> was given).</summary>
    public bool RunsFresh => _options.DataDir is null;

    /// <summary>Whether the run's touches are the autoplayer's or a replay's rather than the player's.</summary>
    public bool PlaysItsOwnTouches => _replay is not null || _options.Autoplay || _options.AutoplayAll;

    /// <summary>The touch source of the run, given the one the host would use otherwise.</summary>
    public ITouchSource? Touches(ITouchSource? usual)
    {
        ITouchSource? source = usual;
        if (_replay is not null)
        {
            source = _player = new ReplayTouchSource(_replay);
        }
        else if (_options.Autoplay || _options.AutoplayAll)
        {
            source = _autoplayer = new Autoplayer(_options.AutoplaySeed);
        }

        if (_options.RecordPath is not null && source is not null)
        {
            source = _recorder = new RecordingTouchSource(source, new TouchRecording { StartLevel = _options.Level });
        }

        return source;
    }

    /// <summary>Binds the session to the started engine: the autoplayer reads its scene, a replay gets its screen.</summary>
    public void Attach(Engine engine)
    {
        _autoplayer?.Attach(engine);
        if (_replay is not null && _options.Headless)
        {
            engine.Screen.Width = _replay.ScreenWidth;
            engine.Screen.Height = _replay.ScreenHeight;
        }
    }

    /// <summary>Plays a headless run of this session to its end; the exit code.</summary>
    public int RunHeadless(Engine engine, TextWriter output, TextWriter error)
    {
        if (_replay is not null)
        {
            return Replay(engine, _replay, output, error);
        }

        int code = GameLauncher.ExitOk;
        if (_autoplayer is { } player && _options.Frames is null)
        {
            var runner = new LevelRunner(engine, player);
            if (_recorder is { } recorder)
            {
                runner.LevelRequested = recorder.NoteLevelRequest;
            }

            code = _options.AutoplayAll ? PlayAll(engine, runner, output) : PlayOne(engine, runner, output);
        }
        else
        {
            int frames = _options.Frames ?? 0;
            for (int i = 0; i < frames; i++)
            {
                engine.RunFrame(LevelRunner.Dt);
            }
        }

        Finish(engine, output, error);
        return code;
    }

    /// <summary>Ends the run: prints its state and writes the recording, if one was asked for.</summary>
    public void Finish(Engine engine, TextWriter output, TextWriter error)
    {
        output.WriteLine("end " + RunState.Describe(engine));
        if (_recorder is null || _options.RecordPath is not { } path)
        {
            return;
        }

        TouchRecording r = _recorder.Recording;
        r.ScreenWidth = engine.Screen.Width;
        r.ScreenHeight = engine.Screen.Height;
        r.EndFrame = _recorder.Frame;
        r.EndState = RunState.Hash(engine);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(path, r.ToString());
            output.WriteLine($"recorded {r.Steps.Count} touches over {r.EndFrame} frames to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"hopjack: --record: cannot write '{path}': {e.Message}");
        }
    }

    private static int PlayOne(Engine engine, LevelRunner runner, TextWriter output)
    {
        // The loader scene picks the level in its first frame.
        for (int i = 0; i < 600 && engine.Scenes.ActiveScene.Name == LevelLoader.LoaderSceneName; i++)
        {
            runner.RunFrame();
        }

        LevelResult result = runner.Play(engine.Scenes.ActiveScene.Name, LevelBudget);
        output.WriteLine(result.ToString());
        return result.Won ? GameLauncher.ExitOk : GameLauncher.ExitFailure;
    }

    private static int PlayAll(Engine engine, LevelRunner runner, TextWriter output)
    {
        for (int i = 0; i < 600 && engine.Scenes.ActiveScene.Name == LevelLoader.LoaderSceneName; i++)
        {
            runner.RunFrame();
        }

        IReadOnlyList<string> levels = runner.Levels;
        if (levels.Count == 0)
        {
            output.WriteLine("no level list: nothing to play");
            return GameLauncher.ExitFailure;
        }

        int won = 0;
        foreach (string level in levels)
        {
            LevelResult result = runner.Play(level, LevelBudget);
            output.WriteLine(result.ToString());
            output.Flush();
            won += result.Won ? 1 : 0;
        }

        output.WriteLine($"won {won} of {levels.Count} levels in {runner.GameSeconds:0.0} game seconds");
        return won == levels.Count ? GameLauncher.ExitOk : GameLauncher.ExitFailure;
    }

    private int Replay(Engine engine, TouchRecording recording, TextWriter output, TextWriter error)
    {
        ReplayTouchSource player = _player!;
        int end = _options.Frames ?? recording.EndFrame ?? ((recording.Steps.Count > 0 ? recording.Steps[^1].Frame : 0) + 600);
        for (int frame = 1; frame <= end; frame++)
        {
            if (player.LevelRequestBefore(frame) is int index and >= 0)
            {
                LevelLoader.Instance?.PlayLevel(index);
            }

            engine.RunFrame(LevelRunner.Dt);
        }

        output.WriteLine("end " + RunState.Describe(engine));
        if (recording.EndState is not ulong expected || _options.Frames is not null)
        {
            return GameLauncher.ExitOk;
        }

        ulong now = RunState.Hash(engine);
        if (now == expected)
        {
            output.WriteLine($"replay: the run ends as recorded (state {now:x16} at frame {end})");
            return GameLauncher.ExitOk;
        }

        error.WriteLine($"hopjack: replay: the run ends in another state than recorded (state {now:x16}, recorded {expected:x16}, at frame {end})");
        return GameLauncher.ExitFailure;
    }
}
