using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Input;
using Hopjack.Platform.Scenes;
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

/// <summary>The host's side of <c>--edit NAME</c>: finds the level, checks the display, and runs the editor's window.</summary>
internal static class EditorLauncher
{
    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        string? assets = options.Assets is null ? AssetLibrary.FindAssetRoot() : Path.GetFullPath(options.Assets);
        if (assets is null || !Directory.Exists(assets))
        {
            error.WriteLine(assets is null ? "hopjack: no assets folder with a project.json next to or above the game" : $"hopjack: no assets folder '{assets}'");
            return GameLauncher.ExitFailure;
        }
        if (!LevelEditSession.TryOpen(assets, options.Edit!, out LevelEditSession? session, out string problem))
        {
            error.WriteLine("hopjack: --edit: " + problem);
            return GameLauncher.ExitFailure;
        }
        if (DisplayProbe.FindWindowProblem(Environment.GetEnvironmentVariable, out XConnection? display) is { } noDisplay)
        {
            error.WriteLine("hopjack: " + noDisplay);
            return GameLauncher.ExitFailure;
        }
        // Held until the window has closed, as the game's is.
        using XConnection? held = display;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        EditorInput input;
        if (options.TouchScript is { } text && TouchScript.TryParse(text, Raylib.GetRenderHeight, out TouchScript script, out _))
        {
            input = new EditorInput(script, script, mouse: null);
        }
        else
        {
            var mouse = new MouseTouchSource();
            input = new EditorInput(mouse, new RaylibControls(), mouse);
        }
        using var window = new EditorWindow(assets, session!, options, input, output, error);
        return window.Run();
    }

    /// <summary>
    /// Opens <paramref name="level"/> in the editor in the game's own window, which is open, after the game's
    /// <paramref name="frame"/> frames (a script's steps and <c>--frames</c> go on counting from there).
    /// </summary>
    public static int RunInOpenWindow(string assets, string level, int frame, HostOptions options, EditorInput input, TextWriter output, TextWriter error)
    {
        if (!LevelEditSession.TryOpen(assets, level, out LevelEditSession? session, out string problem))
        {
            error.WriteLine("hopjack: the level cannot be edited: " + problem);
            return GameLauncher.ExitFailure;
        }
        using var window = new EditorWindow(assets, session!, options, input, output, error) { FirstFrame = frame };
        return window.Run();
    }
}
