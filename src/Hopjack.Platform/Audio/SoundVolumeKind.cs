namespace Hopjack.Platform.Audio;

/// <summary>Which of the player's volumes a control sets.</summary>
public enum SoundVolumeKind
{
    /// <summary>The overall volume, over music and effects (<see cref="SoundVolume.SettingKey"/>).</summary>
    Overall,

    /// <summary>The music's volume (<see cref="SoundVolume.MusicKey"/>).</summary>
    Music,

    /// <summary>The sound effects' volume (<see cref="SoundVolume.EffectsKey"/>).</summary>
    Effects,
}
