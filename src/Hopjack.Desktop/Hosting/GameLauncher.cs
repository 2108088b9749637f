using Hopjack.Desktop.Audio;
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Input;
using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;
using Raylib_cs;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Reads the command line, starts the engine in the asked level and hands it to the window or to
/// a headless loop. Every problem it meets (a bad option, a broken level file, no display) ends
/// the run with one line on standard error and a non-zero exit code.
/// </summary>
internal static class GameLauncher
{
    /// <summary>The scene the game starts in: it loads the level the player reached.</summary>
    public const string LoaderScene = LevelLoader.LoaderSceneName;

    /// <summary>The assemblies whose components scene files name: the engine's, the game's and the host's own.</summary>
    internal static readonly System.Reflection.Assembly[] GameAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly, typeof(GameLauncher).Assembly];

    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (!HostOptionsParser.TryParse(args, out HostOptions options, out string problem))
        {
            error.WriteLine("hopjack: " + problem);
            return ExitUsage;
        }
        if (options.Help)
        {
            output.WriteLine(HostOptionsParser.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            VersionReport.WriteTo(output);
            return ExitOk;
        }

        if (!AutoplaySession.TryCreate(options, out AutoplaySession? autoplay, out options, out problem))
        {
            error.WriteLine("hopjack: " + problem);
            return ExitFailure;
        }

        // From here on every line printed also goes to the log in the data folder, and an error nothing
        // else catches ends the run with a crash report there rather than a stack trace on a terminal
        // the player may never see.
        using var log = HostLog.Open(DataFolderFor(options, autoplay), static () => DateTimeOffset.Now);
        var logged = new LoggedWriter(error, log);
        return CrashGuard.Run(log, logged, () => options.Edit is not null ? Editor.EditorLauncher.Run(options, output, logged) : Play(options, autoplay, output, logged, log));
    }

    private static int Play(HostOptions options, AutoplaySession? autoplay, TextWriter output, TextWriter error, HostLog log)
    {
        bool windowed = !options.Headless && options.FrameCost is null;
        XConnection? display = null;
        if (windowed && DisplayProbe.FindWindowProblem(Environment.GetEnvironmentVariable, out display) is { } noDisplay)
        {
            error.WriteLine("hopjack: " + noDisplay);
            return ExitFailure;
        }

        // The probe's connection stays open until the window has closed, so that the X server does not
        // reset (and refuse the window) between the two.
        using (display)
        {
            return Play(options, autoplay, windowed, output, error, log);
        }
    }

    private static int Play(HostOptions options, AutoplaySession? autoplay, bool windowed, TextWriter output, TextWriter error, HostLog log)
    {
        // The game's code compiles while the loader scene shows, not in the frame of a level's first shot;
        // the measuring runs wait for it, so that nothing they measure shares the processor with it.
        if (options.FrameCost is not null || options.BenchRender)
        {
            CodeWarmUp.Run();
        }
        else if (windowed)
        {
            CodeWarmUp.Start();
        }

        if (options.BenchRender)
        {
            return windowed ? BenchRender.Run(options, output, error) : Fail(error, "--bench-render needs a window; it cannot be combined with --headless or --frame-cost");
        }

        // Raylib's own start-up chatter stays out of the terminal; its warnings and errors do not.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        MouseTouchSource? mouse = windowed ? new Input.MouseTouchSource() : null;
        // A scripted run plays the script's keys and gamepad, not the real ones.
        RaylibControls? keys = windowed && options.TouchScript is null ? new RaylibControls() : null;
        // The sound device outlives the engine's sounds: the player is disposed first.
        using SoundDevice? device = windowed ? SoundDevice.Open(log, error) : null;
        Engine engine;
        DeviceInput? devices;
        RaylibSoundPlayer? sounds;
        Audio.VolumeControl volume;
        TouchScript? script;
        try
        {
            engine = StartEngine(options, mouse, keys, device, autoplay, error, out sounds, out volume, out devices, out script);
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("hopjack: " + OneLine(e.Message));
            return ExitFailure;
        }

        using (sounds)
        using (engine)
        {
            string? settingsProblem = engine.Settings.Problem;
            if (settingsProblem is not null)
            {
                error.WriteLine("hopjack: " + OneLine(settingsProblem));
            }

            EndRunOnFailedLoads(engine);
            try
            {
                if (options.FrameCost is int frames)
                {
                    FrameCostReport.Measure(engine, frames).WriteTo(output);
                    return ExitOk;
                }
                if (autoplay is not null && !windowed)
                {
                    return autoplay.RunHeadless(engine, output, error);
                }

                int code = windowed
                    ? WindowLoop.Run(engine, mouse!, keys, devices!.Controls, options, muted => device!.Muted = muted, volume, sounds, output, error,
                        (level, frame) => Editor.EditorLauncher.RunInOpenWindow(engine.Assets.Root, level, frame, options, script is null ? new Editor.EditorInput(mouse!, keys!, mouse) : new Editor.EditorInput(script, script, mouse: null), output, error))
                    : HeadlessLoop.Run(engine, options.Frames, options.Watch ? new LevelWatcher(engine, error) : null);
                autoplay?.Finish(engine, output, error);
                return code;
            }
            catch (SceneDataException e)
            {
                // A level loaded later (the next level, a retry) can be broken too.
                error.WriteLine("hopjack: " + OneLine(e.Message));
                return ExitFailure;
            }
            finally
            {
                if (engine.Settings.Problem is { } later && later != settingsProblem)
                {
                    error.WriteLine("hopjack: " + OneLine(later));
                }

                if (engine.Analytics is JsonlAnalytics { Problem: { } analyticsProblem })
                {
                    error.WriteLine("hopjack: analytics: " + analyticsProblem);
                }
            }
        }
    }

    /// <summary>
    /// Makes a level the game moves to in the background fail like one loaded at once: the error
    /// leaves the frame loop and the run ends with its line and exit code 1 (the running level was
    /// kept, but a loader scene would wait for it for ever).
    /// </summary>
    internal static void EndRunOnFailedLoads(Engine engine) => engine.Scenes.LoadFailed.Subscribe(static load => throw load.Error!);

    private static Engine StartEngine(HostOptions options, MouseTouchSource? mouse, RaylibControls? keys, SoundDevice? device, AutoplaySession? autoplay, TextWriter error, out RaylibSoundPlayer? sounds, out Audio.VolumeControl volume, out DeviceInput? devices, out TouchScript? script)
    {
        string? dataFolder = DataFolderFor(options, autoplay);
        try
        {
            if (dataFolder is not null)
            {
                Directory.CreateDirectory(dataFolder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game plays on; only what it would remember is lost.
            error.WriteLine($"hopjack: the data folder {dataFolder} cannot be created ({OneLine(e.Message)}); settings and analytics are kept in memory for this run");
            dataFolder = null;
        }
        string assets = options.Assets is null
            ? AssetLibrary.FindAssetRoot() ?? throw new DirectoryNotFoundException("no assets folder with a project.json next to or above the game")
            : Path.GetFullPath(options.Assets);
        if (!Directory.Exists(assets))
        {
            throw new DirectoryNotFoundException($"no assets folder '{assets}'");
        }
        sounds = device is null ? null : new RaylibSoundPlayer(device, Path.Combine(assets, "sounds"), error, options.RecordAudioPath);
        // The game's sounds go through the player's volume keys (M mutes).
        volume = new Audio.VolumeControl(sounds);
        Engine? started = null;
        devices = null;
        ITouchSource? touches = Touches(options, mouse, keys, autoplay, () => started?.Screen.Height ?? 0, ref devices, out script);
        var engine = new Engine(new EngineOptions
        {
            AssetRoot = assets,
            ComponentAssemblies = GameLauncher.GameAssemblies,
            DataFolder = dataFolder,
            TouchSource = touches,
            Analytics = dataFolder is null ? new MemoryAnalytics() : new JsonlAnalytics(dataFolder, static () => DateTimeOffset.UtcNow),
            Sound = sounds is null ? null : volume,
            Log = line => error.WriteLine("hopjack: " + line),

            // A headless run is scripted: it must go through a loader scene the same way every time.
            FinishLoadsInTheirFrame = options.Headless,
        });
        if (sounds is not null)
        {
            sounds.Settings = engine.Settings;
        }
        volume.Settings = engine.Settings;
        started = engine;
        autoplay?.Attach(engine);
        devices?.Attach(engine);
        try
        {
            engine.Scenes.LoadScene(LevelChoice.StartScene(engine, options.Level));
            // A level that fails to load later is reported here; the loader goes back to the last good one.
            LevelLoader.Instance?.OnLoadFailed.Subscribe(message => error.WriteLine("hopjack: " + message));
            return engine;
        }
        catch
        {
            engine.Dispose();
            sounds?.Dispose();
            throw;
        }
    }

    // An autoplayed, recorded or replayed run starts from a fresh game and leaves the player's progress alone.
    private static string? DataFolderFor(HostOptions options, AutoplaySession? autoplay) =>
        autoplay is { RunsFresh: true } ? null : Path.GetFullPath(options.DataDir ?? DataFolder.Default());

    private static int Fail(TextWriter error, string problem)
    {
        error.WriteLine("hopjack: " + problem);
        return ExitUsage;
    }

    /// <summary>
    /// The run's touches: the mouse's (or the script's) finger, with the keys and the gamepad (or the script's)
    /// as one more finger; or the autoplayer's or a replay's, which the keys can still pause.
    /// </summary>
    private static ITouchSource? Touches(HostOptions options, MouseTouchSource? mouse, RaylibControls? keys, AutoplaySession? autoplay, Func<int> screenHeight, ref DeviceInput? devices, out TouchScript? script)
    {
        script = options.TouchScript is { } text && TouchScript.TryParse(text, screenHeight, out TouchScript parsed, out _) ? parsed : null;
        IControlSource? controls = script is null ? keys : script;
        ITouchSource? fingers = script is null ? mouse : script;
        if (controls is null)
        {
            return autoplay is null ? fingers : autoplay.Touches(fingers);
        }

        if (autoplay is { PlaysItsOwnTouches: true })
        {
            return devices = new DeviceInput(autoplay.Touches(fingers), controls, new HostPause());
        }

        devices = new DeviceInput(fingers, controls, new HostPause());
        return autoplay is null ? devices : autoplay.Touches(devices);
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
