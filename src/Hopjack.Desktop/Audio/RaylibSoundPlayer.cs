using Hopjack.Platform.Audio;
using Hopjack.Platform.Scenes;
using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// Plays the game's short sounds from <c>assets/sounds</c> (<c>NAME.wav</c>, <c>.ogg</c> or
/// <c>.mp3</c>), each loaded on first use and kept. Without a sound device, for a name that is not
/// a plain file name, or for a sound that is missing or unreadable, it plays nothing.
/// </summary>
internal sealed class RaylibSoundPlayer(SoundDevice device, string soundsFolder) : ISoundPlayer, IDisposable
{
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);

    public void Play(string sound, float volume)
    {
        if (!device.IsReady)
        {
            return;
        }
        if (!_sounds.TryGetValue(sound, out Sound? loaded))
        {
            loaded = Load(sound);
            _sounds.Add(sound, loaded);
        }
        if (loaded is Sound s)
        {
            Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(s);
        }
    }

    private Sound? Load(string name)
    {
        if (!AssetLibrary.IsSafeName(name))
        {
            return null;
        }
        foreach (string extension in Extensions)
        {
            string path = Path.Combine(soundsFolder, name + extension);
            if (File.Exists(path))
            {
                Sound s = Raylib.LoadSound(path);
                return Raylib.IsSoundValid(s) ? s : null;
            }
        }
        return null;
    }

    /// <summary>Unloads the sounds; call before the device closes.</summary>
    public void Dispose()
    {
        foreach (Sound? s in _sounds.Values)
        {
            if (s is Sound sound)
            {
                Raylib.UnloadSound(sound);
            }
        }
        _sounds.Clear();
    }
}
