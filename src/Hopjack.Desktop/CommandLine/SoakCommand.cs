using System.Diagnostics;
using System.Globalization;
using Hopjack.Desktop.Hosting;
using Hopjack.Autoplay;
using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// The soak check: a headless game in which the autoplayer plays the levels of the list one after another, over
/// and over, for a number of minutes of game time (at fixed 1/60 s steps, as fast as the machine runs them).
/// It prints the live objects, the running timers and the managed heap at the start and at the end, and one
/// result line per level played. Any exception out of the game ends the soak with exit code 1.
/// </summary>
internal static class SoakCommand
{
    public const string Verb = "soak";

    public const string Usage = "Usage: Hopjack soak [--minutes N] [--assets DIR]  (N minutes of game time, 60 by default)";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        double minutes = 60;
        string? assets = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--minutes" && i + 1 < args.Count
                && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && m <= 24 * 60)
            {
                minutes = m;
                i++;
            }
            else if (args[i] == "--assets" && i + 1 < args.Count)
            {
                assets = args[++i];
            }
            else
            {
                error.WriteLine($"hopjack: soak: unexpected argument '{args[i]}'. {Usage}");
                return GameLauncher.ExitUsage;
            }
        }

        string? root = assets is null ? AssetLibrary.FindAssetRoot() : Path.GetFullPath(assets);
        if (root is null || !File.Exists(Path.Combine(root, "project.json")))
        {
            error.WriteLine($"hopjack: soak: no assets folder with a project.json{(assets is null ? " next to or above the game" : $" at '{assets}'")}");
            return GameLauncher.ExitFailure;
        }

        try
        {
            return Soak(root, minutes, output);
        }
        catch (Exception e)
        {
            error.WriteLine("hopjack: soak: " + e.GetType().Name + ": " + e.Message.ReplaceLineEndings(" ").Trim());
            error.WriteLine(e.StackTrace);
            return GameLauncher.ExitFailure;
        }
    }

    private static int Soak(string root, double minutes, TextWriter output)
    {
        var player = new Autoplayer();
        using var engine = new Engine(new EngineOptions
        {
            AssetRoot = root,
            ComponentAssemblies = GameLauncher.GameAssemblies,
            TouchSource = player,
            Analytics = new MemoryAnalytics(),
            FinishLoadsInTheirFrame = true,

            // A fault in any hook is a failed soak, not a component quietly switched off.
            RethrowHookExceptions = true,
        });
        GameLauncher.EndRunOnFailedLoads(engine);
        engine.Scenes.LoadScene(LevelLoader.LoaderSceneName);
        var runner = new LevelRunner(engine, player);
        for (int i = 0; i < 600 && engine.Scenes.ActiveScene.Name == LevelLoader.LoaderSceneName; i++)
        {
            runner.RunFrame();
        }

        IReadOnlyList<string> levels = runner.Levels;
        if (levels.Count == 0)
        {
            output.WriteLine("soak: no level list: nothing to play");
            return GameLauncher.ExitFailure;
        }

        var clock = Stopwatch.StartNew();
        output.WriteLine($"soak: {minutes:0.#} minutes of game time over {levels.Count} levels ({string.Join(", ", levels)})");
        runner.RunFrame();
        output.WriteLine("start " + Figures(engine));
        _most = default;
        double budget = minutes * 60;
        int played = 0;
        int won = 0;
        int retries = 0;
        while (runner.GameSeconds < budget)
        {
            Sample(engine);
            string level = levels[played % levels.Count];
            LevelResult result = runner.Play(level, (float)Math.Min(AutoplaySession.LevelBudget, Math.Max(1, budget - runner.GameSeconds)));
            played++;
            won += result.Won ? 1 : 0;
            retries += result.Retries;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result} at_game_s={runner.GameSeconds:0}"));
            output.Flush();
        }

        // The same level as at the start, freshly begun, so that the two lines compare like with like.
        runner.Begin(levels[0]);
        runner.RunFrame();
        output.WriteLine("end   " + Figures(engine));
        output.WriteLine($"most  objects={_most.Objects} timers={_most.Timers} heap_kb={_most.HeapKb} (at the start of a level)");
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak: {played} levels played, {won} won, {retries} retries, {runner.GameSeconds / 60:0.0} game minutes in {clock.Elapsed.TotalSeconds:0} s of wall time ({runner.Frames} frames)"));
        return GameLauncher.ExitOk;
    }

    private static (int Objects, int Timers, long HeapKb) _most;

    // The largest figures seen between levels (without a forced collection, so the heap is the most it held).
    private static void Sample(Engine engine)
    {
        var timers = new List<Timer>();
        engine.FindAll(timers);
        long heapKb = GC.GetTotalMemory(false) / 1024;
        _most = (Math.Max(_most.Objects, engine.ObjectCount), Math.Max(_most.Timers, timers.Count), Math.Max(_most.HeapKb, heapKb));
    }

    // The numbers that must stay bounded over a long run.
    private static string Figures(Engine engine)
    {
        var timers = new List<Timer>();
        engine.FindAll(timers);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"objects={engine.ObjectCount} timers={timers.Count} heap_kb={heap / 1024} scene={engine.Scenes.ActiveScene.Name}");
    }
}
