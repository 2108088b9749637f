using Hopjack.Platform.Audio;

namespace Hopjack.Platform.Tests.Support;

/// <summary>A sound player that keeps the name of every sound played, in order.</summary>
internal sealed class RecordingSounds : ISoundPlayer
{
    public List<string> Played { get; } = [];

    public void Play(string sound, float volume) => Played.Add(sound);
}
