using System.Globalization;
using Hopjack.Desktop.Hosting;
using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// <c>Hopjack bench [--frames N]</c>: plays every level of the level list, then the crowd stress scenes,
/// headless at a fixed step of 1/60 s, and prints one line of frame cost per scene:
/// <c>NAME median_ms=… p99_ms=… max_ms=… bytes_per_frame=… load_ms=…</c>, then the process's peak
/// working set (<c>peak_working_set_mb=…</c>). Each scene runs in an engine of its own
/// after a warm-up (<see cref="FrameCostReport.WarmUpFrames"/> frames unless asked otherwise), with the bench's touches
/// (<see cref="BenchInput"/>); nothing is written to the player's data folder.
/// </summary>
internal static class BenchCommand
{
    public const string Verb = "bench";

    public const int DefaultFrames = 600;

    /// <summary>Real time left after the warm-up for the runtime to finish optimising the code that ran hot.</summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);

    /// <summary>The stress scenes of assets/levels, by crowd size, and the names their lines carry.</summary>
    public static readonly (string Scene, string Name)[] StressScenes = [("Stress200", "stress200"), ("Stress400", "stress400")];

    public const string Usage = """
        Usage: Hopjack bench [--frames N] [--warm-up N] [--only NAME] [--alloc-profile] [--assets DIR]
          plays each level of the level list, then the stress scenes of 200 and 400 NPCs, headless at
          1/60 s for N frames (default 600) after a warm-up, and prints per scene
          NAME median_ms=... p99_ms=... max_ms=... bytes_per_frame=... load_ms=...
          then the process's peak working set, peak_working_set_mb=...
          (what the autoplayer spends choosing its touches is not counted)
          --warm-up N   frames played before measuring (default 120)
          --only NAME   measure only the level or stress scene NAME
          --alloc-profile  under each line, the bytes per frame of each frame pass by component or
                        system type (the counting slows the frames: their times are not the game's),
                        then how many frames allocated and the largest three
        """;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!TryParse(args, out int frames, out int warmUp, out string? only, out string? assets, out bool profile, out bool help, out string problem))
        {
            error.WriteLine("hopjack bench: " + problem);
            return GameLauncher.ExitUsage;
        }

        if (help)
        {
            output.WriteLine(Usage);
            return GameLauncher.ExitOk;
        }

        string? root = assets is null ? AssetLibrary.FindAssetRoot() : Path.GetFullPath(assets);
        if (root is null || !File.Exists(Path.Combine(root, "project.json")))
        {
            error.WriteLine("hopjack bench: no assets folder with a project.json" + (root is null ? " next to or above the game" : $" at '{root}'"));
            return GameLauncher.ExitFailure;
        }

        try
        {
            // Start-up work a player's game does behind the loader scene, done before anything is measured.
            CodeWarmUp.Run();
            List<(string Scene, string Name)> scenes = ScenesToMeasure(root, error);
            if (only is not null)
            {
                scenes = scenes.FindAll(s => s.Name == only || s.Scene == only);
                if (scenes.Count == 0)
                {
                    error.WriteLine($"hopjack bench: no level or stress scene named '{only}'");
                    return GameLauncher.ExitUsage;
                }
            }

            foreach ((string scene, string name) in scenes)
            {
                FrameCostReport report = Measure(root, scene, frames, warmUp, error, out double loadMs, profile ? new FrameAllocations() : null, out FrameAllocations? meter);
                output.WriteLine(Line(name, report, loadMs));
                if (meter is not null)
                {
                    WriteProfile(output, meter, frames);
                    output.WriteLine(AllocatingFrames(report));
                }
            }

            using var process = System.Diagnostics.Process.GetCurrentProcess();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak_working_set_mb={process.PeakWorkingSet64 / (1024.0 * 1024.0):F1}"));
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine("hopjack bench: " + e.Message.ReplaceLineEndings(" ").Trim());
            return GameLauncher.ExitFailure;
        }

        return GameLauncher.ExitOk;
    }

    /// <summary>
    /// One scene's line: median, 99th percentile and worst frame in milliseconds, mean bytes allocated per
    /// frame, and the milliseconds from the scene's load request to the end of its first frame.
    /// </summary>
    public static string Line(string name, FrameCostReport report, double loadMs)
    {
        long total = 0;
        foreach (long b in report.Allocated)
        {
            total += b;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{name} median_ms={report.Percentile(0.5):F3} p99_ms={report.Percentile(0.99):F3} max_ms={report.Milliseconds[^1]:F3} bytes_per_frame={total / (double)report.Allocated.Length:F1} load_ms={loadMs:F1}");
    }

    /// <summary>The levels of the level list in play order, then the stress scenes that exist.</summary>
    public static List<(string Scene, string Name)> ScenesToMeasure(string root, TextWriter error, int stressUpTo = int.MaxValue)
    {
        var scenes = new List<(string, string)>();
        using (Engine probe = NewEngine(root, "", error, out _))
        {
            if (File.Exists(Path.Combine(root, "levels", LevelChoice.LevelListName + ".json")))
            {
                foreach (string level in probe.Assets.LoadData<LevelsHolder>(LevelChoice.LevelListName).Levels)
                {
                    scenes.Add((level, level));
                }
            }
        }

        foreach ((string scene, string name) in StressScenes)
        {
            if (int.Parse(scene.AsSpan("Stress".Length), CultureInfo.InvariantCulture) <= stressUpTo
                && File.Exists(Path.Combine(root, "levels", scene + ".json")))
            {
                scenes.Add((scene, name));
            }
        }

        return scenes;
    }

    /// <summary>The allocation profile's lines under a scene's line: bytes per frame by pass and type, largest first.</summary>
    private static void WriteProfile(TextWriter output, FrameAllocations meter, int frames)
    {
        foreach ((string pass, Type? type, long bytes) in meter.Largest())
        {
            string where = type is null ? pass : $"{pass} {type.Name}";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {where} bytes_per_frame={bytes / (double)frames:F1}"));
        }
    }

    /// <summary>
    /// The profile's last line: how many of the measured frames allocated at all, and the largest of them
    /// (a win's one frame, with its save and its window, next to a trickle over many frames).
    /// </summary>
    public static string AllocatingFrames(FrameCostReport report)
    {
        const int Largest = 3;
        var allocating = new List<long>();
        foreach (long b in report.Allocated)
        {
            if (b > 0)
            {
                allocating.Add(b);
            }
        }

        allocating.Sort(static (a, b) => b.CompareTo(a));
        string largest = string.Join(",", allocating.GetRange(0, Math.Min(Largest, allocating.Count)).ConvertAll(b => b.ToString(CultureInfo.InvariantCulture)));
        return string.Create(CultureInfo.InvariantCulture, $"  frames_allocating={allocating.Count}/{report.Allocated.Length} largest_frames_bytes={(largest.Length > 0 ? largest : "-")}");
    }

    private static FrameCostReport Measure(string root, string scene, int frames, int warmUp, TextWriter error, out double loadMs, FrameAllocations? profile, out FrameAllocations? meter)
    {
        using Engine engine = StartScene(root, scene, error, out MeteredTouchSource input, out long requested);
        int loadFrames = RunToFirstFrame(engine, scene, requested, input, out loadMs);

        // Half the warm-up, a pause in which the runtime re-compiles what ran hot, the other half, another
        // pause: the measured frames run the code a player gets after a few seconds of play. The frames of
        // the load count as warm-up frames.
        int firstHalf = Math.Max(0, (warmUp / 2) - loadFrames);
        engine.RunFrames(firstHalf, 1f / 60f);
        Thread.Sleep(Settle);
        engine.RunFrames(Math.Max(0, warmUp - loadFrames - firstHalf), 1f / 60f);
        Thread.Sleep(Settle);

        // What earlier scenes left behind is collected now, not in the middle of this one's frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        engine.AllocationMeter = profile;
        meter = profile;
        return FrameCostReport.Measure(engine, frames, 0, input);
    }

    /// <summary>
    /// Plays the frames up to and including the first one of <paramref name="scene"/> (a level starts
    /// behind the loader scene, which asks for it in one of its frames) and measures the load: from the
    /// request (<paramref name="requested"/> for a scene loaded directly, else the start of the frame in
    /// which the loader swapped it in) to the end of the scene's first frame, the pools' prewarm and the
    /// first-frame hooks included, less what the autoplayer spent choosing touches. Returns the frames played.
    /// </summary>
    private static int RunToFirstFrame(Engine engine, string scene, long requested, MeteredTouchSource input, out double loadMs)
    {
        const float dt = 1f / 60f;
        const int MostFrames = 600;
        long start = requested;
        long inputTicks = input.Ticks;
        int frames = 0;
        while (engine.Scenes.ActiveScene.Name != scene && frames < MostFrames)
        {
            start = System.Diagnostics.Stopwatch.GetTimestamp();
            inputTicks = input.Ticks;
            engine.RunFrame(dt);
            frames++;
        }

        engine.RunFrame(dt);
        frames++;
        long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start - (input.Ticks - inputTicks);
        loadMs = ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        return frames;
    }

    /// <summary>A fresh engine playing <paramref name="scene"/> (a level through the loader scene) with the bench's touches.</summary>
    public static Engine StartScene(string root, string scene, TextWriter error) => StartScene(root, scene, error, out _, out _);

    /// <summary>
    /// A fresh engine playing <paramref name="scene"/> with the bench's touches, read through
    /// <paramref name="input"/>, which counts what producing them costs; <paramref name="requested"/> is
    /// the time stamp of the first load request.
    /// </summary>
    public static Engine StartScene(string root, string scene, TextWriter error, out MeteredTouchSource input, out long requested)
    {
        Engine engine = NewEngine(root, scene, error, out input);
        try
        {
            GameLauncher.EndRunOnFailedLoads(engine);
            requested = System.Diagnostics.Stopwatch.GetTimestamp();
            engine.Scenes.LoadScene(LevelChoice.StartScene(engine, scene));
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    private static Engine NewEngine(string root, string scene, TextWriter error, out MeteredTouchSource input)
    {
        Engine? started = null;
        input = new MeteredTouchSource(BenchInput.For(scene, () => started));
        var engine = new Engine(new EngineOptions
        {
            AssetRoot = root,
            ComponentAssemblies = GameLauncher.GameAssemblies,
            DataFolder = null,
            TouchSource = input,
            Analytics = new MemoryAnalytics(),
            Log = line => error.WriteLine("hopjack bench: " + line),
            FinishLoadsInTheirFrame = true,
        });
        started = engine;
        return engine;
    }

    private static bool TryParse(IReadOnlyList<string> args, out int frames, out int warmUp, out string? only, out string? assets, out bool profile, out bool help, out string error)
    {
        profile = false;
        frames = DefaultFrames;
        warmUp = FrameCostReport.WarmUpFrames;
        only = null;
        assets = null;
        help = false;
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 0 ? args[i + 1] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--alloc-profile":
                    profile = true;
                    break;
                case "--frames" or "--warm-up" or "--only" or "--assets" when value is null:
                    error = $"{arg} needs a value";
                    return false;
                case "--frames":
                    i++;
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of frames of at least 1, not '{value}'";
                        return false;
                    }

                    break;
                case "--warm-up":
                    i++;
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out warmUp))
                    {
                        error = $"--warm-up needs a whole number of frames, not '{value}'";
                        return false;
                    }

                    break;
                case "--only":
                    i++;
                    only = value;
                    break;
                case "--assets":
                    i++;
                    assets = value;
                    break;
                default:
                    error = $"unknown option '{arg}' (try bench --help)";
                    return false;
            }
        }

        return true;
    }
}
