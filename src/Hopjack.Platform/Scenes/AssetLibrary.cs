using System.Text.Json;
using System.Text.RegularExpressions;
using Hopjack.Platform.Files;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Finds and caches the project's files under one asset folder: <c>project.json</c>, scenes and data
/// assets in <c>levels/</c>, templates in <c>templates/</c>. Names are plain names resolved inside
/// their folder; separators, "..", rooted paths and other characters are refused.
/// </summary>
public sealed partial class AssetLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);

    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];

    /// <summary>Uses the asset folder at <paramref name="root"/>.</summary>
    public AssetLibrary(string root, ComponentRegistry registry)
    {
        Root = Path.GetFullPath(root);
        Registry = registry;
        string project = Path.Combine(Root, "project.json");
        Project = File.Exists(project) ? ProjectSettings.Load(project) : new ProjectSettings();
    }

    /// <summary>The full path of the asset folder.</summary>
    public string Root { get; }

    /// <summary>The project's layers, tags and settings.</summary>
    public ProjectSettings Project { get; }

    /// <summary>The types scene files may name.</summary>
    public ComponentRegistry Registry { get; }

    /// <summary>
    /// The asset folder of a checkout or an installed game: the nearest <c>assets</c> folder holding a
    /// <c>project.json</c> at or above <paramref name="start"/> (the program's folder when omitted, so
    /// a published game's own folder comes first), or a <c>Resources/assets</c> folder there (a macOS
    /// app keeps its data in <c>Contents/Resources</c>, beside the <c>Contents/MacOS</c> of its program).
    /// Without a start, a build that lives outside the checkout (a separate artifacts folder) falls
    /// back to the checkout's assets it was built from.
    /// </summary>
    public static string? FindAssetRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            foreach (string candidate in (string[])[Path.Combine(dir.FullName, "assets"), Path.Combine(dir.FullName, "Resources", "assets")])
            {
                if (File.Exists(Path.Combine(candidate, "project.json")))
                {
                    return candidate;
                }
            }
        }

        return start is null && SourceAssets() is { } source && File.Exists(Path.Combine(source, "project.json")) ? source : null;
    }

    // Recorded by the build (not by a publish, whose assets travel with the game).
    private static string? SourceAssets()
    {
        foreach (System.Reflection.AssemblyMetadataAttribute a in typeof(AssetLibrary).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false))
        {
            if (a.Key == "Hopjack.SourceAssets" && !string.IsNullOrEmpty(a.Value))
            {
                return a.Value;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="name"/> is a plain asset name (letters, digits, '_', '-', ' ' and '.', not starting with '.').</summary>
    public static bool IsSafeName(string? name) => name is { Length: > 0 and <= 100 } && SafeName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>The full path of <c>folder/name.json</c>, refusing unsafe names.</summary>
    public string PathOf(string folder, string name, string what)
    {
        if (!IsSafeName(name))
        {
            throw new SceneDataException($"{folder}/", null, null, $"'{name}' is not a valid {what} name: use a plain name (letters, digits, '_', '-'), no path");
        }

        return JoinInside(Root, folder, name + ".json", PathStyle.Current)
            ?? throw new SceneDataException($"{folder}/", null, null, $"'{name}' is not a valid {what} name");
    }

    /// <summary>
    /// <paramref name="root"/>, the levels of <paramref name="folder"/> (written with '/', as the code
    /// names them: <c>animation/clips</c>) and <paramref name="fileName"/>, joined in the separators of
    /// <paramref name="style"/>; null when a level or the file name is not a plain name (empty, ".",
    /// "..", rooted, holding a separator or a drive), so that the path can only lead inside the root.
    /// Built from checked names rather than compared afterwards with a normalised full path, whose
    /// separators and drive spelling differ between systems.
    /// </summary>
    internal static string? JoinInside(string root, string folder, string fileName, PathStyle style)
    {
        string[] levels = folder.Split('/');
        foreach (string level in levels)
        {
            if (!IsSafeName(level))
            {
                return null;
            }
        }

        return IsSafeName(fileName) ? style.Join(root, [.. levels, fileName]) : null;
    }

    /// <summary>Reads the text of <c>folder/name.json</c>; a missing file is a <see cref="SceneDataException"/>.</summary>
    public string ReadText(string folder, string name, string what)
    {
        string path = PathOf(folder, name, what);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new SceneDataException($"{folder}/{name}.json", null, null, $"no {what} named '{name}' (the file does not exist)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException($"{folder}/{name}.json", null, null, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Why <paramref name="name"/> cannot name a sound of <c>sounds/</c> (not a plain name, or no
    /// NAME.wav, .ogg or .mp3 there, the files the sound player reads), or null when it can.
    /// </summary>
    internal string? FindSoundProblem(string name)
    {
        if (!IsSafeName(name))
        {
            return $"'{name}' is not a valid sound name: use a plain name (letters, digits, '_', '-'), no path";
        }

        foreach (string extension in SoundExtensions)
        {
            if (File.Exists(Path.Combine(Root, "sounds", name + extension)))
            {
                return null;
            }
        }

        return $"no sound named '{name}' (sounds/{name}.wav, .ogg or .mp3)";
    }

    /// <summary>Why <paramref name="name"/> cannot name a music loop (not a plain name, or no <c>sounds/music/NAME.wav</c>), or null when it can.</summary>
    internal string? FindMusicProblem(string name)
    {
        if (!IsSafeName(name))
        {
            return $"'{name}' is not a valid music name: use a plain name (letters, digits, '_', '-'), no path";
        }

        if (File.Exists(Path.Combine(Root, "sounds", MusicFolder, name + ".wav")))
        {
            return null;
        }

        string[] known = Directory.Exists(Path.Combine(Root, "sounds", MusicFolder))
            ? [.. Directory.GetFiles(Path.Combine(Root, "sounds", MusicFolder), "*.wav").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!]
            : [];
        return $"no music named '{name}' (sounds/{MusicFolder}/{name}.wav); the loops are: {string.Join(", ", known)}";
    }

    /// <summary>The folder of <c>sounds/</c> that holds the music loops.</summary>
    public const string MusicFolder = "music";

    /// <summary>The template named <paramref name="name"/> from <c>templates/</c>, parsed once.</summary>
    public Template GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out Template? t))
        {
            return t;
        }

        string file = $"templates/{name}.json";
        ObjectSpec written = SceneFileParser.ParseTemplate(ReadText("templates", name, "template"), file, name);
        t = new Template(name, written, written.Source);
        _templates[name] = t;
        return t;
    }

    /// <summary>
    /// The data asset named <paramref name="name"/> from <c>levels/</c> (a file
    /// {"asset": "TypeName", "fields": {...}}), loaded once and shared.
    /// </summary>
    public T LoadData<T>(string name)
        where T : DataAsset => (T)LoadData(name, typeof(T));

    /// <summary>The data asset named <paramref name="name"/>, which must be a <paramref name="expected"/>.</summary>
    public DataAsset LoadData(string name, Type expected)
    {
        if (_assets.TryGetValue(name, out DataAsset? cached))
        {
            return expected.IsInstanceOfType(cached) ? cached : throw new SceneDataException($"levels/{name}.json", null, "asset", $"expected a {expected.Name}, the file holds a {cached.GetType().Name}");
        }

        string file = $"levels/{name}.json";
        JsonElement root = SceneFileParser.ParseJson(ReadText("levels", name, "data asset"), file);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("asset", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            throw new SceneDataException(file, null, "asset", "expected {\"asset\": \"TypeName\", \"fields\": {...}}");
        }

        Type type = Registry.FindAsset(typeName.GetString()!) ?? throw new SceneDataException(file, null, "asset", $"unknown data asset type '{typeName.GetString()}'");
        if (!expected.IsAssignableFrom(type))
        {
            throw new SceneDataException(file, null, "asset", $"expected a {expected.Name}, the file holds a {type.Name}");
        }

        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = name;
        var info = new SceneDocumentInfo(file);
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name == "asset")
            {
                continue;
            }

            if (p.Name != "fields" || p.Value.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file, null, p.Name, "unknown key; a data asset file has \"asset\" and \"fields\"");
            }

            var fields = new List<FieldSpec>();
            foreach (JsonProperty f in p.Value.EnumerateObject())
            {
                fields.Add(new FieldSpec(f.Name, f.Value.Clone(), info));
            }

            FieldBinder.BindPlain(asset, fields, new SceneReadContext(this, null, file, "") { Document = info });
        }

        _assets[name] = asset;
        return asset;
    }

    // \z, not $: a dollar sign would also accept a name that ends in a line break.
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_\\-. ]*\\z")]
    private static partial Regex SafeName();
}
