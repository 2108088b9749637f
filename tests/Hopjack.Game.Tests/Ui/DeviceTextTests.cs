using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.Input;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Ui;

/// <summary>A hint's words follow the device the player picks up, frame by frame.</summary>
public sealed class DeviceTextTests
{
    // A finger that says which device moves it, as the desktop's mouse, keys and gamepad do.
    private sealed class SwitchingSource : ITouchSource
    {
        public InputDevice Device { get; set; } = InputDevice.Touch;

        public void Read(List<RawTouch> into)
        {
        }
    }

    [Fact]
    public void TheWordsFollowTheDeviceAndAnEmptyDeviceKeepsTheFingersWords()
    {
        var source = new SwitchingSource();
        using var world = new GameWorld(new WorldOptions { Touches = source });
        world.Load("""
            { "name": "HUD", "components": { "Canvas": {} }, "children": [
                { "name": "Hint", "components": { "UIRect": {}, "UIText": { "text": "Drag to walk" },
                    "DeviceText": { "_keyboard": "Walk with W A S D" } } } ] }
            """);
        UIText text = world.Get<UIText>("HUD/Hint");
        var seen = new List<(InputDevice?, string)>();
        foreach (InputDevice device in new[] { InputDevice.Touch, InputDevice.Keyboard, InputDevice.Gamepad, InputDevice.Keyboard, InputDevice.Touch })
        {
            source.Device = device;
            world.Frames(1);
            seen.Add((world.Get<DeviceText>("HUD/Hint").Showing, text.Text));
        }

        // The gamepad has no words of its own here, so the finger's stay up.
        Assert.Equal(
            [
                (InputDevice.Touch, "Drag to walk"),
                (InputDevice.Keyboard, "Walk with W A S D"),
                (InputDevice.Gamepad, "Drag to walk"),
                (InputDevice.Keyboard, "Walk with W A S D"),
                (InputDevice.Touch, "Drag to walk"),
            ],
            seen);
    }
}
