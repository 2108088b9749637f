/*
 * Runs the level as it stands in the editor, saved or not, by writing its text into a scratch copy
 * of the assets: either in this window or in a separate headless process. A non-null _play means a
 * playtest owns the frame, and StepPlaytest has to be called each frame to advance it. A non-null
 * _proof means the autoplayer is running; Collect gathers its output, and PollProof has to be
 * called until it turns that into _proofResult. It also creates new levels and opens them in place
 * of the present session.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Input;
using Hopjack.Desktop.Rendering;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

internal sealed partial class EditorWindow
{
    private Engine? _play;
    private SceneRenderer? _renderer;
    /// <summary>
    /// Held for as long as the engine lives, because the engine's asset root points into it.
    /// </summary>
    private ScratchAssets? _playAssets;
    private Process? _proof;
    private ScratchAssets? _proofAssets;
    /// <summary>
    /// Written by the process's output callbacks and read by PollProof, so both lock on the builder
    /// itself.
    /// </summary>
    private readonly System.Text.StringBuilder _proofOutput = new();
    /// <summary>
    /// The outcome of the last proof; null before the first one, while one runs, and after a new
    /// level is made.
    /// </summary>
    private ProofResult? _proofResult;

    /// <summary>What the autoplayer made of the level: the line to show, and whether it won.</summary>
    internal sealed record ProofResult(bool Won, string Text);

    // ---- F5: play the level as edited, in this window; Esc comes back ----

    private void StartPlaytest()
    {
        try
        {
            // Each piece is stored in its field as soon as it exists, so if a later step throws,
            // EndPlaytest can release what was already made.
            _playAssets = ScratchAssets.Create(_assetRoot, _session.Name, _session.Document.Text);
            var devices = new DeviceInput(_input.Fingers, _input.ControlSource, new HostPause());
            _play = new Engine(new EngineOptions
            {
                AssetRoot = _playAssets.Root,
                ComponentAssemblies = GameLauncher.GameAssemblies,
                TouchSource = devices,
                Analytics = new MemoryAnalytics(),
                Log = line => _error.WriteLine("hopjack: " + line),
            });
            // The engine needs its touch source when it is built, and the source needs the engine,
            // so the link back is made afterwards, before the scene loads.
            devices.Attach(_play);
            _play.Scenes.LoadScene(_session.Name);
            _renderer = new SceneRenderer();
            Say("Playing the level as edited: Esc comes back to the editor.");
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EndPlaytest();
            Say("The level cannot be played: " + e.Message.ReplaceLineEndings(" ").Trim());
        }
    }

    /// <summary>Plays one frame of the level when it is being played; false when the editor has the frame.</summary>
    private bool StepPlaytest(float dt)
    {
        if (_play is null)
        {
            return false;
        }
        _input.SampleForGame();
        // Set on each frame so the game follows a window that is resized during play.
        _play.Screen.Width = Raylib.GetRenderWidth();
        _play.Screen.Height = Raylib.GetRenderHeight();
        bool back = false;
        try
        {
            // The engine calls this back to draw within its own frame, so drawing has to begin and
            // end inside it.
            _play.RunFrame(dt, () =>
            {
                Raylib.BeginDrawing();
                _renderer!.Draw(_play);
                Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), 22, new Color(0, 0, 0, 140));
                Raylib.DrawText($"Playing {_session.Name} from the editor · Esc: back to the editor", 8, 4, FontSize, Color.White);
                // The conditions are tested in order, so the screen is saved only on the requested
                // frame, and the flag is set only if that save fails.
                if (_options.ScreenshotPath is { } path && _options.Frames == _frame && !WindowLoop.SaveScreen(path))
                {
                    _screenshotFailed = true;
                }
                Raylib.EndDrawing();
            });
            // Escape and the game's own request to quit are only noted here; the engine is
            // disposed after RunFrame has returned, not in the middle of its frame.
            foreach (KeyPress press in _input.ControlSource.Controls.KeysPressed)
            {
                back |= press.Key == KeyboardKey.Escape;
            }
            if (_play.QuitRequested)
            {
                back = true;
            }
        }
        catch (SceneDataException e)
        {
            Say("The level stopped: " + e.Message.ReplaceLineEndings(" ").Trim());
            back = true;
        }
        if (back)
        {
            EndPlaytest();
            // The keys of the frame that left the game are the game's, not the editor's.
            Say("Back in the editor, where you were.");
        }
        // True even when the playtest has just ended, so the editor leaves this frame alone and
        // takes over on the next.
        return true;
    }

    /// <summary>
    /// Releases the users before what they use: renderer, engine, then the assets. It copes with a
    /// half-finished start, and a second call does nothing, because each field is checked and then
    /// set to null.
    /// </summary>
    private void EndPlaytest()
    {
        _renderer?.Dispose();
        _renderer = null;
        _play?.Dispose();
        _play = null;
        _playAssets?.Dispose();
        _playAssets = null;
    }

    // ---- Prove: the autoplayer plays the level as edited, headless, in a process of its own ----

    private void StartProof()
    {
        // One proof at a time: a second request is ignored until EndProof clears the field.
        if (_proof is not null)
        {
            return;
        }
        _proofResult = null;
        _proofOutput.Clear();
        try
        {
            _proofAssets = ScratchAssets.Create(_assetRoot, _session.Name, _session.Document.Text);
            ProcessStartInfo start = ProofCommand(_proofAssets.Root, _session.Name);
            _proof = new Process { StartInfo = start };
            // Both streams are read in the background, because a child blocks once a redirected
            // pipe that nobody reads is full.
            _proof.OutputDataReceived += (_, e) => Collect(e.Data);
            _proof.ErrorDataReceived += (_, e) => Collect(e.Data);
            _proof.Start();
            _proof.BeginOutputReadLine();
            _proof.BeginErrorReadLine();
            Say("Proving: the autoplayer plays the level as edited…");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EndProof();
            _proofResult = new ProofResult(false, "The autoplayer could not be started: " + e.Message);
        }
    }

    private void Collect(string? line)
    {
        // .NET signals the end of a stream with a null line.
        if (line is null)
        {
            return;
        }
        // The callbacks for output and errors come on background threads and can overlap.
        lock (_proofOutput)
        {
            _proofOutput.AppendLine(line);
        }
    }

    /// <summary>The host's own headless autoplay run of <paramref name="level"/> in <paramref name="assets"/>.</summary>
    internal static ProcessStartInfo ProofCommand(string assets, string level)
    {
        // Runs the same executable as the editor, so the proof uses the same build of the game.
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started as "dotnet Hopjack.dll": the game's assembly goes first.
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(EditorWindow).Assembly.Location);
        }
        // Passed as separate arguments, so a path with spaces needs no quoting.
        foreach (string arg in (string[])["--autoplay", "--headless", "--level", level, "--assets", assets])
        {
            start.ArgumentList.Add(arg);
        }
        return start;
    }

    /// <summary>Reads the result line of a headless autoplay run of <paramref name="level"/> from its output.</summary>
    internal static ProofResult ReadProof(string level, string output, int exitCode)
    {
        Match m = ResultLine().Match(output);
        // The level's name has to match too. For example, "MyLevel01 result=won game_s=12.5
        // retries=1 stars=3" reads as "Won in 12.5 s of play, 1 retry, 3 stars".
        if (m.Success && m.Groups["name"].Value == level)
        {
            bool won = m.Groups["result"].Value == "won";
            string stars = m.Groups["stars"].Value;
            string retries = m.Groups["retries"].Value;
            return new ProofResult(won, won
                ? $"Won in {m.Groups["seconds"].Value} s of play, {retries} {(retries == "1" ? "retry" : "retries")}, {stars} star{(stars == "1" ? "" : "s")}"
                : $"Lost after {m.Groups["seconds"].Value} s of play, {retries} {(retries == "1" ? "retry" : "retries")}");
        }
        // With no result line, the last non-empty line of output is taken as the reason, and the
        // exit code is used only when there was no output at all.
        string last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? $"exit code {exitCode}";
        return new ProofResult(false, "Not proved: " + last);
    }

    /// <summary>
    /// (?m) lets the line stand anywhere in the output, and the trailing \s* takes in the carriage
    /// return of a Windows line ending.
    /// </summary>
    [GeneratedRegex(@"(?m)^(?<name>\S+) result=(?<result>won|lost) game_s=(?<seconds>[\d.]+) retries=(?<retries>\d+) stars=(?<stars>\d)\s*$")]
    private static partial Regex ResultLine();

    private void PollProof()
    {
        // Covers both no proof and one still running, so this can be called every frame without
        // blocking.
        if (_proof is not { HasExited: true } proof)
        {
            return;
        }
        // The process can be gone while its last lines are still on their way; waiting without a
        // time limit also waits for both streams to reach their end.
        proof.WaitForExit();
        string output;
        lock (_proofOutput)
        {
            output = _proofOutput.ToString();
        }
        // Read before EndProof, since the exit code can't be asked for once the process is
        // disposed.
        _proofResult = ReadProof(_session.Name, output, proof.ExitCode);
        _output.WriteLine($"hopjack: prove {_session.Name}: {_proofResult.Text}");
        EndProof();
    }

    /// <summary>
    /// A child still running is killed, and one that has exited is only released. Clearing _proof
    /// is what lets StartProof begin another.
    /// </summary>
    private void EndProof()
    {
        if (_proof is { HasExited: false } running)
        {
            running.Kill();
        }
        _proof?.Dispose();
        _proof = null;
        _proofAssets?.Dispose();
        _proofAssets = null;
    }

    // ---- New level: the starter yard under a free name, at the end of the level list ----

    private void NewLevel()
    {
        // The present session is replaced below, so unsaved changes would be lost with it.
        if (_session.Unsaved)
        {
            Say("Save this level first (Ctrl+S): a new level opens in its place.");
            return;
        }
        string name = "";
        for (int n = 1; n < 1000; n++)
        {
            // At least two digits: 1 gives MyLevel01 and 100 gives MyLevel100. The first name
            // without a file is taken, so gaps are filled.
            name = $"MyLevel{n:00}";
            if (!File.Exists(Path.Combine(_assetRoot, "levels", name + ".json")))
            {
                break;
            }
        }
        // Opening is tried only after creating has succeeded, and problem holds the message of
        // whichever step failed. The session is untouched until both have worked.
        if (!LevelEditSession.TryCreate(_assetRoot, name, out string problem) || !LevelEditSession.TryOpen(_assetRoot, name, out LevelEditSession? made, out problem))
        {
            Say(problem);
            return;
        }
        _session = made!;
        // The palette is built from the session's templates, so it has to be rebuilt after the
        // swap; the old proof result belongs to the previous level.
        _palette = PaletteEntry.From(_session.Document.Templates);
        _proofResult = null;
        FrameLevel();
        Say($"New level {name}, from the starter yard, is at the end of the level list.");
        _output.WriteLine($"hopjack: made levels/{name}.json");
    }
}
