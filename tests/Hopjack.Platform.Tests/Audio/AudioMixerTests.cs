/*
 * Drives the mixer without a sound device: tests start sounds or music, pull samples out with
 * Render and measure the array they get. Time passes for the mixer only as samples are rendered,
 * so a test first renders past a fade and then reads the level it settles at. Most clips hold one
 * constant value, which makes the last sample equal to that value times the gains in force. Other
 * tests decode the shipped WAV files to check loudness and loop seams, and the last one writes and
 * reads a WAV in memory.
 */
using Hopjack.Platform.Audio;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    private static string SoundsFolder => Path.Combine(TestEngine.RepoAssets, "sounds");

    private static AudioClip Shipped(string name) => new(name, WavFile.Decode(File.ReadAllBytes(Path.Combine(SoundsFolder, name + ".wav"))));

    /// <summary>
    /// Loops live in the music subfolder and are decoded with the loop flag set, unlike the
    /// effects.
    /// </summary>
    private static AudioClip Loop(string name) => new(name, WavFile.Decode(File.ReadAllBytes(Path.Combine(SoundsFolder, "music", name + ".wav")), loop: true));

    /// <summary>
    /// A held value has no waveform of its own, so a change in the output comes from the mixer's
    /// gains.
    /// </summary>
    private static AudioClip Constant(string name, float value, float seconds) => new(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    /// <summary>
    /// Each call carries on from where the previous one stopped, so consecutive renders form one
    /// continuous signal.
    /// </summary>
    private static float[] Render(AudioMixer mixer, float seconds)
    {
        float[] output = new float[(int)(seconds * Rate)];
        mixer.Render(output);
        return output;
    }

    /// <summary>
    /// Largest absolute sample, or 0 for an empty span.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s)
        {
            p = MathF.Max(p, MathF.Abs(x));
        }
        return p;
    }

    /// <summary>
    /// Root mean square, summed in double so that long clips do not lose small terms. The divisor
    /// is at least 1, so an empty span gives 0 instead of NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// Plays one script of sounds two ways, through the mixer and as a plain sum, so the same
    /// material shows both the overload and its absence.
    /// </summary>
    [Fact]
    public void ABusyFightOverTheMusicNeverReachesFullScaleThoughItsSoundsSummedWouldClip()
    {
        // Six guns firing three shots a second, a flamethrower, two blasts, hits and deaths, then the win
        // sting with its stars: everything at full volume, over the warehouse loop.
        string[] names = ["shot", "explosion", "hit", "death", "flame", "possess", "land", "jump", "win", "star1", "star2", "star3"];
        Dictionary<string, AudioClip> clips = names.ToDictionary(n => n, Shipped);
        var script = new List<(float At, string Sound)>();
        // Each gun starts 0.05 s after the one before and fires every 0.33 s, so shots overlap
        // without all landing on one sample.
        for (int gun = 0; gun < 6; gun++)
        {
            for (float t = 0.05f * gun; t < 4f; t += 0.33f)
            {
                script.Add((t, "shot"));
            }
        }
        script.AddRange([(0.5f, "explosion"), (0.52f, "explosion"), (1f, "flame"), (1.2f, "flame"), (1.4f, "flame"), (0.8f, "hit"), (0.81f, "hit"),
            (0.82f, "hit"), (1.5f, "death"), (1.51f, "death"), (2f, "possess"), (2f, "land"), (2.1f, "jump"), (3.5f, "win"), (3.9f, "star1"),
            (4.2f, "star2"), (4.5f, "star3"), (3.6f, "explosion")]);
        // The playback loop below walks the script with one index and stops at the first entry
        // still to come, so the entries must be in time order.
        script.Sort((a, b) => a.At.CompareTo(b.At));

        var mixer = new AudioMixer();
        mixer.SetMusic(Loop("warehouse"));
        float[] mixed = new float[6 * Rate];
        float[] summed = new float[mixed.Length];
        int next = 0;
        const int block = 256;
        for (int at = 0; at < mixed.Length; at += block)
        {
            // Starts each sound whose time has come by the start of this block. The plain sum adds
            // it at the same offset, which keeps the two signals aligned.
            for (; next < script.Count && script[next].At * Rate <= at; next++)
            {
                (_, string sound) = script[next];
                mixer.Play(clips[sound], 1f, sting: sound == "win");
                // What the device would get if every copy were simply added.
                AddInto(summed.AsSpan(at), clips[sound].Samples);
            }
            // The last block may be shorter than 256 samples, so its length is cut to what
            // remains.
            mixer.Render(mixed.AsSpan(at, Math.Min(block, mixed.Length - at)));
        }

        // Guards the premise: if the plain sum stayed under full scale, the checks below would
        // pass without any limiting. The sum leaves the music out, so the effects alone must
        // exceed 1.
        Assert.True(Peak(summed) > 1f, $"the fight is not busy enough to test the limiter (peak {Peak(summed):F2})");
        // The lower bound rejects a mixer that avoids clipping by being nearly silent.
        Assert.InRange(Peak(mixed), 0.3f, AudioMixer.Ceiling);
        // The value is widened to int because Math.Abs of the 16-bit minimum, -32768, would
        // overflow in a short.
        Assert.DoesNotContain(mixed, s => Math.Abs((int)WavFile.ToPcm16(s)) >= 32767);
    }

    /// <summary>
    /// Stops at the shorter of the two, so a sound that starts near the end loses its tail.
    /// </summary>
    private static void AddInto(Span<float> into, float[] clip)
    {
        for (int i = 0; i < Math.Min(into.Length, clip.Length); i++)
        {
            into[i] += clip[i];
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void ASoundAskedForThirtyTimesAtOncePlaysNoMoreThanItsVoicesAndTheOldestFade(int voices)
    {
        var mixer = new AudioMixer { VoicesPerSound = voices };
        // Kept quiet so that even six voices add up to only 0.12 before headroom and the level
        // stays a plain sum.
        AudioClip shot = Constant("shot", 0.02f, 1f);
        AudioClip hit = Constant("hit", 0.02f, 1f);

        for (int i = 0; i < 30; i++)
        {
            // Play succeeds past the limit too, because an older copy gives way to the new one.
            Assert.True(mixer.Play(shot, 1f));
        }
        // A different sound has its own count and must not be cut by the flood of shots.
        mixer.Play(hit, 1f);

        Assert.Equal(voices, mixer.PlayingCount(shot));
        Assert.Equal(1, mixer.PlayingCount(hit));
        // Copies cut short fade out within a few milliseconds; then only the limit is heard.
        float[] settled = Render(mixer, 0.2f);
        Assert.Equal(voices + 1, mixer.VoiceCount);
        // With a limit of 3, the three shots and one hit give 4 x 0.02 = 0.08, times the headroom.
        Assert.Equal(0.02f * (voices + 1) * AudioMixer.Headroom, settled[^1], 4);
    }

    [Fact]
    public void WhenEveryVoiceIsBusyANewSoundIsLeftOut()
    {
        // Raising the limit per sound to the whole pool keeps older copies from giving way, so the
        // pool itself runs out.
        var mixer = new AudioMixer { VoicesPerSound = AudioMixer.MaxVoices };
        AudioClip tone = Constant("tone", 0.01f, 1f);
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
        {
            Assert.True(mixer.Play(tone, 1f));
        }

        // Unlike the limit per sound, a full pool refuses the newcomer and keeps what is playing.
        Assert.False(mixer.Play(Constant("late", 0.01f, 1f), 1f));
        Assert.Equal(AudioMixer.MaxVoices, mixer.VoiceCount);
    }

    /// <summary>
    /// The overall volume multiplies each of the others: with master 0.5 and effects 0.5 the effect
    /// is heard at 0.25, while music at 1 is heard at 0.5.
    /// </summary>
    public static TheoryData<float, float, float, bool, float, float> Volumes => new()
    {
        // master, music, effects, muted -> the effect's level and the music's level heard, at full scale 1
        { 1f, 1f, 1f, false, 1f, 1f },
        { 1f, 0f, 1f, false, 1f, 0f },
        { 1f, 1f, 0f, false, 0f, 1f },
        { 0.5f, 1f, 0.5f, false, 0.25f, 0.5f },
        { 1f, 0.3f, 1f, false, 1f, 0.3f },
        { 1f, 1f, 1f, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void MusicAndEffectsFollowTheirOwnVolumesUnderTheOverallOneAndMute(float master, float music, float effects, bool muted, float effectHeard, float musicHeard)
    {
        // Two mixers with equal settings, so each level is measured alone and not as part of a
        // sum.
        var effectOnly = new AudioMixer { MasterVolume = master, MusicVolume = music, EffectsVolume = effects, Muted = muted };
        var musicOnly = new AudioMixer { MasterVolume = master, MusicVolume = music, EffectsVolume = effects, Muted = muted };
        // The two-second clips outlast the 1.8 s rendered, so the last sample still carries the
        // tone.
        effectOnly.Play(Constant("beep", 0.5f, 2f), 1f);
        musicOnly.SetMusic(Constant("hum", 0.5f, 2f));

        // Past the volumes' smoothing and the music's fade-in.
        float effectLevel = Render(effectOnly, 1.8f)[^1];
        float musicLevel = Render(musicOnly, 1.8f)[^1];

        Assert.Equal(0.5f * AudioMixer.Headroom * effectHeard, effectLevel, 3);
        // Music has one more fixed factor than effects, MusicLevel.
        Assert.Equal(0.5f * AudioMixer.Headroom * AudioMixer.MusicLevel * musicHeard, musicLevel, 3);
    }

    [Fact]
    public void AVolumeChangeGlidesInsteadOfJumping()
    {
        var mixer = new AudioMixer();
        mixer.Play(Constant("beep", 0.8f, 1f), 1f);
        // Lets the starting level settle, so that the next change heard is the volume's.
        Render(mixer, 0.3f);

        mixer.EffectsVolume = 0f;
        float[] after = Render(mixer, 0.3f);

        float before = 0.8f * AudioMixer.Headroom;
        Assert.True(after[0] > 0.9f * before, "the volume dropped within one sample");
        Assert.True(LargestStep(after) < 0.01f * before);
        // Only 0.6 s of the one-second clip has been used, so this silence comes from the volume
        // and not from the clip's end.
        Assert.Equal(0f, after[^1], 3);
    }

    /// <summary>
    /// Largest jump between neighbouring samples, which is how a click shows up; 0 for fewer than
    /// two samples.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        float most = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            most = MathF.Max(most, MathF.Abs(s[i] - s[i - 1]));
        }
        return most;
    }

    [Fact]
    public void ANewLoopCrossfadesFromTheOldOneWithoutAJumpAndTheSameLoopAgainChangesNothing()
    {
        var mixer = new AudioMixer();
        // Opposite signs make the middle of the crossfade easy to check: at equal gains 0.4 and
        // -0.4 cancel to 0.
        AudioClip a = Constant("a", 0.4f, 1f), b = Constant("b", -0.4f, 1f);
        mixer.SetMusic(a);
        Render(mixer, 2f);
        float level = 0.4f * AudioMixer.Headroom * AudioMixer.MusicLevel;

        // If asking for the same loop restarted it, the fade-in would pull the next reading below
        // the settled level.
        mixer.SetMusic(a);
        Assert.Equal(level, Render(mixer, 0.1f)[^1], 4);

        mixer.SetMusic(b);
        float[] crossfade = Render(mixer, AudioMixer.CrossfadeSeconds + 0.1f);
        Assert.Same(b, mixer.Music);
        Assert.Equal(0f, crossfade[(int)(AudioMixer.CrossfadeSeconds / 2 * Rate)], 2);
        Assert.Equal(-level, crossfade[^1], 4);
        Assert.True(LargestStep(crossfade) < 0.001f);

        // Null means no music: the current loop fades out over the same time, down to exactly 0.
        mixer.SetMusic(null);
        Assert.Equal(0f, Render(mixer, AudioMixer.CrossfadeSeconds + 0.1f)[^1]);
        Assert.Null(mixer.Music);
    }

    [Fact]
    public void AStingDucksTheMusicWhileItPlaysAndTheMusicComesBackAfter()
    {
        var mixer = new AudioMixer();
        mixer.SetMusic(Constant("hum", 0.4f, 1f));
        Render(mixer, 2f);
        float full = 0.4f * AudioMixer.Headroom * AudioMixer.MusicLevel;

        // A silent sting of one second: what is heard is the music alone.
        Assert.True(mixer.Play(new AudioClip("win", new float[Rate]), 1f, sting: true));
        // Ends 0.1 s before the sting does, so its last sample is still ducked.
        float[] during = Render(mixer, 0.9f);
        // Covers the rest of the sting and leaves time for the slower return to full level.
        float[] after = Render(mixer, 4f);

        Assert.Equal(full * AudioMixer.DuckedLevel, during[^1], 3);
        Assert.Equal(full, after[^1], 3);
        Assert.True(LargestStep(during) < 0.002f && LargestStep(after) < 0.002f, "the duck clicks");
    }

    [Fact]
    public void PausedMusicFadesOutAndHoldsItsPlaceWhileEffectsPlayOn()
    {
        var mixer = new AudioMixer();
        // A rising ramp shows where in the loop the music is.
        float[] ramp = new float[4 * Rate];
        for (int i = 0; i < ramp.Length; i++)
        {
            // The ramp climbs from 0 towards 0.5 in four seconds, so a level of 0.25 means two
            // seconds into the loop.
            ramp[i] = 0.5f * i / ramp.Length;
        }
        mixer.SetMusic(new AudioClip("ramp", ramp));
        Render(mixer, 2f);
        float musicScale = AudioMixer.Headroom * AudioMixer.MusicLevel;

        mixer.MusicPaused = true;
        float[] fading = Render(mixer, 0.5f);
        // The click lasts 0.1 s and only half of it is rendered next, so it is still sounding at
        // the sample that is checked.
        mixer.Play(Constant("click", 0.3f, 0.1f), 1f);
        float[] paused = Render(mixer, 0.05f);
        mixer.MusicPaused = false;
        // The place should be 2 s before the pause plus 0.5 s now plus the short fade-out, so
        // between 2.5 and 3 s, or 0.3125 to 0.375 on the ramp. Had the music run on through the
        // 0.55 s of pause it would stand at 3.05 s, about 0.381, and fail.
        float[] resumed = Render(mixer, 0.5f);

        Assert.True(LargestStep(fading) < 0.002f);
        Assert.Equal(0f, fading[^1], 3);
        Assert.Equal(0.3f * AudioMixer.Headroom, paused[^1], 2);
        // The ramp carries on from a little past where the pause began (its fade-out), not from later.
        Assert.InRange(resumed[^1] / musicScale, 0.5f * 2.5f / 4f, 0.5f * 3f / 4f);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("garden")]
    [InlineData("warehouse")]
    [InlineData("rooftop")]
    [InlineData("snow")]
    public void EveryMusicLoopRunsFromItsEndIntoItsStartWithoutAClick(string name)
    {
        float[] loop = Loop(name).Samples;
        float inside = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            // The largest step within the loop is the yardstick: a seam no bigger than that does
            // not stand out from the music.
            inside = MathF.Max(inside, MathF.Abs(loop[i] - loop[i - 1]));
        }
        float seam = MathF.Abs(loop[0] - loop[^1]);

        Assert.InRange(loop.Length / (float)Rate, 3f, 8f);
        Assert.InRange(Rms(loop), 0.05f, 0.2f);
        Assert.True(seam <= inside, $"{name}: the seam jumps {seam:F4}, more than any step inside ({inside:F4})");
    }

    [Fact]
    public void TheShippedEffectsAreOfOneLoudness()
    {
        // The loudest tenth of a second of each, within 1 dB of the others (the generator's target).
        var loudness = new Dictionary<string, float>();
        // Searches the top folder only, so the loops in the music subfolder are not measured.
        foreach (string file in Directory.GetFiles(SoundsFolder, "*.wav"))
        {
            float[] s = WavFile.Decode(File.ReadAllBytes(file));
            // A sound shorter than a tenth of a second is measured whole.
            int window = Math.Min(s.Length, Rate / 10);
            float best = 0f;
            // Slides the window by 64 samples at a time, fine enough to land close to the loudest
            // stretch.
            for (int at = 0; at + window <= s.Length; at += 64)
            {
                best = MathF.Max(best, Rms(s.AsSpan(at, window)));
            }
            loudness[Path.GetFileNameWithoutExtension(file)] = best;
        }

        float quietest = loudness.Values.Min(), loudest = loudness.Values.Max();
        // 1 dB is an amplitude ratio of about 1.12. On failure the message lists each sound's
        // loudness, so the odd one out can be found.
        Assert.True(20f * MathF.Log10(loudest / quietest) < 1f, string.Join(", ", loudness.Select(kv => $"{kv.Key} {kv.Value:F3}")));
    }

    [Fact]
    public void AWavWrittenIsReadBackAndABrokenOneIsRefusedWithItsReason()
    {
        // Includes both ends of the range, where a conversion to 16 bits would wrap if it
        // overflowed.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        using var file = new MemoryStream();
        WavFile.WritePcm16(file, samples, Rate);

        float[] read = WavFile.Decode(file.ToArray());

        Assert.Equal(samples.Length, read.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            // Three decimals allow for the rounding to 16 bits.
            Assert.Equal(samples[i], read[i], 3);
        }
        Assert.Contains("RIFF/WAVE", Assert.Throws<InvalidDataException>(() => WavFile.Decode("not a sound"u8)).Message, StringComparison.Ordinal);
        // In the usual layout the RIFF header takes 12 bytes and the format chunk 24, so 36 bytes
        // end just before the data chunk.
        byte[] truncated = file.ToArray()[..36];
        Assert.Contains("\"data\" chunk", Assert.Throws<InvalidDataException>(() => WavFile.Decode(truncated)).Message, StringComparison.Ordinal);
    }
}
