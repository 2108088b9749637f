namespace Hopjack.Platform.Audio;

/// <summary>
/// A decoded sound ready to mix: mono samples -1..1 at <see cref="AudioMixer.SampleRate"/>. Immutable
/// once made, so the mixer may read it while the game thread holds it too.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Wraps <paramref name="samples"/> (mono, at the mixer's rate); the array is not copied and must not change.</summary>
    public AudioClip(string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        Samples = samples;
    }

    /// <summary>The sound's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>The samples, mono, -1..1, at <see cref="AudioMixer.SampleRate"/>.</summary>
    public float[] Samples { get; }

    /// <summary>The length in seconds.</summary>
    public float Seconds => Samples.Length / (float)AudioMixer.SampleRate;
}
