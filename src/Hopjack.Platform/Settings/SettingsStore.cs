using System.Text.Json;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Settings;

/// <summary>
/// The device's persistent settings: integers by key, kept as JSON in <c>settings.json</c> of the data
/// folder and written on every change through a temporary file of this process that then replaces the
/// file (<see cref="DataFile.Write"/>). Each write merges by key: the file is read again and only the
/// keys this store changed since its last write are put over it, so another copy of the game playing
/// from the same folder keeps its own changes (and this store sees them from then on). A file that is
/// not a JSON object, larger than 1 MB, empty or not a regular file is set aside as
/// <c>settings.json.corrupt</c> (<c>.corrupt-2</c>, ... when one is there already) and play continues
/// with the last good copy (see below), or with no settings when there is none; a value that is not an
/// integer is dropped alone and the others are kept. A data
/// folder that cannot be created, a directory where the file should be or a write that fails (a full
/// disk) leaves the values in memory. <see cref="Problem"/> says what happened, in one line naming the
/// path, for the host to show. Without a folder the settings live in memory only.
/// </summary>
/// <remarks>
/// Every write that reaches the disk is written a second time, the same way, to <c>settings.json.last-good</c>
/// beside it. When <c>settings.json</c> is there but cannot be read, that copy is read instead (the broken
/// file is still set aside), so a damaged file costs at most the last write rather than the player's
/// progress. A missing <c>settings.json</c> is a fresh start, not damage: the copy is left unread then, and
/// the next write replaces it.
/// </remarks>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    // The keys set (a value) or deleted (null) since the last write that reached the disk.
    private readonly Dictionary<string, int?> _changed = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string? _copyPath;

    // Set when the file can never be written this run (no data folder, a directory in its place):
    // the values stay in memory and no save is tried, so nothing is left half-written.
    private bool _inMemoryOnly;

    /// <summary>Settings in memory only.</summary>
    public SettingsStore()
    {
    }

    /// <summary>Settings stored in <paramref name="folder"/>/settings.json; the folder is created if missing.</summary>
    public SettingsStore(string folder)
    {
        _path = Path.Combine(folder, "settings.json");
        _copyPath = _path + CopySuffix;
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

    /// <summary>What the name of the last good copy adds to the name of the file.</summary>
    public const string CopySuffix = ".last-good";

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
        _changed[key] = value;
        SaveUnlessHeld();
    }

    /// <summary>
    /// Stores several values and writes the file once, so that values that belong together (a level's best
    /// result) reach the disk together or not at all.
    /// </summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> values)
    {
        foreach ((string key, int value) in values)
        {
            _values[key] = value;
            _changed[key] = value;
        }

        SaveUnlessHeld();
    }

    /// <summary>Removes <paramref name="key"/> and writes the file (once the hold is over, while writes are held).</summary>
    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _changed[key] = null;
            SaveUnlessHeld();
        }
    }

    /// <summary>
    /// Removes every key that <paramref name="which"/> picks and writes the file once, so that values that
    /// go together (the player's progress) leave the disk together.
    /// </summary>
    public void DeleteKeys(Func<string, bool> which)
    {
        ArgumentNullException.ThrowIfNull(which);
        bool any = false;
        foreach (string key in _values.Keys.Where(which).ToList())
        {
            _values.Remove(key);
            _changed[key] = null;
            any = true;
        }

        if (any)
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
        if (_changed.Count > 0)
        {
            Save();
        }
    }

    private void SaveUnlessHeld()
    {
        if (!WritesHeld)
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
            if (DataFile.Unusable(_path) is { } why)
            {
                throw new IOException(why);
            }

            Dictionary<string, int> read = Parse(DataFile.ReadText(_path), out List<string> dropped);
            foreach ((string k, int v) in read)
            {
                _values[k] = v;
            }

            if (dropped.Count > 0)
            {
                Problem = $"The settings file {_path}: {string.Join(", ", dropped.Take(5))}{(dropped.Count > 5 ? " ..." : "")} {(dropped.Count == 1 ? "is not an integer and was" : "are not integers and were")} dropped; the other values are kept.";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Dictionary<string, int>? copy = TryRead(_copyPath);
            string then = copy is null ? "play continues with default settings" : $"the last good copy {_copyPath} was read instead";
            try
            {
                string aside = DataFile.MoveAside(_path);
                Problem = $"The settings file {_path} was unreadable ({e.Message}); it was moved to {aside} and {then}.";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Problem = $"The settings file {_path} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); {then}.";
            }

            foreach ((string k, int v) in copy ?? [])
            {
                _values[k] = v;
            }
        }
    }

    /// <summary>The integers of a settings file's text; <paramref name="dropped"/> names the values that are not integers.</summary>
    private static Dictionary<string, int> Parse(string text, out List<string> dropped)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("expected an object of integers by key");
        }

        // One bad value costs only itself: the stored level index must not vanish with it.
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        dropped = [];
        foreach (JsonProperty p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
            {
                values[p.Name] = v;
            }
            else
            {
                dropped.Add($"'{SceneText.Shorten(p.Name, 40)}'");
            }
        }

        return values;
    }

    /// <summary>
    /// The values of the file at <paramref name="path"/> (another copy of the game may have written it since),
    /// or null when it is gone or cannot be read.
    /// </summary>
    private static Dictionary<string, int>? TryRead(string? path)
    {
        try
        {
            return File.Exists(path) && DataFile.Unusable(path) is null ? Parse(DataFile.ReadText(path), out _) : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Save()
    {
        if (_path is null || _inMemoryOnly)
        {
            _changed.Clear();
            return;
        }

        // A file gone or unreadable meanwhile is written whole from this store's own values.
        Dictionary<string, int> merged = TryRead(_path) ?? new Dictionary<string, int>(_values, StringComparer.Ordinal);
        foreach ((string k, int? v) in _changed)
        {
            if (v is int value)
            {
                merged[k] = value;
            }
            else
            {
                merged.Remove(k);
            }
        }

        void WriteValues(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            foreach ((string k, int v) in merged.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(k, v);
            }

            writer.WriteEndObject();
        }

        try
        {
            DataFile.Write(_path, WriteValues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The changes stay pending: the next write tries them again.
            Problem = $"The settings file {_path} could not be written ({e.Message}); the values are kept in memory.";
            return;
        }

        try
        {
            DataFile.Write(_copyPath!, WriteValues);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file itself is safe; only the fallback lags behind until a later write gets through.
            Problem = $"The last good copy {_copyPath} of the settings could not be written ({e.Message}); the settings file itself was.";
        }

        _changed.Clear();
        _values.Clear();
        foreach ((string k, int v) in merged)
        {
            _values[k] = v;
        }
    }
}
