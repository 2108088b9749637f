using Hopjack.Game.Cameras;
using Hopjack.Game.Core;
using Hopjack.Game.Player;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// The settings window, opened from the pause window: the sound's volumes (overall, music and effects,
/// each a <see cref="VolumeSlider"/>) and mute, fullscreen, how much the camera shakes, the colour of the aim's lock and the blast
/// rings, a page with the controls, and "Reset progress" behind a page that asks first. Every choice is
/// written to the settings store at once and acts at once (the sound, the window and the camera read the
/// store); the window's lines follow the store while it shows, so a volume key pressed meanwhile shows
/// here too. Back (the button, Esc, the gamepad's B) leaves a page for the main one, and the main one for
/// the pause window. Leaving the pause closes it.
/// </summary>
public sealed class SettingsWindow : Component
{
    private static SettingsWindow? _shown;

    [SceneField]
    private UIWindow? _window;

    // The pause window, hidden while this one shows.
    [SceneField]
    private UIWindow? _pauseWindow;

    // The pages: the settings, the controls and the question before a reset.
    [SceneField]
    private GameObject? _mainPage;

    [SceneField]
    private GameObject? _controlsPage;

    [SceneField]
    private GameObject? _confirmPage;

    [SceneField]
    private UIText? _muteText;

    [SceneField]
    private UIText? _fullscreenText;

    [SceneField]
    private UIText? _shakeText;

    [SceneField]
    private UIText? _colourText;

    // Shows the chosen lock colour.
    [SceneField]
    private UIImage? _colourSwatch;

    // The names of the shake choices: full, reduced, off.
    [SceneField]
    private List<string> _shakeNames = ["Full", "Reduced", "Off"];

    // The lock colours offered, the first one being the game's own; and their names, in the same order.
    [SceneField]
    private List<Rgba> _lockColours = [];

    [SceneField]
    private List<string> _lockColourNames = [];

    // What the lines show now, so that they are written only when the store changed.
    private int _shownMuted = -1;
    private int _shownFullscreen = -1;
    private int _shownShake = -1;
    private int _shownColour = -1;
    private readonly Action<GameStates, GameStates> _onGameStateChanged;

    static SettingsWindow() => Engine.RegisterStaticReset(static () => _shown = null);

    /// <summary>Creates the component (the scene loader does).</summary>
    public SettingsWindow() => _onGameStateChanged = OnGameStateChanged;

    /// <summary>The settings window that is open now, or null.</summary>
    public static SettingsWindow? Shown => _shown.IsAlive() && _shown.IsOpen ? _shown : null;

