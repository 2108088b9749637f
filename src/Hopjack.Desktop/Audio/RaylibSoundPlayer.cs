using System.Text.Json;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;
using Raylib_cs;

namespace Hopjack.Desktop.Audio;

/// <summary>
/// Plays the game's sounds from <c>assets/sounds</c> (<c>NAME.wav</c>, <c>.ogg</c> or <c>.mp3</c>) and
/// its music loops from <c>assets/sounds/music</c> through our own <see cref="AudioMixer"/>, whose one
/// mono stream goes to the sound device (or to the null output that records it). Each sound is loaded on
/// first use. The settings' volumes and mute, and the pause of the music, are taken once a frame by
/// <see cref="Update"/>. <c>sounds/mix.json</c> names the stings (sounds under which the music ducks)
/// and how many copies of one sound may play at once. A name that is not a plain file name, or a
/// sound that is missing or unreadable, is reported once on the error writer (with or without a
/// device) and then stays silent. Main thread only (the mixer is shared with the device's thread
/// through the output).
/// </summary>
internal sealed class RaylibSoundPlayer : ISoundPlayer, IDisposable
{
    /// <summary>The file beside the sounds that tunes the mix.</summary>
    public const string MixFile = "mix.json";

    private static readonly string[] Extensions = [".wav", ".ogg", ".mp3"];

    private readonly SoundDevice _device;
    private readonly string _soundsFolder;
    private readonly TextWriter _error;
    private readonly SoundOutput? _output;
    private readonly Dictionary<string, AudioClip?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _stings = new(StringComparer.Ordinal);

    /// <summary>
    /// Plays on <paramref name="device"/> when it is ready; without one, only when
    /// <paramref name="recordPath"/> asks for a recording of the output (the null output).
    /// </summary>
    public RaylibSoundPlayer(SoundDevice device, string soundsFolder, TextWriter error, string? recordPath = null)
    {
        _device = device;
        _soundsFolder = soundsFolder;
        _error = error;
        var mixer = new AudioMixer();
        ReadMixFile(mixer);
        if (device.IsReady || recordPath is not null)
        {
            _output = SoundOutput.Open(device, mixer, recordPath);
        }
    }

    /// <summary>The settings whose volumes and mute the mix follows; full volume until set.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>True when sounds are heard (a device plays them).</summary>
    public bool IsAudible => _output?.OnDevice == true;

    /// <summary>The output, while there is one (a device, or a recording without one).</summary>
    public SoundOutput? Output => _output;

    /// <summary>How many effect voices are sounding right now (0 without an output).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            _output?.Use(0, (mixer, _) => n = mixer.VoiceCount);
            return n;
        }
    }

    public void Play(string sound, float volume)
    {
        if (!_sounds.TryGetValue(sound, out AudioClip? clip))
        {
            clip = LoadSound(sound);
            _sounds.Add(sound, clip);
        }
        if (clip is not null && _output is not null)
        {
            bool sting = _stings.Contains(sound);
            _output.Use((clip, volume, sting), static (mixer, s) => mixer.Play(s.clip, s.volume, s.sting));
        }
    }

    public void PlayMusic(string? music)
    {
        AudioClip? loop = null;
        if (music is not null && !_music.TryGetValue(music, out loop))
        {
            loop = LoadMusic(music);
            _music.Add(music, loop);
        }
        _output?.Use(loop, static (mixer, l) => mixer.SetMusic(l));
    }

    /// <summary>Once a frame: the settings' volumes and mute, and whether the music holds (the game paused).</summary>
    public void Update(bool musicPaused)
    {
        if (_output is null)
        {
            return;
        }

        _output.Use((Settings, musicPaused), static (mixer, s) =>
        {
            if (s.Settings is not null)
            {
                SoundVolume.Apply(s.Settings, mixer);
            }
            mixer.MusicPaused = s.musicPaused;
        });
        _output.Pump();
    }

    /// <summary>Stops the output (and closes its recording); call before the device closes.</summary>
    public void Dispose() => _output?.Dispose();

    private void ReadMixFile(AudioMixer mixer)
    {
        string path = Path.Combine(_soundsFolder, MixFile);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Read whole before anything is used: a broken file leaves the default mix, not half of its own.
            var stings = new List<string>();
            int voices = mixer.VoicesPerSound;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "stings":
                        foreach (JsonElement s in p.Value.EnumerateArray())
                        {
                            string name = s.GetString() ?? throw new InvalidOperationException("\"stings\" holds the names of sounds");
                            stings.Add(AssetLibrary.IsSafeName(name) && Find(_soundsFolder, name) is not null
                                ? name
                                : throw new InvalidOperationException($"\"stings\" names '{name}', which is no sound of {_soundsFolder}"));
                        }
                        break;
                    case "voicesPerSound":
                        voices = p.Value.GetInt32() is int v and >= 1 and <= AudioMixer.MaxVoices
                            ? v
                            : throw new InvalidOperationException($"\"voicesPerSound\" is a whole number from 1 to {AudioMixer.MaxVoices}");
                        break;
                    default:
                        throw new InvalidOperationException($"unknown key \"{p.Name}\"; the file has \"stings\" and \"voicesPerSound\"");
                }
            }
            _stings.UnionWith(stings);
            mixer.VoicesPerSound = voices;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"hopjack: {path} cannot be used ({e.Message.ReplaceLineEndings(" ")}); the sounds play with the default mix");
        }
    }

    private AudioClip? LoadSound(string name)
    {
        if (!AssetLibrary.IsSafeName(name))
        {
            _error.WriteLine($"hopjack: '{name}' is not a valid sound name: use a plain file name from {_soundsFolder}");
            return null;
        }
        string? path = Find(_soundsFolder, name);
        if (path is null)
        {
            _error.WriteLine($"hopjack: no sound '{name}' in {_soundsFolder} (.wav, .ogg or .mp3)");
            return null;
        }
        return _output is null ? null : Decode(name, path, loop: false);
    }

    private AudioClip? LoadMusic(string name)
    {
        string folder = Path.Combine(_soundsFolder, AssetLibrary.MusicFolder);
        string? path = AssetLibrary.IsSafeName(name) ? Path.Combine(folder, name + ".wav") : null;
        if (path is null || !File.Exists(path))
        {
            _error.WriteLine($"hopjack: no music '{name}' in {folder} (.wav)");
            return null;
        }
        return _output is null ? null : Decode(name, path, loop: true);
    }

    private AudioClip? Decode(string name, string path, bool loop)
    {
        try
        {
            float[] samples = path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
                ? WavFile.Decode(File.ReadAllBytes(path), loop)
                : DecodeWithRaylib(path);
            return new AudioClip(name, samples);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _error.WriteLine($"hopjack: the sound file {path} could not be read ({e.Message})");
            return null;
        }
    }

    // Ogg and mp3 files are decoded by the sound library, to the mixer's rate and one channel.
    private static unsafe float[] DecodeWithRaylib(string path)
    {
        Wave wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave))
        {
            throw new InvalidDataException("not a sound the sound library can decode");
        }
        try
        {
            Raylib.WaveFormat(ref wave, AudioMixer.SampleRate, 32, 1);
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                return new ReadOnlySpan<float>(samples, (int)wave.SampleCount).ToArray();
            }
            finally
            {
                Raylib.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    private static string? Find(string folder, string name)
    {
        foreach (string extension in Extensions)
        {
            string path = Path.Combine(folder, name + extension);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}
