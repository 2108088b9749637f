/*
 * Feeds mutated copies of the shipped object templates through scene loading and gathers the
 * inputs the engine handles badly. The theory runs once per template: Collect walks its JSON and
 * groups the numbers into NumberField entries, each holding the paths of its numbers and the
 * values to try. For each value, Replace writes it at those paths in a fresh clone, the clone goes
 * into a small level in the throw-away folder, and Try loads and plays that level. Try returns
 * null for a good outcome or a text for a fault, so one run reports many faults together.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Game.Tests.Support;

namespace Hopjack.Game.Tests;

/// <summary>
/// Every number field of every shipped template, set in turn to 0, -0, the ends of its declared range and
/// just beyond them: a value inside the range loads and plays its first frames (or is refused in one
/// line), a value beyond it is refused naming the field. Exhaustive, so the same inputs run every time.
/// </summary>
public sealed class TemplateFieldFuzzTests : IDisposable
{
    /// <summary>
    /// Templates may hold comments and trailing commas, which the default JSON options would refuse
    /// with an exception.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// With TestComponents off, the registry holds what the desktop game registers, so Collect
    /// resolves the same component types as the game. RethrowHookExceptions keeps its default of
    /// true, which lets a hook that throws reach Try instead of being logged and passed over. The
    /// test framework makes a new instance per theory case, so the inputs of one template share one
    /// world and different templates do not.
    /// </summary>
    private readonly GameWorld _world = new(WorldOptions.Animated with { TestComponents = false });

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> TemplateNames()
    {
        var data = new TheoryData<string>();
        // The file system promises no order, so the ordinal sort keeps the cases in the same order
        // on every machine.
        foreach (string file in Directory.GetFiles(Path.Combine(TempAssets.RepoAssets, "templates"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TemplateNames))]
    public void EveryNumberFieldAtZeroAndAtTheEndsOfItsRangeLoadsAndPlaysOrIsRefusedInOneLine(string template)
    {
        Engine engine = _world.Engine;
        JsonNode original = JsonNode.Parse(File.ReadAllText(Path.Combine(engine.Assets.Root, "templates", template + ".json")), documentOptions: Options)!;
        var fields = new Dictionary<string, NumberField>(StringComparer.Ordinal);
        // Starts with no owner and an empty key, which means "at a scene object, outside any
        // component".
        Collect(original, engine.Assets.Registry, null, null, "", fields);
        var failures = new List<string>();
        int input = 0;
        foreach ((string name, NumberField field) in fields)
        {
            // Distinct drops repeats: a range starting at 0 yields "0" both as the zero case and
            // as the lower end.
            foreach ((string text, bool allowed) in field.Values().Distinct())
            {
                // Cloning keeps the original untouched, so each input differs from the shipped
                // template in one field only.
                JsonNode mutated = original.DeepClone();
                // A field's numbers are set together, so the three parts of a position all become
                // 0 at once, as does the same field on two components of one type.
                foreach (string at in field.Paths)
                {
                    Replace(mutated, at, text);
                }

                string level = $"Fuzz{input++}";
                _world.WriteRaw(level, """
                    {"templates": {"@NAME@": @MUTATED@},
                     "objects": [{"name": "Game Manager", "template": "GameManager"}, {"name": "Level", "components": {"LevelController": {}}},
                                 {"name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": {"BoxCollider": {"size": [30, 0.2, 30]}}},
                                 {"template": "@NAME@", "position": [0, 0.5, 0]}]}
                    """.Replace("@NAME@", template, StringComparison.Ordinal).Replace("@MUTATED@", mutated.ToJsonString(), StringComparison.Ordinal));
                if (Try(engine, level, field, allowed) is { } fault)
                {
                    failures.Add($"{name} = {text}: {fault}");
                }
            }
        }

        // The message shows at most 20 faults but counts every input tried, which also reveals a
        // template that had no numbers to change.
        Assert.True(failures.Count == 0, $"{template}, {input} inputs:\n{string.Join("\n", failures.Take(20))}");
    }

    /// <summary>
    /// Gives null when the outcome is acceptable, otherwise the fault in words. Loading and playing
    /// have separate handlers so that the fault tells which of the two failed.
    /// </summary>
    private static string? Try(Engine engine, string level, NumberField field, bool allowed)
    {
        try
        {
            engine.Scenes.LoadScene(level);
        }
        catch (SceneDataException e)
        {
            string m = e.Message;
            // A refusal must have no control characters, which rules out line breaks, must fit the
            // length limit and must start with the level file's folder.
            if (m.Any(char.IsControl) || m.Length > SceneText.MaxMessageLength || !m.StartsWith("levels/", StringComparison.Ordinal))
            {
                return $"not one short line: {m}";
            }

            // A value inside its range may still be refused, and then the message need not name
            // the field. Outside the range, the message must contain the field's key.
            return allowed || m.Contains(field.Key, StringComparison.Ordinal) ? null : $"refused without naming '{field.Key}': {m}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name} while loading: {e.Message}";
        }

        // Reached only when the load succeeded, which is itself the fault for a value beyond the
        // range.
        if (!allowed)
        {
            return "a value outside the declared range was taken";
        }

        try
        {
            // The first frames build the physics bodies and joints and start every component.
            engine.RunFrames(3);
        }
        catch (Exception e)
        {
            return $"loaded, then {e.GetType().Name} in a frame: {e.Message}";
        }

        return null;
    }

    /// <summary>
    /// Gathers the template's numbers by field: a component's field (with the path into nested records)
    /// or an object's own key, wherever in the template it is written.
    /// </summary>
    private static void Collect(JsonNode? node, ComponentRegistry registry, Type? owner, FieldInfo? info, string key, Dictionary<string, NumberField> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach ((string name, JsonNode? child) in o)
                {
                    if (owner is null && name == "components" && child is JsonObject components)
                    {
                        foreach ((string type, JsonNode? fieldsNode) in components)
                        {
                            // An unknown component falls back to object, not null: a null owner
                            // would make its fields be read as a scene object's keys.
                            Collect(fieldsNode, registry, registry.FindComponent(type) ?? typeof(object), null, type, into);
                        }
                    }
                    else if (owner is null && name is "children" or "templates")
                    {
                        Collect(child, registry, null, null, "", into);
                    }
                    else
                    {
                        // The owner stays the component all the way down while the nested field
                        // carries the type to look in next. Keys grow to match, as in
                        // "Type.list.field"; outside components the key is the bare name.
                        FieldInfo? nested = FieldOf(owner, info, name);
                        Collect(child, registry, owner, nested, owner is null ? name : $"{key}.{name}", into);
                    }
                }

                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    // Items keep the array's own key and field, so its numbers fall into one
                    // NumberField.
                    Collect(item, registry, owner, info, key, into);
                }

                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                // The first number met under a key settles the range and whether it is whole;
                // later ones only add their path.
                if (!into.TryGetValue(key, out NumberField? field))
                {
                    SceneRangeAttribute? range = info?.GetCustomAttribute<SceneRangeAttribute>();
                    Type? type = info?.FieldType;
                    bool whole = type == typeof(int) || type == typeof(int[]) || type == typeof(List<int>);
                    field = new NumberField(key.Split('.')[^1], range, whole);
                    into.Add(key, field);
                }

                field.Paths.Add(v.GetPath());
                break;
        }
    }

    // The field a key names: on the component itself, or on the record type a list or nested field holds.
    private static FieldInfo? FieldOf(Type? owner, FieldInfo? outer, string name)
    {
        if (owner is null)
        {
            return null;
        }

        // At the component's top level the owner itself is searched; below that, the type held by
        // the enclosing field.
        Type? holder = outer is null ? owner : ElementOf(outer.FieldType);
        return holder is null ? null : FieldBinder.FieldsOf(holder).GetValueOrDefault(name);
    }

    /// <summary>
    /// Arrays and lists must be tested before the class case, because both are classes and would
    /// otherwise be returned themselves instead of their element type. Strings, numbers and structs
    /// give null, so nothing beneath them gets a range.
    /// </summary>
    private static Type? ElementOf(Type t) =>
        t.IsArray ? t.GetElementType()
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
        : t.IsClass && t != typeof(string) ? t
        : null;

    /// <summary>
    /// Swaps a value without changing the tree's shape, so paths collected from the original stay
    /// valid for later calls. The value is parsed anew each time because a JsonNode can have only
    /// one parent.
    /// </summary>
    private static void Replace(JsonNode root, string path, string text)
    {
        JsonNode target = Find(root, path);
        JsonNode value = JsonNode.Parse(text)!;
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = value;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = value;
                break;
        }
    }

    private static JsonNode Find(JsonNode root, string path)
    {
        // Paths are the ones JsonNode.GetPath gave for this same tree: $.a.b[2]['c d'].
        foreach (JsonNode node in Walk(root))
        {
            if (node.GetPath() == path)
            {
                return node;
            }
        }

        throw new InvalidOperationException($"no node at {path}");
    }

    /// <summary>
    /// Yields a node before its descendants. JSON nulls appear as null children and are skipped,
    /// since they have no node to return.
    /// </summary>
    private static IEnumerable<JsonNode> Walk(JsonNode node)
    {
        yield return node;
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => [],
        };
        foreach (JsonNode? child in children)
        {
            if (child is not null)
            {
                foreach (JsonNode n in Walk(child))
                {
                    yield return n;
                }
            }
        }
    }

    /// <summary>One field's numbers in a template, and the values each is set to.</summary>
    private sealed class NumberField(string key, SceneRangeAttribute? range, bool whole)
    {
        public string Key { get; } = key;

        public List<string> Paths { get; } = [];

        /// <summary>The values to try, as JSON text, each with whether the field's range allows it.</summary>
        public IEnumerable<(string Text, bool Allowed)> Values()
        {
            yield return ("0", Allows(0));
            if (!whole)
            {
                yield return ("-0.0", Allows(0));
            }

            // With no declared range there are no ends to test, so only the zeros are tried.
            if (range is null)
            {
                yield break;
            }

            foreach (double value in new[] { range.Min, range.Max, range.Min - Beyond(range.Min), range.Max + Beyond(range.Max) })
            {
                yield return (value.ToString("R", CultureInfo.InvariantCulture), Allows(value));
            }

            // The step grows with the bound, so 100 is passed by 0.01 and the difference is not
            // lost in float rounding; the floor of 0.0001 covers a bound of 0.
            double Beyond(double bound) => whole ? 1 : Math.Max(Math.Abs(bound) * 1e-4, 1e-4);
        }

        /// <summary>
        /// Both ends belong to the range, and a field without one allows everything.
        /// </summary>
        private bool Allows(double value) => range is null || (value >= range.Min && value <= range.Max);
    }
}
