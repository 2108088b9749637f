namespace Hopjack.Platform.Audio;

/// <summary>The player used without an audio device, and in headless runs: plays nothing.</summary>
public sealed class SilentSoundPlayer : ISoundPlayer
{
    /// <inheritdoc/>
    public void Play(string sound, float volume)
    {
    }
}
