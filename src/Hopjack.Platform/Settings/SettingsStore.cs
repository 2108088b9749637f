using System.Text.Json;

namespace Hopjack.Platform.Settings;

/// <summary>
/// The device's persistent settings: integers by key, kept as JSON in <c>settings.json</c> of the data
/// folder and written atomically (temporary file, then rename) on every change. A corrupt file is set
/// aside as <c>settings.json.corrupt</c> (<c>.corrupt-2</c>, ... when one is there already) and play continues with no settings; <see cref="Problem"/>
/// says so once for the host to show. Without a folder the settings live in memory only.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>Settings in memory only.</summary>
    public SettingsStore()
    {
    }

    /// <summary>Settings stored in <paramref name="folder"/>/settings.json.</summary>
    public SettingsStore(string folder)
    {
        _path = Path.Combine(folder, "settings.json");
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

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and writes the file.</summary>
    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    /// <summary>Removes <paramref name="key"/> and writes the file.</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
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

            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    throw new JsonException($"'{p.Name}' is not an integer");
                }

                read[p.Name] = v;
            }

            foreach ((string k, int v) in read)
            {
                _values[k] = v;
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
        if (_path is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string temp = _path + ".tmp";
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
            Problem = $"The settings could not be saved to {_path}: {e.Message}";
        }
    }
}
