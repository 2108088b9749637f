/*
 * Turns one parsed JSON tree into many damaged texts for robustness tests. Parse reads a file into
 * a tree; Mutate clones it, lists its nodes with Collect, picks one at random and lets MutateOne
 * damage it, mostly through Replace. The random state carries on from one Mutate call to the next,
 * so repeating a result takes the same seed and the same sequence of calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hopjack.Platform.Tests.Support;

/// <summary>
/// Makes broken variants of a JSON file the way a careless edit or a hostile file would: numbers that
/// do not fit, nulls, wrong types, path-like and unprintable names, null list items, deeper nesting,
/// renamed keys and extra template copies. Deterministic for a seed.
/// </summary>
internal sealed class JsonMutator(int seed, IReadOnlyList<string> templateNames)
{
    /// <summary>
    /// Comments and trailing commas are accepted on reading but do not enter the tree, so Mutate
    /// writes plain JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Held as text and parsed when used, so values outside a C# type's range keep their digits:
    /// 1e39 is too big for a float, and 2147483648 is one more than int.MaxValue.
    /// </summary>
    private static readonly string[] Numbers = ["1e39", "-1e39", "1e30", "-1e30", "-100000000000000000000", "2147483648", "0", "-1", "1e-45", "0.5", "100001", "-7"];

    private static readonly string[] Names =
    [
        "../../../../etc/passwd", "/etc/passwd", "a\\b", "line\nbreak", "nul\u0000", "\u001b[2J", "", " ", "..",
        "Ghost", "Sandbox", "System.IO.File", "Untagged", "#zzzzzz", new string('w', 5000),
    ];

    private static readonly string[] Keys = ["position", "components", "template", "children", "name", "steps", "bursts", "radius", "sound", "clip", "bone", "x"];

    private readonly Random _random = new(seed);

    /// <summary>The mutations made by the last <see cref="Mutate"/>, for the report of a failing input.</summary>
    public List<string> Made { get; } = [];

    public static JsonNode Parse(string text) => JsonNode.Parse(text, documentOptions: Options)!;

    /// <summary>A copy of <paramref name="original"/> with one to three mutations.</summary>
    public string Mutate(JsonNode original)
    {
        JsonNode root = original.DeepClone();
        Made.Clear();
        int count = 1 + _random.Next(3);
        for (int i = 0; i < count; i++)
        {
            // Listed afresh in each round, because the round before may have detached nodes or
            // replaced the root. The root itself is never null, so the list has at least one entry
            // to pick from.
            var all = new List<JsonNode>();
            Collect(root, all);
            JsonNode target = all[_random.Next(all.Count)];
            root = MutateOne(root, target);
        }

        return root.ToJsonString();
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // A JSON null is a null reference in this tree, with no node to ask for its parent, so it
        // cannot be picked as a target.
        if (node is null)
        {
            return;
        }

        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    Collect(p.Value, into);
                }

                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    Collect(item, into);
                }

                break;
        }
    }

    private JsonNode MutateOne(JsonNode root, JsonNode target)
    {
        // A roll whose guard does not fit the target lands in the default case: a 4 rolled for an
        // object replaces that object with a number.
        switch (_random.Next(9))
        {
            case 0 when target is JsonValue v && v.GetValueKind() == JsonValueKind.Number:
            case 1 when target is JsonArray { Count: > 0 } a && a[0] is JsonValue:
                JsonNode number = JsonNode.Parse(Numbers[_random.Next(Numbers.Length)])!;
                // For an array, one random item is hit; if that item is null, the whole array is
                // replaced instead.
                JsonNode? item = target is JsonArray arr ? arr[_random.Next(arr.Count)] : target;
                return Replace(root, item ?? target, number, "number");
            case 2:
                return Replace(root, target, null, "null");
            case 3:
                // Built anew on each call, since a node can have only one parent.
                JsonNode?[] others = [JsonValue.Create("x"), JsonValue.Create(true), new JsonArray(), new JsonObject(), JsonValue.Create(7)];
                return Replace(root, target, others[_random.Next(others.Length)], "type");
            case 4 when target is JsonValue s && s.GetValueKind() == JsonValueKind.String:
                return Replace(root, target, JsonValue.Create(Names[_random.Next(Names.Length)]), "name");
            case 5 when target is JsonArray list:
                int at = _random.Next(list.Count + 1);
                // The count check keeps an empty list from being indexed. A repeated item is
                // cloned because the first one still belongs to the list.
                list.Insert(at, _random.Next(2) == 0 || list.Count == 0 ? null : list[_random.Next(list.Count)]?.DeepClone());
                Made.Add($"list item at {at} of {list.GetPath()}");
                return root;
            case 6 when target is JsonObject obj && target.Parent is not null:
                // Nest the object inside copies of itself.
                JsonNode nested = obj.DeepClone();
                // Adds 1 to 19 wrappers from the inside out: with 3, N3 holds the clone, N2 holds
                // N3 and N1 is outermost.
                for (int depth = _random.Next(1, 20); depth > 0; depth--)
                {
                    nested = new JsonObject { ["name"] = $"N{depth}", ["children"] = new JsonArray(nested) };
                }

                return Replace(root, target, nested, "nesting");
            case 7 when target is JsonObject keyed && keyed.Count > 0:
                string old = keyed.ElementAt(_random.Next(keyed.Count)).Key;
                JsonNode? moved = keyed[old];
                // Removing the entry first frees the value from its parent; it could not be
                // attached under the new key otherwise. If the object already has that key, its
                // value is overwritten.
                keyed.Remove(old);
                keyed[Keys[_random.Next(Keys.Length)]] = moved;
                Made.Add($"key {old} renamed in {keyed.GetPath()}");
                return root;
            case 8 when target is JsonArray children && templateNames.Count > 0:
                string template = templateNames[_random.Next(templateNames.Count)];
                for (int n = _random.Next(1, 6); n > 0; n--)
                {
                    children.Add(new JsonObject { ["template"] = template });
                }

                Made.Add($"copies of {template} in {children.GetPath()}");
                return root;
            default:
                return Replace(root, target, JsonNode.Parse(Numbers[_random.Next(Numbers.Length)]), "number");
        }
    }

    private JsonNode Replace(JsonNode root, JsonNode target, JsonNode? with, string what)
    {
        // The path is read before the swap, while the target is still attached to the tree.
        Made.Add($"{what} at {target.GetPath()}");
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = with;
                return root;
            case JsonArray a:
                int i = a.IndexOf(target);
                a[i] = with;
                return root;
            default:
                // A target without a parent is the root, so the replacement becomes the new root;
                // null turns into a string because the callers need a node.
                return with ?? JsonValue.Create("not an object")!;
        }
    }
}
