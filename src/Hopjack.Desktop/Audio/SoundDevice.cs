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

    public static SoundDevice Open()
    {
        // Probing ALSA without any card fills the terminal with library errors, so a machine with
        // neither a sound server nor a sound card is known to be silent before asking.
        if (!MayHaveOutput(Environment.GetEnvironmentVariable))
        {
            return new SoundDevice(false);
        }
        Raylib.InitAudioDevice();
        return new SoundDevice(Raylib.IsAudioDeviceReady());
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
