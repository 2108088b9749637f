using Hopjack.Desktop.Hosting;
using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// The sound output. Opening it never fails the game: on a machine without a sound device the
/// game simply plays silent.
/// </summary>
internal sealed class SoundDevice : IDisposable
{
    private bool _muted;

    private SoundDevice(bool ready) => IsReady = ready;

    /// <summary>True when sounds can be played; false means every play request is to be ignored.</summary>
    public bool IsReady { get; }

    /// <summary>Silences (or brings back) everything the device plays, without stopping any sound.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (IsReady)
            {
                Raylib.SetMasterVolume(value ? 0f : 1f);
            }
        }
    }

    /// <summary>
    /// Opens the sound output. What the sound libraries print while they look for a device goes to
    /// <paramref name="log"/>, not to the terminal; when no device answers, <paramref name="error"/>
    /// gets one line and the game plays silent.
    /// </summary>
    public static SoundDevice Open(HostLog? log = null, TextWriter? error = null)
    {
        // Probing ALSA without any card fills the terminal with library errors, so a machine with
        // neither a sound server nor a sound card is known to be silent before asking.
        if (!MayHaveOutput(Environment.GetEnvironmentVariable))
        {
            error?.WriteLine("hopjack: no sound: this machine has no sound server and no sound card; the game plays silent");
            return new SoundDevice(false);
        }
        bool ready;
        using (var capture = new NativeOutputCapture())
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            foreach (string line in capture.Lines())
            {
                log?.Write("sound: " + line);
            }
        }
        if (!ready)
        {
            string where = log?.FilePath is { } path ? $" (the sound library's messages are in {path})" : "";
            error?.WriteLine($"hopjack: no sound: no sound device answered{where}; the game plays silent");
        }
        return new SoundDevice(ready);
    }

    /// <summary>True when a sound server (PulseAudio, PipeWire) or an ALSA playback device may be there.</summary>
    internal static bool MayHaveOutput(Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
