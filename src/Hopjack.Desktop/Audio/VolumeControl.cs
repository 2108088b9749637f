using System.Globalization;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Settings;
using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// The player's hand on the sound: M mutes and unmutes, minus and plus (or = and the keypad's keys)
/// turn the volume down and up in steps of 10 percent. The volume is the settings store's sound
/// volume, which the sound player applies; being muted is kept in the store too, so a game muted
/// at night stays muted at the next start. Sounds pass through here to the device's player, at
/// volume 0 while muted (a bad sound name is still reported as it would be).
/// </summary>
internal sealed class VolumeControl(ISoundPlayer? inner) : ISoundPlayer
{
    /// <summary>The settings key of the mute switch: 1 muted, anything else heard.</summary>
    public const string MutedKey = SoundVolume.MutedKey;

    /// <summary>Percent the volume keys move the volume by.</summary>
    public const int StepPercent = 10;

    /// <summary>The store holding the volume and the mute switch; until it is set, sound plays unmuted at full volume.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>True while no sound is heard.</summary>
    public bool Muted => Settings is { } s && s.GetInt(MutedKey) == 1;

    /// <summary>The volume setting in percent, 0..100.</summary>
    public int Percent => Settings is { } s ? (int)MathF.Round(SoundVolume.Get(s) * 100f) : SoundVolume.DefaultPercent;

    public void Play(string sound, float volume) => inner?.Play(sound, Muted ? 0f : volume);

    public void PlayMusic(string? music) => inner?.PlayMusic(music);

    /// <summary>
    /// Acts on a host key (a Raylib key code); returns the line to show the player, or null when the
    /// key is not a sound key.
    /// </summary>
    public string? HandleKey(int key) => (KeyboardKey)key switch
    {
        KeyboardKey.M => ToggleMute(),
        KeyboardKey.Minus or KeyboardKey.KpSubtract => Change(-StepPercent),
        KeyboardKey.Equal or KeyboardKey.KpAdd => Change(StepPercent),
        _ => null,
    };

    /// <summary>Mutes or unmutes; returns the line to show.</summary>
    public string ToggleMute()
    {
        bool muted = !Muted;
        Settings?.SetInt(MutedKey, muted ? 1 : 0);
        return Describe();
    }

    /// <summary>
    /// Moves the volume by <paramref name="percent"/> within 0..100 and unmutes: a player who turns the
    /// volume up wants to hear it. Returns the line to show.
    /// </summary>
    public string Change(int percent)
    {
        if (Settings is { } s)
        {
            SoundVolume.Step(s, percent);
        }
        return Describe();
    }

    /// <summary>What the player hears, in a few words.</summary>
    public string Describe() => Muted
        ? "Sound off (M to turn it on)"
        : string.Create(CultureInfo.InvariantCulture, $"Volume {Percent}%");
}
