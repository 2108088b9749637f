namespace Hopjack.Platform.Audio;

/// <summary>Plays short sounds shipped under assets/sounds. The desktop implements it; without a device it stays silent.</summary>
public interface ISoundPlayer
{
    /// <summary>Plays the sound named <paramref name="sound"/> (file name without extension) at a volume of 0..1.</summary>
    void Play(string sound, float volume);

    /// <summary>
    /// Makes the music loop <paramref name="music"/> (a name of <c>sounds/music</c>) the one heard, or
    /// none when null: the player crossfades from the loop playing. The same loop again changes nothing.
    /// </summary>
    void PlayMusic(string? music)
    {
    }
}
