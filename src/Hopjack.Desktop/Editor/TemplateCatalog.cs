using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Editor;

/// <summary>What an object of a level is to the editor.</summary>
internal enum PieceKind
{
    /// <summary>Set dressing, the rigs and managers: drawn when it has a box, never moved.</summary>
    Other,
    /// <summary>Walkable ground (a box on the Ground layer).</summary>
    Ground,
    /// <summary>A box that blocks walking and sight: a wall, a crate.</summary>
    Solid,
    /// <summary>A guard.</summary>
    Npc,
    /// <summary>The creature: where the player starts.</summary>
    Start,
}

/// <summary>
/// What a template gives the objects made from it, read through its chain of templates: its tag and
/// layer, its box (size and centre), its colour, and the guard's values a designer sets.
/// </summary>
internal sealed record PieceLook
{
    public PieceKind Kind { get; init; }
    public string? Layer { get; init; }
    public string? Tag { get; init; }
    /// <summary>The collider's box, or the mesh's when it has none; null without either.</summary>
    public Vec3? BoxSize { get; init; }
    public Vec3 BoxCenter { get; init; }
    public bool HasCollider { get; init; }
    /// <summary>Whether it is drawn (an invisible collider is a barrier over a wall, or the yard's bounds).</summary>
    public bool Visible { get; init; }
    /// <summary>The nav agent's radius, when it has one.</summary>
    public float? NavRadius { get; init; }
    public uint Colour { get; init; } = 0xb0b0b0;
    /// <summary>The guard's controller values, the derived template's over its base's.</summary>
    public IReadOnlyDictionary<string, JsonNode> NpcFields { get; init; } = new Dictionary<string, JsonNode>();
    /// <summary>The names of the templates of the chain, this one first.</summary>
    public IReadOnlyList<string> Chain { get; init; } = [];

    public bool HasHat => NpcFields.TryGetValue("_hasHat", out JsonNode? hat) && hat.AsBool == true;
}

/// <summary>The templates of <c>templates/</c>, read once each.</summary>
internal sealed class TemplateCatalog
{
    private readonly string _folder;
    private readonly Dictionary<string, JsonNode?> _files = [];

    public TemplateCatalog(string assetRoot) => _folder = Path.Combine(assetRoot, "templates");

    /// <summary>The template's object, or null when there is no such template or it cannot be read.</summary>
    public JsonNode? Template(string name)
    {
        if (_files.TryGetValue(name, out JsonNode? node))
        {
            return node;
        }
        node = null;
        if (AssetLibrary.IsSafeName(name))
        {
            try
            {
                node = JsonText.Parse(File.ReadAllText(Path.Combine(_folder, name + ".json")));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonTextException)
            {
                node = null;
            }
        }
        _files[name] = node;
        return node;
    }

    /// <summary>Every template name of the folder, in order.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!Directory.Exists(_folder))
        {
            return [];
        }
        var names = Directory.GetFiles(_folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// What <paramref name="obj"/> (an object of a level, or a template's own object) is, its own members
    /// over its template chain's; <paramref name="local"/> holds the level's own templates.
    /// </summary>
    public PieceLook Look(JsonNode obj, JsonNode? local = null)
    {
        // The chain from the object to its last base; the nearest value of each member wins.
        var chain = new List<JsonNode> { obj };
        var names = new List<string>();
        JsonNode at = obj;
        while (at["template"]?.AsString is { } name && chain.Count < 16)
        {
            JsonNode? next = local?[name] ?? Template(name);
            if (next is null)
            {
                break;
            }
            names.Add(name);
            chain.Add(next);
            at = next;
        }

        string? layer = First(chain, n => n["layer"]?.AsString);
        string? tag = First(chain, n => n["tag"]?.AsString);
        JsonNode? box = First(chain, n => n["components"]?["BoxCollider"]);
        bool trigger = box is not null && First(chain, n => n["components"]?["BoxCollider"]?["isTrigger"]?.AsBool) == true;
        Vec3? size = box is null ? null : First(chain, n => Vector(n["components"]?["BoxCollider"]?["size"])) ?? Vector3.One;
        Vec3 center = box is null ? Vector3.Zero : First(chain, n => Vector(n["components"]?["BoxCollider"]?["center"])) ?? Vector3.Zero;
        JsonNode? mesh = First(chain, n => n["components"]?["MeshRenderer"]);
        if (size is null && mesh is not null && First(chain, n => n["components"]?["MeshRenderer"]?["mesh"]?.AsString) == "Box")
        {
            size = First(chain, n => Vector(n["components"]?["MeshRenderer"]?["size"])) ?? Vector3.One;
        }
        uint colour = First(chain, n => Colour(n["components"]?["MeshRenderer"]?["color"]?.AsString)) ?? 0xb0b0b0;

        var fields = new Dictionary<string, JsonNode>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (chain[i]["components"]?["NpcController"] is { Kind: JsonKind.Object } npc)
            {
                foreach (JsonMember m in npc.Members)
                {
                    fields[m.Name] = m.Value;
                }
            }
        }

        PieceKind kind = tag switch
        {
            "Npc" => PieceKind.Npc,
            "Player" => PieceKind.Start,
            _ when box is not null && !trigger && layer == "Ground" => PieceKind.Ground,
            _ when box is not null && !trigger && layer is "Wall" or "Default" or null => PieceKind.Solid,
            _ => PieceKind.Other,
        };
        return new PieceLook
        {
            Kind = kind,
            Layer = layer,
            Tag = tag,
            BoxSize = size,
            BoxCenter = center,
            HasCollider = box is not null && !trigger,
            Visible = mesh is not null,
            NavRadius = First(chain, n => (float?)n["components"]?["NavAgent"]?["radius"]?.AsNumber),
            Colour = kind == PieceKind.Npc ? NpcColour(names) : colour,
            NpcFields = fields,
            Chain = names,
        };
    }

    // Guards wear their materials, which the editor does not read: each kind gets a colour of its own
    // from a palette, by its name, the same in every level (a hatted kind is its base's colour).
    private static readonly uint[] KindColours = [0x3b6fd1, 0x6b8f3a, 0xe0782f, 0x2a9d8f, 0xb5417a, 0x8e6ccf, 0xc9a227];

    private static uint NpcColour(List<string> chain)
    {
        string kind = chain.Count switch { 0 => "", _ => chain.FirstOrDefault(n => !n.EndsWith("Hat", StringComparison.Ordinal)) ?? chain[0] };
        uint hash = 2166136261;
        foreach (char c in kind)
        {
            hash = (hash ^ c) * 16777619;
        }
        return KindColours[hash % (uint)KindColours.Length];
    }

    private static T? First<T>(List<JsonNode> chain, Func<JsonNode, T?> read) where T : class
    {
        foreach (JsonNode n in chain)
        {
            if (read(n) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static T? First<T>(List<JsonNode> chain, Func<JsonNode, T?> read) where T : struct
    {
        foreach (JsonNode n in chain)
        {
            if (read(n) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public static Vec3? Vector(JsonNode? node) => node?.Numbers() is [float x, float y, float z] ? new Vec3(x, y, z) : null;

    public static uint? Colour(string? hex) =>
        hex is { Length: 7 } && hex[0] == '#' && uint.TryParse(hex.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint rgb) ? rgb : null;
}
