using Hopjack.Platform.Audio;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;
using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// Plays the game's short sounds from <c>assets/sounds</c> (<c>NAME.wav</c>, <c>.ogg</c> or
/// <c>.mp3</c>), each loaded on first use and kept with a few voices, so that quick repeats (shots)
/// overlap instead of cutting each other off. Every sound plays at its own volume times the player's
/// volume setting. Without a sound device it plays nothing. A name that is not a plain file name, or
/// a sound that is missing or unreadable, is reported once on the error writer (with or without a
/// device) and then stays silent. Main thread only.
/// </summary>
internal sealed class RaylibSoundPlayer(SoundDevice device, string soundsFolder, TextWriter error) : ISoundPlayer, IDisposable
{
    private const int VoicesPerSound = 4;
    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly Dictionary<string, Voices?> _sounds = new(StringComparer.Ordinal);

    /// <summary>The settings whose sound volume scales every sound; full volume until set.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>True when sounds are heard.</summary>
    public bool IsAudible => device.IsReady;

    /// <summary>How many voices are playing right now (0 without a device).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (Voices? v in _sounds.Values)
            {
                n += v?.PlayingCount ?? 0;
            }
            return n;
        }
    }

    public void Play(string sound, float volume)
    {
        if (!_sounds.TryGetValue(sound, out Voices? voices))
        {
            voices = Load(sound);
            _sounds.Add(sound, voices);
        }
        voices?.Play(Settings is null ? Math.Clamp(volume, 0f, 1f) : SoundVolume.Effective(Settings, volume));
    }

    /// <summary>Unloads the sounds; call before the device closes.</summary>
    public void Dispose()
    {
        foreach (Voices? v in _sounds.Values)
        {
            v?.Dispose();
        }
        _sounds.Clear();
    }

    private Voices? Load(string name)
    {
        if (!AssetLibrary.IsSafeName(name))
        {
            error.WriteLine($"hopjack: '{name}' is not a valid sound name: use a plain file name from {soundsFolder}");
            return null;
        }
        string? path = Find(name);
        if (path is null)
        {
            error.WriteLine($"hopjack: no sound '{name}' in {soundsFolder} (.wav, .ogg or .mp3)");
            return null;
        }
        if (!device.IsReady)
        {
            return null;
        }
        Sound s = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(s))
        {
            error.WriteLine($"hopjack: the sound file {path} could not be read");
            return null;
        }
        return new Voices(s);
    }

    private string? Find(string name)
    {
        foreach (string extension in Extensions)
        {
            string path = Path.Combine(soundsFolder, name + extension);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>One loaded sound and its aliases, played in turn.</summary>
    private sealed class Voices : IDisposable
    {
        private readonly Sound[] _voices = new Sound[VoicesPerSound];
        private int _next;

        public Voices(Sound source)
        {
            _voices[0] = source;
            for (int i = 1; i < _voices.Length; i++)
            {
                _voices[i] = Raylib.LoadSoundAlias(source);
            }
        }

        public int PlayingCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < _voices.Length; i++)
                {
                    n += Raylib.IsSoundPlaying(_voices[i]) ? 1 : 0;
                }
                return n;
            }
        }

        public void Play(float volume)
        {
            Sound voice = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            Raylib.SetSoundVolume(voice, volume);
            Raylib.PlaySound(voice);
        }

        public void Dispose()
        {
            for (int i = 1; i < _voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }
            Raylib.UnloadSound(_voices[0]);
        }
    }
}
