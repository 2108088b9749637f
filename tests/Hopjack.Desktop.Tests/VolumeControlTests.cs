/*
 * Checks how the volume control answers keys: a handled key returns the message to show and stores
 * the new state in the settings. The test is one sequence, so each step starts from the mute and
 * volume left by the steps before.
 */
using Hopjack.Desktop.Audio;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Settings;
using Raylib_cs;

namespace Hopjack.Desktop.Tests;

public class VolumeControlTests
{
    private sealed class Recorder : ISoundPlayer
    {
        public List<(string Sound, float Volume)> Played { get; } = [];

        public void Play(string sound, float volume) => Played.Add((sound, volume));
    }

    [Fact]
    public void MMutesIntoTheSettingsAndBackAndTheVolumeKeysStepAndUnmute()
    {
        var heard = new Recorder();
        var settings = new SettingsStore();
        var control = new VolumeControl(heard) { Settings = settings };

        Assert.Equal("Sound off (M to turn it on)", control.HandleKey((int)KeyboardKey.M));
        control.Play("hit", 0.8f);
        Assert.Equal(1, settings.GetInt(VolumeControl.MutedKey));

        Assert.Equal("Volume 90%", control.HandleKey((int)KeyboardKey.Minus));
        Assert.Equal(90, settings.GetInt(SoundVolume.SettingKey));
        Assert.False(control.Muted);
        control.Play("hit", 0.8f);

        Assert.Equal("Volume 100%", control.HandleKey((int)KeyboardKey.KpAdd));
        Assert.Equal("Volume 100%", control.HandleKey((int)KeyboardKey.Equal));
        Assert.Null(control.HandleKey((int)KeyboardKey.A));
        // The 90% volume does not scale what the player gets, 0.8 arrives as 0.8, while a muted
        // sound still arrives, with volume 0.
        Assert.Equal([("hit", 0f), ("hit", 0.8f)], heard.Played);
    }
}
