using System.Text.Json;
using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// The project's layers, tags and fixed step, read from <c>assets/project.json</c>. Other sections of
/// the file (the layer collision matrix, navigation settings) are kept for the systems that own them.
/// </summary>
public sealed class ProjectSettings
{
    /// <summary>The tag of objects without one.</summary>
    public const string Untagged = "Untagged";

    private readonly string[] _layers = new string[32];
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { Untagged };
    private readonly Dictionary<string, JsonElement> _sections = new(StringComparer.Ordinal);

    /// <summary>Settings with only the default layer and tag (for code-built scenes).</summary>
    public ProjectSettings()
    {
        Array.Fill(_layers, "");
        _layers[0] = "Default";
    }

    /// <summary>The fixed physics step in game seconds.</summary>
    public float FixedStep { get; private set; } = 1f / 60f;

    /// <summary>The known tags.</summary>
    public IReadOnlyCollection<string> Tags => _tags;

    /// <summary>Reads the settings file; a broken file fails with a <see cref="SceneDataException"/>.</summary>
    public static ProjectSettings Load(string path, string displayName = "project.json")
    {
        var settings = new ProjectSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            throw new SceneDataException(displayName, null, null, $"cannot be read: {e.Message}", e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(displayName, null, null, "expected a JSON object");
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "layers":
                        ReadLayers(settings, p.Value, displayName);
                        break;
                    case "tags":
                        if (p.Value.ValueKind != JsonValueKind.Array)
                        {
                            throw new SceneDataException(displayName, null, "tags", "expected an array of tag names");
                        }

                        foreach (JsonElement t in p.Value.EnumerateArray())
                        {
                            settings._tags.Add(t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new SceneDataException(displayName, null, "tags", $"expected tag names (strings), got {SceneFileParser.Describe(t)}"));
                        }

                        break;
                    case "fixedStep":
                        if (p.Value.ValueKind != JsonValueKind.Number || p.Value.GetSingle() <= 0f)
                        {
                            throw new SceneDataException(displayName, null, "fixedStep", "expected a positive number of seconds");
                        }

                        settings.FixedStep = p.Value.GetSingle();
                        break;
                    default:
                        settings._sections[p.Name] = p.Value.Clone();
                        break;
                }
            }
        }

        return settings;
    }

    /// <summary>The name of layer <paramref name="layer"/> ("" when unnamed).</summary>
    public string LayerName(int layer) => layer is >= 0 and < 32 ? _layers[layer] : "";

    /// <summary>The number of the layer named <paramref name="name"/>, or -1.</summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < 32; i++)
        {
            if (_layers[i] == name && name.Length > 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The set of the named layers; unknown names are left out.</summary>
    public LayerBits Mask(params string[] names)
    {
        LayerBits bits = LayerBits.None;
        foreach (string n in names)
        {
            int i = LayerIndex(n);
            if (i >= 0)
            {
                bits = bits.With(i);
            }
        }

        return bits;
    }

    /// <summary>Names layer <paramref name="layer"/> (for code-built projects and tests).</summary>
    public void SetLayerName(int layer, string name) => _layers[layer] = name;

    /// <summary>Adds a tag (for code-built projects and tests).</summary>
    public void AddTag(string tag) => _tags.Add(tag);

    /// <summary>True when <paramref name="tag"/> is known.</summary>
    public bool HasTag(string tag) => _tags.Contains(tag);

    /// <summary>Another section of the file, for the system that owns it.</summary>
    public bool TryGetSection(string name, out JsonElement section) => _sections.TryGetValue(name, out section);

    private static void ReadLayers(ProjectSettings settings, JsonElement value, string file)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, "layers", "expected an object of layer numbers by name, e.g. {\"Default\": 0}");
        }

        foreach (JsonProperty l in value.EnumerateObject())
        {
            if (l.Value.ValueKind != JsonValueKind.Number || !l.Value.TryGetInt32(out int n) || n is < 0 or > 31)
            {
                throw new SceneDataException(file, null, $"layers.{l.Name}", "expected a layer number from 0 to 31");
            }

            settings._layers[n] = l.Name;
        }
    }
}
