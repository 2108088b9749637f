/*
 * Checks the volume setting through a settings store, and the wav files in the repository's assets
 * folder by their size and header bytes. The volume is written both through SoundVolume and
 * straight into the store, where it is a whole percentage.
 */
using Hopjack.Platform.Audio;
using Hopjack.Platform.Settings;

namespace Hopjack.Platform.Tests.Audio;

public sealed class SoundSettingsTests
{
    [Fact]
    public void TheVolumeSettingDefaultsToFullScalesEachSoundAndStaysInRange()
    {
        var settings = new SettingsStore();
        Assert.Equal(0.5f, SoundVolume.Effective(settings, 0.5f));

        SoundVolume.Set(settings, 0.4f);
        Assert.Equal(40, settings.GetInt(SoundVolume.SettingKey));
        Assert.Equal(0.2f, SoundVolume.Effective(settings, 0.5f), 4);
        // A sound's own volume of 3 counts as 1, leaving the setting's 0.4.
        Assert.Equal(0.4f, SoundVolume.Effective(settings, 3f), 4);
        Assert.Equal(0f, SoundVolume.Effective(settings, float.NaN));

        // Goes round Set to show that reading limits the value too: 250 percent gives 1.
        settings.SetInt(SoundVolume.SettingKey, 250);
        Assert.Equal(1f, SoundVolume.Get(settings));
        SoundVolume.Set(settings, -1f);
        Assert.Equal(0f, SoundVolume.Get(settings));
    }

    [Fact]
    public void EveryShippedSoundIsAShortWavWithItsLicenceBesideIt()
    {
        string folder = Path.Combine(Support.TestEngine.RepoAssets, "sounds");
        string[] sounds = Directory.GetFiles(folder, "*.wav");

        Assert.NotEmpty(sounds);
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE.txt")));
        foreach (string file in sounds)
        {
            byte[] head = File.ReadAllBytes(file).AsSpan(0, 12).ToArray();
            // A wav holds RIFF in bytes 0 to 3 and WAVE in 8 to 11, with a length between them.
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(head, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(head, 8, 4));
            Assert.InRange(new FileInfo(file).Length, 1000, 200_000);
        }
    }
}
