using System.Globalization;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// One of the player's volumes as a slider of the settings window: a bar filled to the volume, with a
/// line such as "Music 70%", and a step down and up for its buttons (and the keys and gamepad, which
/// press them). A press on the bar, and a drag from there, put the volume where the finger is, in whole
/// steps, until the finger lets go (off the bar too, as a slider's knob follows a drag). A change of
/// volume unmutes: the player wants to hear it. The bar and line follow the settings while the window
/// shows, so a volume key pressed meanwhile shows here too.
/// </summary>
public sealed class VolumeSlider : Component
{
    // Which volume the slider sets.
    [SceneField]
    private SoundVolumeKind _volume = SoundVolumeKind.Overall;

    // The word before the percentage.
    [SceneField]
    private string _label = "Volume";

    // The window the slider is on: it acts only while the window shows.
    [SceneField]
    private UIWindow? _window;

    [SceneField]
    private UIText? _text;

    [SceneField]
    private UIImage? _fill;

    [SceneField]
    private UIRect? _bar;

    // Percent a step moves the volume by.
    [SceneField]
    [SceneRange(1, 100)]
    private int _step = 10;

    private int _shown = -1;
    // The finger that went down on the bar and has not let go, or -1.
    private int _dragFinger = -1;

    /// <summary>The volume this slider sets, in percent (0..100).</summary>
    public int Percent => (int)MathF.Round(SoundVolume.Get(Engine.Settings, SoundVolume.KeyOf(_volume)) * 100f);

    /// <summary>Turns the volume down a step.</summary>
    [Wirable]
    public void Down() => Change(-_step);

    /// <summary>Turns the volume up a step.</summary>
    [Wirable]
    public void Up() => Change(_step);

    /// <inheritdoc/>
    protected override void Start() => Refresh();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_window is { IsVisible: true })
        {
            FollowBar();
            Refresh();
        }
        else
        {
            _dragFinger = -1;
        }
    }

    private void FollowBar()
    {
        if (Engine.Touch.TouchCount == 0 || !_bar.IsAlive())
        {
            _dragFinger = -1;
            return;
        }

        Touch touch = Engine.Touch.GetTouch(0);
        RectArea bar = _bar.ScreenRect;
        if (touch.Phase == TouchPhase.Began && bar.Contains(touch.Position))
        {
            _dragFinger = touch.FingerId;
        }

        if (_dragFinger != touch.FingerId || bar.Size.X <= 0f)
        {
            return;
        }

        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _dragFinger = -1;
        }

        int step = Math.Max(1, _step);
        float share = Math.Clamp((touch.Position.X - bar.Min.X) / bar.Size.X, 0f, 1f);
        int percent = Math.Clamp((int)MathF.Round(share * 100f / step) * step, 0, 100);
        if (percent != Percent || SoundVolume.IsMuted(Engine.Settings))
        {
            Change(percent - Percent);
        }
    }

    private void Change(int percent)
    {
        SoundVolume.Step(Engine.Settings, SoundVolume.KeyOf(_volume), percent);
        Refresh();
    }

    private void Refresh()
    {
        int percent = Percent;
        if (percent == _shown)
        {
            return;
        }

        _shown = percent;
        if (_text.IsAlive())
        {
            _text.Text = string.Create(CultureInfo.InvariantCulture, $"{_label} {percent}%");
        }

        if (_fill.IsAlive())
        {
            _fill.FillAmount = percent / 100f;
        }
    }
}
