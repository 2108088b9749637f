using System.Globalization;
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Input;
using Hopjack.Desktop.Rendering;
using Hopjack.Desktop.Windowing;
using Hopjack.Platform.Core;
using Hopjack.Platform.Settings;
using Raylib_cs;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The game in a window: a resizable portrait window fitted to the monitor (or where the player left
/// it last time), frames paced on the real clock with the mouse, the keys and the gamepad sampled about
/// every millisecond, the engine's real-time frame with the renderer as its render step, the pause when
/// the window loses focus, and the host's own keys (F11 fullscreen, F12 screenshot, F3 debug views, M and
/// the volume keys, the quit key), which act at the end of the frame that read them, from the real
/// keyboard or from a script's keys. Esc, the gamepad and the keys of play are the input's own
/// (<see cref="DeviceInput"/>).
/// The run ends, with the window's place saved, at the end of the frame in which a way out was taken
/// (<see cref="QuitRequest"/>).
/// </summary>
internal sealed class WindowLoop : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Hopjack";

    private readonly Engine _engine;
    private readonly MouseTouchSource _mouse;
    private readonly RaylibControls? _keys;
    private readonly Controls _controls;
    private readonly HostOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly FramePacer _pacer = new();
    private readonly Action _poll;
    private readonly Action _render;
    private readonly HostPause _pause;
    private readonly FocusWatch _focus;
    private readonly PlacementFile? _placementFile;
    private readonly Audio.VolumeControl _volume;
    private readonly Audio.RaylibSoundPlayer? _sounds;
    private readonly HostOverlay _overlay = new();
    // The tutorial hints, and the places on the screen of those showing, that the volume notice keeps off.
    private readonly List<Hopjack.Game.UI.TutorialHint> _hints = [];
    private readonly List<Hopjack.Platform.UI.RectArea> _hintAreas = [];
    private readonly LevelWatcher? _watcher;
    private double _lastFrameSeconds;
    // The windowed place to remember; read when it may be lost (going fullscreen) and at the end.
    private ScreenRect _windowed;
    private SceneRenderer? _renderer;
    private bool _screenshotKey;
    private readonly QuitRequest _quit = QuitRequest.ListenToSignals();
    private int _frame;
    private string? _screenshotProblem;
    private readonly Func<string, int, int>? _edit;
    private bool _keepWindowedPlace;

    private WindowLoop(Engine engine, MouseTouchSource mouse, RaylibControls? keys, Controls controls, HostOptions options, Action<bool> setMuted, Audio.VolumeControl volume, Audio.RaylibSoundPlayer? sounds, TextWriter output, TextWriter error, Func<string, int, int>? edit)
    {
        _edit = edit;
        _volume = volume;
        _sounds = sounds;
        _engine = engine;
        _mouse = mouse;
        _keys = keys;
        _controls = controls;
        _options = options;
        _output = output;
        _error = error;
        _poll = Poll;
        _render = Render;
        _pause = new HostPause();
        _focus = new FocusWatch(new RaylibFocus(), _pause.RequestPause, setMuted);
        // A scripted run (a screenshot, a frame count) leaves the player's remembered window alone.
        _placementFile = engine.DataFolder is { } data && options.Frames is null ? new PlacementFile(data) : null;
        _watcher = options.Watch ? new LevelWatcher(engine, error) : null;
    }

    /// <summary>
    /// Plays until the window closes; <paramref name="keys"/> is the real keyboard and gamepad (none in a scripted
    /// run), <paramref name="controls"/> the keys the host's own keys are read from, <paramref name="setMuted"/>
    /// silences the game (true) or brings its sound back (false), <paramref name="sounds"/> is the game's sound
    /// player (null without sound), told once a frame of the volumes and of the game's pause. <paramref name="edit"/>
    /// opens a level in the level editor in this window when the game asks for it (the pause window's Edit
    /// button); the run ends with the editor.
    /// </summary>
    public static int Run(Engine engine, MouseTouchSource mouse, RaylibControls? keys, Controls controls, HostOptions options, Action<bool> setMuted, Audio.VolumeControl volume, Audio.RaylibSoundPlayer? sounds, TextWriter output, TextWriter error, Func<string, int, int>? edit = null)
    {
        using var loop = new WindowLoop(engine, mouse, keys, controls, options, setMuted, volume, sounds, output, error, edit);
        return loop.Run();
    }

    private int Run()
    {
        // The window opens hidden: where it goes and how big it is depend on the monitors, which
        // can only be asked once it exists. On macOS the drawing surface is made at the display's
        // full resolution; elsewhere the window is sized in pixels for the monitor's scale instead,
        // because Raylib's own scaling there would also scale the UI, which is laid out in pixels.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }
        Raylib.SetConfigFlags(flags);
        (int width, int height) = _options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            _error.WriteLine("hopjack: the window could not be opened (an OpenGL 3.3 display is needed)");
            return GameLauncher.ExitFailure;
        }
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        WindowIcon.Set();
        PlaceWindow();
        // Frames are paced here, not by Raylib; Esc belongs to the game, not to closing the window.
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_keys is not null && GamepadMappings.Load(_engine.DataFolder) is { } mappingProblem)
        {
            _error.WriteLine("hopjack: " + mappingProblem);
        }
        try
        {
            _renderer = new SceneRenderer { ShowDebugViews = _options.ShowDebugViews };
        }
        catch (InvalidOperationException e)
        {
            _error.WriteLine("hopjack: " + e.Message);
            return GameLauncher.ExitFailure;
        }

        while (!_quit.IsRequested && !_engine.QuitRequested)
        {
            double dt = _pacer.WaitForNextFrame(_engine.Time.TargetFrameRate, _poll);
            _lastFrameSeconds = dt;
            _focus.Update();
            _engine.Screen.Width = Raylib.GetRenderWidth();
            _engine.Screen.Height = Raylib.GetRenderHeight();
            _frame++;
            _watcher?.Poll(dt);
            _engine.Screen.Fullscreen = IsFullscreen;
            _engine.RunFrame((float)dt, _render);
            HandleHostKeys();
            // The music holds while the game is paused; the pause window's own clicks are heard.
            _sounds?.Update(Hopjack.Game.Core.GameManager.CurrentGameState == Hopjack.Game.Core.GameStates.Pause);
            FollowFullscreenSetting();
            if (_screenshotProblem is not null)
            {
                _error.WriteLine("hopjack: " + _screenshotProblem);
                return GameLauncher.ExitFailure;
            }
            if (_options.Frames is int frames && _frame >= frames)
            {
                break;
            }
            if (_engine.EditRequested && _edit is not null)
            {
                // The editor takes the window over (and may widen it); the game's own place is the one remembered.
                // A scripted run's frames go on counting in it.
                ReadWindowedPlace();
                _keepWindowedPlace = true;
                return _edit(_engine.Scenes.ActiveScene.Name, _frame);
            }
        }
        return GameLauncher.ExitOk;
    }

    /// <summary>Samples input; called about every millisecond while a frame waits.</summary>
    private void Poll()
    {
        Raylib.PollInputEvents();
        // Raylib forgets a close request (the title bar's close button) at the next poll, and a
        // frame polls many times.
        if (Raylib.WindowShouldClose())
        {
            _quit.Request();
        }
        Vec2 m = WindowPixels.Mouse();
        // Raylib counts from the top-left, y down; the engine's screen has y up from the bottom-left.
        _mouse.Sample(Raylib.IsMouseButtonDown(MouseButton.Left), new Vec2(m.X, Raylib.GetRenderHeight() - m.Y));
        // Presses only show until the next poll: they are latched here.
        _keys?.Poll();
        // Without a device the recorded output keeps the real clock's pace here too.
        _sounds?.Output?.Pump();
    }

    private void PlaceWindow()
    {
        WindowPlacement? remembered = _placementFile?.Load();
        if (_placementFile?.Problem is { } problem)
        {
            _error.WriteLine("hopjack: " + problem);
        }
        // The first monitor the window layer lists is the main one.
        WindowPlacement start = WindowFit.Choose(DesktopMonitors.Read(), 0, remembered, _options.WindowSize);
        Raylib.SetWindowSize(start.Window.Width, start.Window.Height);
        Raylib.SetWindowPosition(start.Window.X, start.Window.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = start.Window;
        if (start.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Reads the windowed place; a fullscreen or minimised window keeps the one read before.</summary>
    private void ReadWindowedPlace()
    {
        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            Vec2 at = Raylib.GetWindowPosition();
            _windowed = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    private void SavePlacement()
    {
        if (!_keepWindowedPlace)
        {
            ReadWindowedPlace();
        }
        _placementFile!.Save(new WindowPlacement(_windowed, Raylib.GetCurrentMonitor(), IsFullscreen));
        if (_placementFile.Problem is { } problem)
        {
            _error.WriteLine("hopjack: " + problem);
        }
    }

    // The keys the frame just read, in the order they were pressed.
    private void HandleHostKeys()
    {
        IReadOnlyList<KeyPress> pressed = _controls.KeysPressed;
        for (int i = 0; i < pressed.Count; i++)
        {
            KeyPress press = pressed[i];
            int key = (int)press.Key;
            switch (press.Key)
            {
                case KeyboardKey.F11:
                    // Kept with the settings, which the window follows, as the settings window's switch is.
                    FullscreenSetting.Set(_engine.Settings, !(FullscreenSetting.Get(_engine.Settings) ?? IsFullscreen));
                    break;
                case KeyboardKey.F3 when _renderer is not null:
                    _renderer.ShowDebugViews = !_renderer.ShowDebugViews;
                    break;
                case KeyboardKey.F12:
                    // Saved by the next frame's drawing.
                    _screenshotKey = true;
                    break;
                case KeyboardKey.M or KeyboardKey.Minus or KeyboardKey.Equal or KeyboardKey.KpSubtract or KeyboardKey.KpAdd:
                    if (_volume.HandleKey(key) is { } notice)
                    {
                        _overlay.Show(notice);
                    }

                    break;
                default:
                    _quit.KeyPressed(press, OperatingSystem.IsMacOS());
                    break;
            }
        }
    }

    /// <summary>
    /// Puts the window in the state the player chose last (F11 or the settings window); a player who never
    /// chose keeps the remembered state.
    /// </summary>
    private void FollowFullscreenSetting()
    {
        if (FullscreenSetting.Get(_engine.Settings) is bool wanted && wanted != IsFullscreen)
        {
            ReadWindowedPlace();
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void Render()
    {
        Raylib.BeginDrawing();
        _watcher?.BeforeRender();
        _renderer!.Draw(_engine);
        _overlay.DrawProblem(_watcher?.Problem);
        // Over everything, the UI included, and in the picture a screenshot takes.
        if (_overlay.HasNotice)
        {
            _hints.Clear();
            _hintAreas.Clear();
            _engine.FindAll(_hints);
            for (int i = 0; i < _hints.Count; i++)
            {
                if (_hints[i].ShownArea is { } area)
                {
                    _hintAreas.Add(area);
                }
            }
        }
        _overlay.DrawNotice(_lastFrameSeconds, _renderer.UiFont, _hintAreas);
        if (_options.ScreenshotPath is { } path && _options.Frames == _frame)
        {
            if (!SaveScreen(path))
            {
                _screenshotProblem = $"could not save the screenshot to '{path}'";
            }
        }
        else if (_screenshotKey)
        {
            _screenshotKey = false;
            SaveKeyScreenshot();
        }
        // Not EndDrawing: it would pace and poll again (the pacer does both) and save its own F12
        // screenshot into the working folder.
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    private void SaveKeyScreenshot()
    {
        if (_engine.DataFolder is not { } data)
        {
            return;
        }
        string folder = Path.Combine(data, "screenshots");
        string file = Path.Combine(folder, "hopjack-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"hopjack: could not create '{folder}': {e.Message}");
            return;
        }
        if (SaveScreen(file))
        {
            _output.WriteLine("hopjack: screenshot saved to " + file);
        }
        else
        {
            _error.WriteLine($"hopjack: could not save the screenshot to '{file}'");
        }
    }

    /// <summary>
    /// Saves what has been drawn this frame. It reads the back buffer before the swap, and goes
    /// through an image export because Raylib's own screenshot call drops the folder of its path.
    /// </summary>
    internal static unsafe bool SaveScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        // The drawing surface's own pixels: Raylib's screen image multiplies the window size by the
        // monitor's scale, which on a high-DPI monitor reads past the surface of a window sized in pixels.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        if (Raylib.IsWindowReady())
        {
            if (_placementFile is not null && _windowed.Width > 0)
            {
                SavePlacement();
            }
            Raylib.CloseWindow();
        }
        // Signals are heard until the window's place is saved: one that comes during the save waits for it.
        _quit.Dispose();
    }
}
