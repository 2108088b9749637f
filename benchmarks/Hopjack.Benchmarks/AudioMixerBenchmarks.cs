using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>
/// The mixer's work for one device buffer (1024 samples, 46 ms at 22050 Hz) in a busy fight: every
/// voice busy, the music crossfading, a sting ducking it and the limiter acting (target: well under a
/// tenth of the buffer's 46 ms, and 0 bytes per buffer: the device's thread must never wait for it).
/// </summary>
[MemoryDiagnoser]
public class AudioMixerBenchmarks
{
    private readonly float[] _buffer = new float[1024];
    private AudioMixer _mixer = null!;
    private AudioClip _shot = null!;

    [GlobalSetup]
    public void Setup()
    {
        string sounds = Path.Combine(AssetLibrary.FindAssetRoot()!, "sounds");
        AudioClip Load(string name, bool loop = false) => new(name, WavFile.Decode(File.ReadAllBytes(Path.Combine(sounds, name + ".wav")), loop));
        _shot = Load("shot");
        _mixer = new AudioMixer { VoicesPerSound = AudioMixer.MaxVoices };
        _mixer.SetMusic(new AudioClip("garden", WavFile.Decode(File.ReadAllBytes(Path.Combine(sounds, "music", "garden.wav")), loop: true)));
        _mixer.SetMusic(new AudioClip("snow", WavFile.Decode(File.ReadAllBytes(Path.Combine(sounds, "music", "snow.wav")), loop: true)));
        _mixer.Play(Load("win"), 1f, sting: true);
    }

    [Benchmark]
    public float MixOneBufferOfAFullFight()
    {
        // Keep every voice busy: shots start as the earlier ones end, as in a burst of fire.
        while (_mixer.VoiceCount < AudioMixer.MaxVoices && _mixer.Play(_shot, 1f))
        {
        }
        _mixer.Render(_buffer);
        return _buffer[^1];
    }
}
