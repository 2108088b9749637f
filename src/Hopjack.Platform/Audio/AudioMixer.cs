namespace Hopjack.Platform.Audio;

/// <summary>
/// The game's mix: effect voices and a music loop summed into one mono signal that never reaches full
/// scale. Effects are limited to <see cref="VoicesPerSound"/> copies of one sound at a time (a new copy
/// fades the oldest out) and <see cref="MaxVoices"/> in all; music loops play one at a time, crossfaded
/// when the loop changes, ducked under stings (the win and fail sounds) and held while paused. Every
/// volume moves smoothly, so no change clicks, and the master passes a limiter with headroom.
/// <para>
/// Not thread-safe: the owner calls it from one thread at a time (the desktop locks around it).
/// <see cref="Render"/> does not allocate.
/// </para>
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Samples per second of everything the mixer plays and renders (mono).</summary>
    public const int SampleRate = 22050;

    /// <summary>The most voices playing at once; a sound asked for beyond it is left out.</summary>
    public const int MaxVoices = 24;

    /// <summary>The highest level the limiter lets through, as a fraction of full scale (about -1 dBFS).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>The gain of the summed effects and music before the limiter: room for a few loud sounds at once.</summary>
    public const float Headroom = 0.6f;

    /// <summary>How loud music plays against the effects at equal volume settings: a bed under the action.</summary>
    public const float MusicLevel = 0.55f;

    /// <summary>Seconds over which one music loop hands over to the next.</summary>
    public const float CrossfadeSeconds = 1.5f;

    /// <summary>The music's gain while a sting plays.</summary>
    public const float DuckedLevel = 0.35f;

    // Seconds a voice cut short by the voice limit takes to fade: short, but long enough not to click.
    private const float StealFadeSeconds = 0.012f;

    // Smoothing of the volumes, the duck and the pause, as seconds to cover about two thirds of a change.
    private const float VolumeSmoothSeconds = 0.02f;
    private const float DuckAttackSeconds = 0.08f;
    private const float DuckReleaseSeconds = 0.6f;
    private const float PauseFadeSeconds = 0.06f;
    private const float LimiterReleaseSeconds = 0.15f;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly Deck[] _decks = new Deck[2];
    private int _current;
    private long _started;

    private float _effects = 1f, _music = 1f, _master = 1f, _duck = 1f, _pause = 1f, _limiter = 1f;

    /// <summary>How many copies of one sound may play at once.</summary>
    public int VoicesPerSound { get; set; } = 3;

    /// <summary>The effects' volume 0..1 (the player's setting).</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The music's volume 0..1 (the player's setting).</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The overall volume 0..1, over effects and music (the player's setting).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>True silences everything (sounds go on playing unheard).</summary>
    public bool Muted { get; set; }

    /// <summary>True holds the music where it is, faded out; effects play on (the pause window's clicks).</summary>
    public bool MusicPaused { get; set; }

    /// <summary>The music loop playing (or fading in), or null.</summary>
    public AudioClip? Music => _decks[_current].Clip;

    /// <summary>How many effect voices are sounding, those fading out included.</summary>
    public int VoiceCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly Voice v in _voices.AsSpan())
            {
                n += v.Clip is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>How many voices of <paramref name="clip"/> are sounding and not fading out.</summary>
    public int PlayingCount(AudioClip clip)
    {
        int n = 0;
        foreach (ref readonly Voice v in _voices.AsSpan())
        {
            n += v.Clip == clip && v.Fade == 0 ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1, clamped). With
    /// <paramref name="sting"/> the music ducks while it plays. Returns false when every voice is busy.
    /// </summary>
    public bool Play(AudioClip clip, float volume, bool sting = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (clip.Samples.Length == 0 || volume == 0f)
        {
            return false;
        }

        // Past the limit the oldest copy fades out: a burst of shots stays a few shots loud.
        int oldest = -1, copies = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Clip == clip && v.Fade == 0)
            {
                copies++;
                if (oldest < 0 || v.Order < _voices[oldest].Order)
                {
                    oldest = i;
                }
            }
        }
        if (copies >= Math.Max(1, VoicesPerSound))
        {
            _voices[oldest].Fade = _voices[oldest].FadeLength = Math.Max(1, (int)(StealFadeSeconds * SampleRate));
        }

        // A free voice, or else the one fading out that has least left to play.
        int slot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Clip is null)
            {
                slot = i;
                break;
            }
            if (v.Fade > 0 && (slot < 0 || v.Fade < _voices[slot].Fade))
            {
                slot = i;
            }
        }
        if (slot < 0)
        {
            return false;
        }

        _voices[slot] = new Voice { Clip = clip, Gain = volume, Sting = sting, Order = ++_started };
        return true;
    }

    /// <summary>
    /// Makes <paramref name="loop"/> the music (null: none): the loop playing fades out over
    /// <see cref="CrossfadeSeconds"/> while the new one fades in from its start. The same loop again
    /// changes nothing.
    /// </summary>
    public void SetMusic(AudioClip? loop)
    {
        if (loop == _decks[_current].Clip)
        {
            return;
        }

        int next = 1 - _current;
        // A third loop asked for mid-crossfade takes the place of the one already on its way out.
        _decks[next] = new Deck { Clip = loop, Gain = 0f };
        _decks[_current].Target = 0f;
        _decks[next].Target = 1f;
        _current = next;
    }

    /// <summary>Stops every effect voice at once (a scene that is thrown away).</summary>
    public void StopEffects() => Array.Clear(_voices);

    /// <summary>Mixes the next <paramref name="output"/>.Length samples into <paramref name="output"/> (overwritten), each within ±<see cref="Ceiling"/>.</summary>
    public void Render(Span<float> output)
    {
        float volumeStep = Step(VolumeSmoothSeconds);
        float duckAttack = Step(DuckAttackSeconds), duckRelease = Step(DuckReleaseSeconds);
        float pauseStep = Step(PauseFadeSeconds);
        float release = Step(LimiterReleaseSeconds);
        float crossfadeStep = 1f / (CrossfadeSeconds * SampleRate);
        float effectsTarget = Clamp01(EffectsVolume), musicTarget = Clamp01(MusicVolume) * MusicLevel;
        float masterTarget = Muted ? 0f : Clamp01(MasterVolume) * Headroom;
        float pauseTarget = MusicPaused ? 0f : 1f;

        for (int s = 0; s < output.Length; s++)
        {
            float effects = 0f;
            bool sting = false;
            for (int i = 0; i < _voices.Length; i++)
            {
                ref Voice v = ref _voices[i];
                if (v.Clip is null)
                {
                    continue;
                }

                float gain = v.Gain;
                if (v.Fade > 0)
                {
                    gain *= v.Fade / (float)v.FadeLength;
                    v.Fade--;
                }
                effects += v.Clip.Samples[v.Position] * gain;
                sting |= v.Sting;
                if (++v.Position >= v.Clip.Samples.Length || v.Fade == 0 && v.FadeLength > 0)
                {
                    v = default;
                }
            }

            _duck += ((sting ? DuckedLevel : 1f) - _duck) * (sting ? duckAttack : duckRelease);
            _pause += (pauseTarget - _pause) * pauseStep;
            float music = 0f;
            // Held while paused, once faded out, so that resuming carries on where it stopped.
            bool advance = _pause > 0.001f || !MusicPaused;
            for (int d = 0; d < _decks.Length; d++)
            {
                ref Deck deck = ref _decks[d];
                if (deck.Clip is null)
                {
                    continue;
                }

                music += deck.Clip.Samples[deck.Position] * deck.Gain;
                if (advance)
                {
                    deck.Gain = deck.Target > deck.Gain ? MathF.Min(deck.Target, deck.Gain + crossfadeStep) : MathF.Max(deck.Target, deck.Gain - crossfadeStep);
                    if (++deck.Position >= deck.Clip.Samples.Length)
                    {
                        deck.Position = 0;
                    }
                    if (deck.Gain == 0f && deck.Target == 0f)
                    {
                        deck = default;
                    }
                }
            }

            _effects += (effectsTarget - _effects) * volumeStep;
            _music += (musicTarget - _music) * volumeStep;
            _master += (masterTarget - _master) * volumeStep;
            float x = (effects * _effects + music * _music * _duck * _pause) * _master;

            // A peak limiter: the gain drops at once to keep a loud sample at the ceiling, then recovers slowly.
            float level = MathF.Abs(x) * _limiter;
            if (level > Ceiling)
            {
                _limiter = Ceiling / MathF.Abs(x);
            }
            else
            {
                _limiter += (1f - _limiter) * release;
            }
            output[s] = Math.Clamp(x * _limiter, -Ceiling, Ceiling);
        }
    }

    // The per-sample factor of a one-pole smoother that covers about two thirds of a change in `seconds`.
    private static float Step(float seconds) => 1f - MathF.Exp(-1f / (seconds * SampleRate));

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private struct Voice
    {
        public AudioClip? Clip;
        public int Position;
        public float Gain;
        public bool Sting;
        public long Order;
        // Samples left of a fade-out (0: none) and its length.
        public int Fade;
        public int FadeLength;
    }

    private struct Deck
    {
        public AudioClip? Clip;
        public int Position;
        public float Gain;
        public float Target;
    }
}