    /// <summary>True from <see cref="Open"/> until the window is closed.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// The index into the offered lock colours of the chosen one: 0, the game's own, when none is chosen;
    /// -1 when the settings hold a colour that is not offered (written by hand), which the rings then show.
    /// </summary>
    public int LockColourIndex
    {
        get
        {
            if (!Engine.Settings.HasKey(LockColourSetting.Key))
            {
                return 0;
            }

            int rgb = Engine.Settings.GetInt(LockColourSetting.Key) & 0xFFFFFF;
            for (int i = 0; i < _lockColours.Count; i++)
            {
                if (LockColourSetting.ToRgb(_lockColours[i]) == rgb)
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>Hides the pause window and shows the settings on their main page.</summary>
    [Wirable]
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        _shown = this;
        ShowPage(_mainPage);
        Refresh(force: true);
        if (_pauseWindow.IsAlive())
        {
            _pauseWindow.HideWindow(-1f, true);
        }

        if (_window.IsAlive())
        {
            _window.ShowWindow(-1f, true);
        }
    }

    /// <summary>From the controls or the question, back to the main page; from the main page, back to the pause window.</summary>
    [Wirable]
    public void Back()
    {
        if (!IsOpen)
        {
            return;
        }

        if (_mainPage.IsAlive() && !_mainPage.ActiveSelf)
        {
            ShowPage(_mainPage);
            return;
        }

        Close(showPause: true);
    }

    /// <summary>Mutes or unmutes the sound.</summary>
    [Wirable]
    public void ToggleMute()
    {
        SoundVolume.SetMuted(Engine.Settings, !SoundVolume.IsMuted(Engine.Settings));
        Refresh(force: false);
    }

    /// <summary>Switches between fullscreen and a window (the host follows the setting at the end of the frame).</summary>
    [Wirable]
    public void ToggleFullscreen()
    {
        FullscreenSetting.Set(Engine.Settings, !IsFullscreenNow());
        Refresh(force: false);
    }

    /// <summary>Moves the camera shake to the next choice: full, reduced, off, full again.</summary>
    [Wirable]
    public void NextShake()
    {
        ShakeSetting.Set(Engine.Settings, (ShakeSetting.Get(Engine.Settings) + 1) % 3);
        Refresh(force: false);
    }

    /// <summary>Moves the lock colour to the next one offered (after the last, back to the first).</summary>
    [Wirable]
    public void NextLockColour()
    {
        if (_lockColours.Count == 0)
        {
            return;
        }

        int next = (LockColourIndex + 1) % _lockColours.Count;
        if (next == 0)
        {
            // The game's own colour again: every ring goes back to what its scene data gives.
            Engine.Settings.DeleteKey(LockColourSetting.Key);
        }
        else
        {
            LockColourSetting.Set(Engine.Settings, _lockColours[next]);
        }

        Refresh(force: false);
    }

    /// <summary>Shows the controls page.</summary>
    [Wirable]
    public void ShowControls() => ShowPage(_controlsPage);

    /// <summary>Asks before the progress is reset.</summary>
    [Wirable]
    public void AskReset() => ShowPage(_confirmPage);

    /// <summary>The answer yes: forgets the progress and starts again at the first level.</summary>
    [Wirable]
    public void ConfirmReset()
    {
        if (!IsOpen || !_confirmPage.IsAlive() || !_confirmPage.ActiveSelf)
        {
            return;
        }

        Close(showPause: false);
        if (LevelLoader.Instance is { } loader)
        {
            loader.ResetProgress();
        }
        else
        {
            Engine.Settings.DeleteKeys(static key => LevelLoader.IsProgressKey(key));
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => GameManager.OnGameStateChanged.Subscribe(_onGameStateChanged);

    /// <inheritdoc/>
    protected override void Start()
    {
        ShowPage(_mainPage);
        Refresh(force: true);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (IsOpen)
        {
            Refresh(force: false);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        GameManager.OnGameStateChanged.Unsubscribe(_onGameStateChanged);
        if (ReferenceEquals(_shown, this))
        {
            _shown = null;
        }
    }

    private void OnGameStateChanged(GameStates last, GameStates now)
    {
        if (IsOpen && now != GameStates.Pause)
        {
            Close(showPause: false);
        }
    }

    private void Close(bool showPause)
    {
        IsOpen = false;
        if (ReferenceEquals(_shown, this))
        {
            _shown = null;
        }

        if (_window.IsAlive())
        {
            _window.HideWindow(-1f, true);
        }

        if (showPause && _pauseWindow.IsAlive() && GameManager.CurrentGameState == GameStates.Pause)
        {
            _pauseWindow.ShowWindow(-1f, true);
        }
    }

    private bool IsFullscreenNow() => FullscreenSetting.Get(Engine.Settings) ?? Engine.Screen.Fullscreen;

    private void ShowPage(GameObject? page)
    {
        SetActive(_mainPage, page);
        SetActive(_controlsPage, page);
        SetActive(_confirmPage, page);
    }

    private static void SetActive(GameObject? page, GameObject? shown)
    {
        if (page.IsAlive())
        {
            page.SetActive(ReferenceEquals(page, shown));
        }
    }

    // Writes the lines whose value changed in the store (all of them when forced).
    private void Refresh(bool force)
    {
        SettingsStore s = Engine.Settings;
        int muted = SoundVolume.IsMuted(s) ? 1 : 0;
        if (force || muted != _shownMuted)
        {
            _shownMuted = muted;
            SetText(_muteText, muted == 1 ? "Sound: off" : "Sound: on");
        }

        int fullscreen = IsFullscreenNow() ? 1 : 0;
        if (force || fullscreen != _shownFullscreen)
        {
            _shownFullscreen = fullscreen;
            SetText(_fullscreenText, fullscreen == 1 ? "Fullscreen: on" : "Fullscreen: off");
        }

        int shake = ShakeSetting.Get(s);
        if (force || shake != _shownShake)
        {
            _shownShake = shake;
            SetText(_shakeText, "Screen shake: " + (shake < _shakeNames.Count ? _shakeNames[shake] : ""));
        }

        int colour = LockColourIndex;
        if (force || colour != _shownColour)
        {
            _shownColour = colour;
            SetText(_colourText, "Lock colour: " + (colour < 0 ? "your own" : colour < _lockColourNames.Count ? _lockColourNames[colour] : ""));
            if (_colourSwatch.IsAlive() && colour < _lockColours.Count)
            {
                _colourSwatch.Color = colour < 0 ? LockColourSetting.Apply(s, Rgba.White) : _lockColours[colour];
            }
        }
    }

    private static void SetText(UIText? text, string value)
    {
        if (text.IsAlive())
        {
            text.Text = value;
        }
    }
}
