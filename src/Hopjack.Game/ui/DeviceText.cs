using Hopjack.Game.Input;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// Makes a text name the controls the player is using: the text's own words are for the finger (and the
/// mouse), <c>_keyboard</c> and <c>_gamepad</c> replace them while the player plays with the keys or a
/// gamepad. A device left empty keeps the finger's words. The text follows the device from frame to
/// frame, so a hint that is up when the player picks up a gamepad changes with it.
/// </summary>
public sealed class DeviceText : Component
{
    [SceneField]
    private UIText? _text;

    [SceneField]
    private string _keyboard = "";

    [SceneField]
    private string _gamepad = "";

    private UIText? _shown;
    private string _touch = "";
    private InputDevice? _showing;

    /// <summary>The device whose words are shown, or null before the first frame.</summary>
    public InputDevice? Showing => _showing;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _shown = _text.IsAlive() ? _text : GetComponent<UIText>();
        _touch = _shown?.Text ?? "";
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        InputDevice device = InputController.GetInputDevice(Engine);
        if (device == _showing || !_shown.IsAlive())
        {
            return;
        }

        _showing = device;
        string words = device switch
        {
            InputDevice.Keyboard => _keyboard,
            InputDevice.Gamepad => _gamepad,
            _ => _touch,
        };
        _shown.Text = string.IsNullOrEmpty(words) ? _touch : words;
    }
}
