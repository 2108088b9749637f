using System.Diagnostics;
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

    [SkippableFact]
    public void ThroughARealSoundServerTheDeviceGetsTheMixWithMusicAllAlongAndNoClippedSample()
    {
        string? server = GameProcess.FindOnPath("pulseaudio");
        string? recorder = GameProcess.FindOnPath("parec");
        Skip.If(server is null || recorder is null, "needs a sound server to play into (pulseaudio and parec)");
        if (OperatingSystem.IsWindows())
        {
            throw new SkipException("the sound server is a Unix one");
        }

        using var temp = new TempFolder();
        // A private sound server with one null sink, whose monitor is recorded as a player's speakers would hear it.
        string runtime = temp["runtime"];
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using Process sound = StartQuietly(server!, runtime, "--daemonize=no", "-n", "--exit-idle-time=-1", "--load=module-native-protocol-unix",
            "--load=module-null-sink sink_name=hopjack rate=22050 channels=1");
        try
        {
            for (int i = 0; i < 100 && !File.Exists(Path.Combine(runtime, "pulse", "native")); i++)
            {
                Thread.Sleep(50);
            }
            Skip.IfNot(File.Exists(Path.Combine(runtime, "pulse", "native")), "the sound server did not start");

            var info = new ProcessStartInfo(recorder!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in (string[])["-d", "hopjack.monitor", "--raw", "--format=s16le", "--rate=22050", "--channels=1"])
            {
                info.ArgumentList.Add(a);
            }
            info.Environment["XDG_RUNTIME_DIR"] = runtime;
            using Process listen = Process.Start(info)!;
            var heard = new MemoryStream();
            Task copy = listen.StandardOutput.BaseStream.CopyToAsync(heard);

            GameResult run = GameProcess.RunOnVirtualScreen("", ["--level", "Level01", "--autoplay", "--window-size", "540x960", "--frames", "360"],
                env => env["XDG_RUNTIME_DIR"] = runtime);
            listen.Kill();
            copy.Wait(TimeSpan.FromSeconds(10));

            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            Assert.DoesNotContain(run.ErrorLines, l => l.Contains("no sound", StringComparison.Ordinal));
            byte[] bytes = heard.ToArray();
            short[] samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
            int first = Array.FindIndex(samples, s => Math.Abs((int)s) > 100), last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > 100);
            // Six seconds of play; the stream can take a while to open on a busy machine, so two must be heard.
            Assert.True(first >= 0 && (last - first) / 22050f > 2f, $"the device played {(last - first) / 22050f:F1} s of sound");
            Assert.DoesNotContain(samples, s => Math.Abs((int)s) >= 32767);
            // Music runs under everything: no stretch of silence as long as a quarter-second. A shorter dropout
            // is the device starving on a machine busy with other work (the parallel test run), not the mix.
            int run0 = 0, longest = 0;
            for (int i = first; i <= last; i++)
            {
                run0 = Math.Abs((int)samples[i]) < 4 ? run0 + 1 : 0;
                longest = Math.Max(longest, run0);
            }
            Assert.True(longest < 22050 / 4, $"a gap of {longest} silent samples");
        }
        finally
        {
            sound.Kill();
            sound.WaitForExit(5000);
        }
    }

    private static Process StartQuietly(string file, string runtime, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_RUNTIME_DIR"] = runtime;
        Process p = Process.Start(info)!;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
