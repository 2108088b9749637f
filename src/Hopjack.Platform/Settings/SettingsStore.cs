using System.Text.Json;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Settings;

/// <summary>
/// The device's persistent settings: integers by key, kept as JSON in <c>settings.json</c> of the data
/// folder and written atomically (temporary file, then rename) on every change. A file that is not a
/// JSON object is set aside as <c>settings.json.corrupt</c> (<c>.corrupt-2</c>, ... when one is there
/// already) and play continues with no settings; a value that is not an integer is dropped alone and
/// the others are kept. A data folder that cannot be created, a directory where the file should be or a
/// write that fails (a full disk) leaves the values in memory. <see cref="Problem"/> says what happened,
/// in one line naming the path, for the host to show. Without a folder the settings live in memory only.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    // Set when the file can never be written this run (no data folder, a directory in its place):
    // the values stay in memory and no save is tried, so nothing is left half-written.
    private bool _inMemoryOnly;

    // Changed while writes were held.
    private bool _unsaved;

    /// <summary>Settings in memory only.</summary>
    public SettingsStore()
    {
    }

    /// <summary>Settings stored in <paramref name="folder"/>/settings.json; the folder is created if missing.</summary>
    public SettingsStore(string folder)
    {
        _path = Path.Combine(folder, "settings.json");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Problem = $"The data folder {folder} cannot be created ({e.Message}); settings are kept in memory for this run.";
            _inMemoryOnly = true;
            return;
        }

        if (Directory.Exists(_path))
        {
            Problem = $"The settings file {_path} is a directory, not a file; settings are kept in memory for this run.";
            _inMemoryOnly = true;
            return;
        }

        Load();
    }

    /// <summary>The file, or null in memory.</summary>
    public string? FilePath => _path;

    /// <summary>A one-line description of a problem met while reading or writing, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when <paramref name="key"/> has a value.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/>, or <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out int v) ? v : fallback;

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> and writes the file (once the hold is
    /// over, while writes are held).
    /// </summary>
    public void SetInt(string key, int value)
    {
        _values[key] = value;
        SaveUnlessHeld();
    }

    /// <summary>Removes <paramref name="key"/> and writes the file (once the hold is over, while writes are held).</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            SaveUnlessHeld();
        }
    }

    /// <summary>True while changes stay in memory until <see cref="ReleaseWrites"/>.</summary>
    public bool WritesHeld { get; private set; }

    /// <summary>
    /// Keeps changes in memory (readers see them at once) until <see cref="ReleaseWrites"/>. The engine
    /// holds them while a new scene proves it can run: a level that takes the process down in its first
    /// frames is then never the one stored to start with.
    /// </summary>
    public void HoldWrites() => WritesHeld = true;

    /// <summary>Ends a hold and writes the file if anything changed meanwhile.</summary>
    public void ReleaseWrites()
    {
        WritesHeld = false;
        if (_unsaved)
        {
            Save();
        }
    }

    private void SaveUnlessHeld()
    {
        if (WritesHeld)
        {
            _unsaved = true;
            return;
        }

        Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("expected an object of integers by key");
            }

            // One bad value costs only itself: the stored level index must not vanish with it.
            var dropped = new List<string>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                {
                    _values[p.Name] = v;
                }
                else
                {
                    dropped.Add($"'{SceneText.Shorten(p.Name, 40)}'");
                }
            }

            if (dropped.Count > 0)
            {
                Problem = $"The settings file {_path}: {string.Join(", ", dropped.Take(5))}{(dropped.Count > 5 ? " ..." : "")} {(dropped.Count == 1 ? "is not an integer and was" : "are not integers and were")} dropped; the other values are kept.";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Never overwrite a file set aside before: each corrupt file keeps its own name.
            string aside = _path + ".corrupt";
            for (int n = 2; File.Exists(aside); n++)
            {
                aside = $"{_path}.corrupt-{n}";
            }

            try
            {
                File.Move(_path, aside, overwrite: true);
                Problem = $"The settings file {_path} was unreadable ({e.Message}); it was moved to {aside} and play continues with default settings.";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Problem = $"The settings file {_path} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}).";
            }
        }
    }

    private void Save()
    {
        _unsaved = false;
        if (_path is null || _inMemoryOnly)
        {
            return;
        }

        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach ((string k, int v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                {
                    writer.WriteNumber(k, v);
                }

                writer.WriteEndObject();
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"The settings file {_path} could not be written ({e.Message}); the values are kept in memory.";
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A temporary file that cannot be removed is replaced by the next save.
            }
        }
    }
}
