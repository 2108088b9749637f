/*
 * Measures drawing speed with a real window, one scene after another. Run finds the asset folder,
 * opens the window and passes each scene from BenchCommand.ScenesToMeasure to Measure, printing
 * one line per scene as it finishes. Measure gives the scene its own engine and renderer, runs
 * warm-up frames off the clock, then times the requested number through Frame. The window must
 * exist before a renderer is made and outlive it, which is why CloseWindow sits in Run's finally.
 */
using System.Diagnostics;
using System.Globalization;
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Rendering;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Raylib_cs;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// <c>Hopjack --bench-render [--frames N]</c>: opens a 1280×720 window with the frame-rate cap lifted and,
/// for every level of the level list and the 200-NPC stress scene, plays and draws N frames (default
/// 300) after a warm-up, each frame one fixed step of 1/60 s of game time, and prints <c>NAME fps=…</c>:
/// frames drawn per second of real time, simulation and drawing together.
/// </summary>
internal static class BenchRender
{
    public const int Width = 1280;
    public const int Height = 720;
    public const int DefaultFrames = 300;

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        string? root = options.Assets is null ? AssetLibrary.FindAssetRoot() : Path.GetFullPath(options.Assets);
        if (root is null || !File.Exists(Path.Combine(root, "project.json")))
        {
            // A null root means the search found nothing; otherwise the message names the folder
            // that lacks project.json.
            error.WriteLine("hopjack: no assets folder with a project.json" + (root is null ? " next to or above the game" : $" at '{root}'"));
            return GameLauncher.ExitFailure;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, WindowLoop.Title + " bench");
        // Returning here skips the finally below, so CloseWindow runs only for a window that
        // opened.
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("hopjack: the window could not be opened (an OpenGL 3.3 display is needed)");
            return GameLauncher.ExitFailure;
        }

        try
        {
            // Created hidden, the window is shown only once it is known to be ready.
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetTargetFPS(0);
            int frames = options.Frames ?? DefaultFrames;
            foreach ((string scene, string name) in BenchCommand.ScenesToMeasure(root, error, stressUpTo: 200))
            {
                double fps = Measure(root, scene, frames, error);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} fps={fps:F1}"));
            }
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            error.WriteLine("hopjack: " + e.Message.ReplaceLineEndings(" ").Trim());
            return GameLauncher.ExitFailure;
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return GameLauncher.ExitOk;
    }

    private static double Measure(string root, string scene, int frames, TextWriter error)
    {
        using Engine engine = BenchCommand.StartScene(root, scene, error);
        using var renderer = new SceneRenderer();
        // Built once per scene, so the timed loop does not allocate a delegate for each frame.
        Action render = () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(engine);
            // Flushing and swapping by hand replaces EndDrawing, which would also wait for the
            // frame time and poll input; Frame does the polling.
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
        };
        for (int i = 0; i < FrameCostReport.WarmUpFrames; i++)
        {
            Frame(engine, render);
        }

        // The clock starts after the warm-up: 300 frames in 2.5 s give 120.0.
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Frame(engine, render);
        }

        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return seconds > 0 ? frames / seconds : 0;
    }

    private static void Frame(Engine engine, Action render)
    {
        Raylib.PollInputEvents();
        // The size is read anew each frame, so a resized window is drawn at its current pixel
        // size.
        engine.Screen.Width = Raylib.GetRenderWidth();
        engine.Screen.Height = Raylib.GetRenderHeight();
        engine.RunFrame(1f / 60f, render);
    }
}
