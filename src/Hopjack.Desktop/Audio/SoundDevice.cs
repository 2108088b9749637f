using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// The sound output. Opening it never fails the game: on a machine without a sound device the
/// game simply plays silent.
/// </summary>
internal sealed class SoundDevice : IDisposable
{
    private SoundDevice(bool ready) => IsReady = ready;

    /// <summary>True when sounds can be played; false means every play request is to be ignored.</summary>
    public bool IsReady { get; }

    public static SoundDevice Open()
    {
        Raylib.InitAudioDevice();
        return new SoundDevice(Raylib.IsAudioDeviceReady());
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
