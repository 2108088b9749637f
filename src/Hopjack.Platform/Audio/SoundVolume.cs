using Hopjack.Platform.Settings;

namespace Hopjack.Platform.Audio;

/// <summary>
/// The player's sound volumes, kept in the settings store as percentages (100 when never set): the
/// overall volume under <see cref="SettingKey"/>, and the music's and the effects' own under
/// <see cref="MusicKey"/> and <see cref="EffectsKey"/>, which play under it. A sound plays at its own
/// volume times its kind's times the overall one.
/// </summary>
public static class SoundVolume
{
    /// <summary>The settings key of the volume, an integer percentage 0..100.</summary>
    public const string SettingKey = "SOUND_VOLUME";

    /// <summary>The settings key of the music's volume, an integer percentage 0..100.</summary>
    public const string MusicKey = "MUSIC_VOLUME";

    /// <summary>The settings key of the sound effects' volume, an integer percentage 0..100.</summary>
    public const string EffectsKey = "EFFECTS_VOLUME";

    /// <summary>The settings key of the mute switch: 1 muted, anything else heard.</summary>
    public const string MutedKey = "SOUND_MUTED";

    /// <summary>The volume when the player never set one, in percent.</summary>
    public const int DefaultPercent = 100;

    /// <summary>The settings key of the volume of <paramref name="kind"/>.</summary>
    public static string KeyOf(SoundVolumeKind kind) => kind switch
    {
        SoundVolumeKind.Music => MusicKey,
        SoundVolumeKind.Effects => EffectsKey,
        _ => SettingKey,
    };

    /// <summary>The overall volume 0..1; a stored value outside 0..100 is clamped.</summary>
    public static float Get(SettingsStore settings) => Get(settings, SettingKey);

    /// <summary>The volume 0..1 stored under <paramref name="key"/> (one of the three keys); outside 0..100 is clamped.</summary>
    public static float Get(SettingsStore settings, string key) => Math.Clamp(settings.GetInt(key, DefaultPercent), 0, 100) / 100f;

    /// <summary>Stores the overall volume 0..1 (clamped) as a whole percentage.</summary>
    public static void Set(SettingsStore settings, float volume) => Set(settings, SettingKey, volume);

    /// <summary>Stores a volume 0..1 (clamped) as a whole percentage under <paramref name="key"/>.</summary>
    public static void Set(SettingsStore settings, string key, float volume) =>
        settings.SetInt(key, (int)MathF.Round(Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f) * 100f));

    /// <summary>The volume to play a sound asked at <paramref name="requested"/> (0..1, clamped) with the setting applied.</summary>
    public static float Effective(SettingsStore settings, float requested) =>
        Math.Clamp(float.IsNaN(requested) ? 0f : requested, 0f, 1f) * Get(settings);

    /// <summary>True while the player has the sound muted.</summary>
    public static bool IsMuted(SettingsStore settings) => settings.GetInt(MutedKey) == 1;

    /// <summary>Mutes (true) or unmutes the sound.</summary>
    public static void SetMuted(SettingsStore settings, bool muted) => settings.SetInt(MutedKey, muted ? 1 : 0);

    /// <summary>
    /// Moves the volume by <paramref name="percent"/> within 0..100 and unmutes: a player who changes the
    /// volume wants to hear it.
    /// </summary>
    public static void Step(SettingsStore settings, int percent) => Step(settings, SettingKey, percent);

    /// <summary>Moves the volume under <paramref name="key"/> by <paramref name="percent"/> within 0..100 and unmutes.</summary>
    public static void Step(SettingsStore settings, string key, int percent)
    {
        int now = (int)MathF.Round(Get(settings, key) * 100f);
        Set(settings, key, Math.Clamp(now + percent, 0, 100) / 100f);
        SetMuted(settings, false);
    }

    /// <summary>Sets the mixer's volumes and mute from the settings.</summary>
    public static void Apply(SettingsStore settings, AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.MasterVolume = Get(settings);
        mixer.MusicVolume = Get(settings, MusicKey);
        mixer.EffectsVolume = Get(settings, EffectsKey);
        mixer.Muted = IsMuted(settings);
    }
}
