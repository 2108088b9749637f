using Hopjack.Desktop.Tests.Support;
using Hopjack.Platform.Audio;

namespace Hopjack.Desktop.Tests;

/// <summary>The game's real sound output, recorded as it leaves the mixer for the device (or the null output without one).</summary>
public class SoundOutputTests
{
    [Fact]
    public void ARecordedLevelHasMusicUnderItAllAlongAndNeverReachesFullScale()
    {
        using var temp = new TempFolder();
        string wav = temp["level.wav"];

        // Three seconds of the first level, played by the autoplayer: the loader's loop, then the garden's.
        GameResult run = GameProcess.RunOnVirtualScreen("", ["--level", "Level01", "--autoplay", "--window-size", "540x960", "--frames", "180", "--record-audio", wav]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        float[] samples = WavFile.Decode(File.ReadAllBytes(wav));
        // The output keeps the real clock: three seconds of frames give about three seconds of sound.
        Assert.InRange(samples.Length / (float)AudioMixer.SampleRate, 2.5f, 4.5f);
        Assert.DoesNotContain(samples, s => MathF.Abs(s) >= 32767f / 32768f);
        // Past the loader's first moments, no quarter of a second is silent: the music plays between the effects.
        int quarter = AudioMixer.SampleRate / 4;
        for (int at = AudioMixer.SampleRate / 2; at + quarter <= samples.Length; at += quarter)
        {
            double sum = 0;
            for (int i = at; i < at + quarter; i++)
            {
                sum += samples[i] * samples[i];
            }
            Assert.True(Math.Sqrt(sum / quarter) > 0.005, $"silence at {at / (float)AudioMixer.SampleRate:F2} s");
        }
    }
}
