/*
 * Checks how volume settings are stored, limited and passed to the mixer, and that the shipped
 * levels and sounds fit together. The settings tests use a fresh SettingsStore each, change it
 * through SoundVolume or directly, and read the result back as a fraction or from a mixer after
 * Apply. The asset tests read the repository's level and sound files straight from disk.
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
        // Stored as a whole percentage, while Get and Effective work in fractions.
        Assert.Equal(40, settings.GetInt(SoundVolume.SettingKey));
        Assert.Equal(0.2f, SoundVolume.Effective(settings, 0.5f), 4);
        // A sound's own volume above 1 counts as 1, so the result is the setting's 0.4; NaN below
        // counts as silence.
        Assert.Equal(0.4f, SoundVolume.Effective(settings, 3f), 4);
        Assert.Equal(0f, SoundVolume.Effective(settings, float.NaN));

        // Written past Set on purpose, as an edited settings file could be: reading must limit 250
        // percent to 1 as well.
        settings.SetInt(SoundVolume.SettingKey, 250);
        Assert.Equal(1f, SoundVolume.Get(settings));
        SoundVolume.Set(settings, -1f);
        Assert.Equal(0f, SoundVolume.Get(settings));
    }

    [Theory]
    [InlineData("InitialSceneLoader", "menu")]
    [InlineData("Tutorial", "garden")]
    [InlineData("Level01", "garden")]
    [InlineData("Level03", "garden")]
    [InlineData("Level04", "warehouse")]
    [InlineData("Level06", "warehouse")]
    [InlineData("Level07", "rooftop")]
    [InlineData("Level09", "rooftop")]
    [InlineData("Level10", "snow")]
    [InlineData("Level11", "snow")]
    public void EachLevelPlaysTheLoopOfItsSettingAndTheLoaderTheMenus(string level, string music)
    {
        using Platform.Core.Engine engine = Support.TestEngine.Create();
        string file = Path.Combine(Support.TestEngine.RepoAssets, "levels", level + ".json");
        // JsonDocument rejects comments and trailing commas by default, so the options let level
        // files contain them.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });

        Assert.Equal(music, doc.RootElement.GetProperty("music").GetString());
        // Null means the engine found nothing wrong with the loop, so the name in the level leads
        // to usable music.
        Assert.Null(engine.Assets.FindMusicProblem(music));
    }

    [Fact]
    public void AStoredVolumeKeepsItsMeaningAsTheOverallOneAndTheNewVolumesStartFull()
    {
        // A player's file from before the music: 40 percent, nothing else.
        var settings = new SettingsStore();
        settings.SetInt(SoundVolume.SettingKey, 40);
        var mixer = new AudioMixer();

        // Keys missing from the store are read as full volume and not muted.
        SoundVolume.Apply(settings, mixer);

        Assert.Equal((0.4f, 1f, 1f, false), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume, mixer.Muted));
        // The music key was never stored, so the step starts from 100 and ends at 70.
        SoundVolume.Step(settings, SoundVolume.MusicKey, -30);
        SoundVolume.SetMuted(settings, true);
        // Brings the changed settings into the mixer, which so far holds the values of the first
        // Apply.
        SoundVolume.Apply(settings, mixer);
        Assert.Equal((0.4f, 0.7f, 1f, true), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume, mixer.Muted));
        // Changing the music volume and muting must leave the player's overall volume as it was.
        Assert.Equal(40, settings.GetInt(SoundVolume.SettingKey));
    }

    [Fact]
    public void EveryShippedSoundIsAShortWavWithItsLicenceBesideIt()
    {
        string folder = Path.Combine(Support.TestEngine.RepoAssets, "sounds");
        string[] sounds = Directory.GetFiles(folder, "*.wav");

        Assert.NotEmpty(sounds);
        Assert.True(File.Exists(Path.Combine(folder, "LICENSE.txt")));
        // The total includes the music in subfolders, whereas the loop below checks only the
        // effects in the top folder.
        Assert.InRange(Directory.GetFiles(folder, "*.wav", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length), 1, 600_000);
        foreach (string file in sounds)
        {
            // A WAV file starts with "RIFF", four bytes of size and then "WAVE", so twelve bytes
            // are enough to recognise it.
            byte[] head = File.ReadAllBytes(file).AsSpan(0, 12).ToArray();
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(head, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(head, 8, 4));
            Assert.InRange(new FileInfo(file).Length, 1000, 200_000);
        }
    }
}
