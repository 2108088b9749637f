using Hopjack.Platform.Audio;

namespace Hopjack.Platform.Tests.Support;

/// <summary>A sound player that keeps the name of every sound played, and every music loop asked for (null for none), in order.</summary>
internal sealed class RecordingSounds : ISoundPlayer
{
    public List<string> Played { get; } = [];

    public List<string?> Music { get; } = [];

    public void Play(string sound, float volume) => Played.Add(sound);

    public void PlayMusic(string? music) => Music.Add(music);
}
