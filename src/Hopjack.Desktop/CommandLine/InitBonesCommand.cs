/*
 * Measures the limb solvers of one template and stores the results in its JSON file. Run checks
 * the arguments and paths, ParseKeepable reads the file into a JSON tree, and Measure builds a
 * live copy in a temporary engine and carries its values into that tree. Scene nodes and JSON
 * entries are matched by name through ObjectAt, which adds entries that are lacking. Only after
 * all this has worked does Run format the tree, replace the file and print the changes.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hopjack.Game.Ik;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// The level tool "Initialize Bones": copies a template as it stands, lets every limb solver on it
/// measure its bones (and lay out its handles), and writes the measured lengths and the moved handles
/// back into the template file. Other keys of the file stay as they were; the file is replaced only
/// once the new text is complete. Every problem is one line on standard error and leaves the file alone.
/// </summary>
internal static class InitBonesCommand
{
    public const string Verb = "init-bones";

    public const string Usage = "Usage: Hopjack init-bones TEMPLATE [--assets DIR]  (TEMPLATE: a template of assets/templates)";

    // Names and texts are written back as they were typed, not as HTML-safe escapes.
    private static readonly JsonSerializerOptions Plain = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Expects the words after the verb, since the first word without a dash becomes the template
    /// name. Returns 0 when the file was written, 2 for a mistake in the arguments and 1 when the
    /// assets, the template or the work on it fails.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? name = null;
        string? assets = null;
        for (int i = 0; i < args.Count; i++)
        {
            // An --assets with nothing after it fails this test, and its dash keeps it from being
            // a name, so it ends as an unexpected argument. So does a second name.
            if (args[i] == "--assets" && i + 1 < args.Count)
            {
                assets = args[++i];
            }
            else if (name is null && !args[i].StartsWith('-'))
            {
                name = args[i];
            }
            else
            {
                return Fail(error, $"unexpected argument '{args[i]}'. {Usage}", 2);
            }
        }
        if (name is null)
        {
            return Fail(error, Usage, 2);
        }
        // The name becomes part of a file path below, so it is checked before any path is built.
        if (!AssetLibrary.IsSafeName(name))
        {
            return Fail(error, $"'{name}' is not a template name (a plain name of assets/templates, no folders or extension)", 2);
        }

        // A given folder is resolved against the current directory; otherwise the search may find
        // nothing, and null is handled together with a missing project.json.
        string? root = assets is null ? AssetLibrary.FindAssetRoot() : Path.GetFullPath(assets);
        if (root is null || !File.Exists(Path.Combine(root, "project.json")))
        {
            return Fail(error, $"no assets folder with a project.json{(assets is null ? " next to or above the game" : $" at '{assets}'")}");
        }
        string file = Path.Combine(root, "templates", name + ".json");
        if (!File.Exists(file))
        {
            return Fail(error, $"no template '{name}' in {Path.Combine(root, "templates")}");
        }

        try
        {
            string text = File.ReadAllText(file);
            JsonObject document = ParseKeepable(text, file);
            List<string> changes = Measure(root, name, document);
            // Empty only when the template has no solver, because each solver adds a line even if
            // its values did not change. Nothing has been written at this point.
            if (changes.Count == 0)
            {
                return Fail(error, $"template '{name}' has no limb solver to initialize");
            }
            // The write comes before the report, so a printed change is one that reached the file.
            WriteAtomically(file, Format(document) + "\n");
            foreach (string change in changes)
            {
                output.WriteLine($"{name}: {change}");
            }
            return 0;
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or JsonException)
        {
            // Library messages can span several lines; they are folded to keep the report on one.
            return Fail(error, e.Message.ReplaceLineEndings(" ").Trim());
        }
    }

    // The rewrite keeps every key but not comments: a file with comments is refused rather than stripped.
    private static JsonObject ParseKeepable(string text, string file)
    {
        // Trailing commas are accepted, but Format does not write them back.
        var strict = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Disallow };
        try
        {
            // The cast gives null for an array, a plain value or a JSON null, and all of them are
            // refused here.
            return JsonNode.Parse(text, documentOptions: strict) as JsonObject
                ?? throw new SceneDataException(file, null, null, "expected one JSON object (a template)");
        }
        catch (JsonException) when (IsValidWithComments(text))
        {
            throw new SceneDataException(file, null, null, "has comments, which rewriting it would drop; take them out first");
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, null, null, $"is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Tells the two parse failures apart: text that parses once comments are skipped failed only
    /// because of them. Text with comments and another mistake gives false and gets the general
    /// message.
    /// </summary>
    private static bool IsValidWithComments(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Edits document in place and returns one line per solver and per moved node. Without a solver
    /// it returns an empty list and leaves document untouched.
    /// </summary>
    private static List<string> Measure(string root, string name, JsonObject document)
    {
        var changes = new List<string>();
        using var engine = new Engine(new EngineOptions
        {
            AssetRoot = root,
            ComponentAssemblies = [typeof(Engine).Assembly, typeof(IBoneInitializer).Assembly, Assembly.GetExecutingAssembly()],
        });
        GameObject copy = engine.Instantiate(engine.GetTemplate(name));

        var solvers = new List<Component>();
        // Inactive objects are included so that a limb switched off in the template is measured
        // too. The filter on the next line is what makes the casts to IBoneInitializer below
        // valid.
        copy.GetComponentsInChildren(solvers, includeInactive: true);
        solvers.RemoveAll(c => c is not IBoneInitializer);
        if (solvers.Count == 0)
        {
            return changes;
        }

        // The placements must be taken before any solver runs, as InitializeBones may move nodes.
        // before[i] belongs to nodes[i], so the list must not be reordered or extended afterwards.
        var nodes = new List<SceneNode>();
        Collect(copy.Node, nodes);
        (Vec3 LocalPosition, Quat LocalRotation)[] before = nodes.Select(n => (n.LocalPosition, n.LocalRotation)).ToArray();

        var fields = new List<KeyValuePair<string, float>>();
        foreach (Component solver in solvers)
        {
            ((IBoneInitializer)solver).InitializeBones();
            fields.Clear();
            ((IBoneInitializer)solver).GetMeasuredFields(fields);
            // The entry is found by the class name of the solver. Setting a field replaces that
            // key and leaves the component's other keys alone.
            JsonObject entry = ComponentOf(ObjectAt(document, solver.Node), solver.GetType().Name);
            foreach ((string field, float value) in fields)
            {
                entry[field] = Round(value, 5);
            }
            changes.Add($"{solver.GetType().Name} on {solver.GameObject.Path}: " + string.Join(", ", fields.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Key} {Round(f.Value, 5)}"))));
        }

        // Handles the solvers moved keep their new local placement; the copy's root stays where the file put it.
        for (int i = 1; i < nodes.Count; i++)
        {
            SceneNode n = nodes[i];
            // Both must be practically unchanged to skip the node, which keeps rounding noise out
            // of the file. If either has changed, position and rotation are both written.
            if (Vec3.Distance(n.LocalPosition, before[i].LocalPosition) < 1e-6f && QuatUtil.Angle(n.LocalRotation, before[i].LocalRotation) < 1e-4f)
            {
                continue;
            }
            JsonObject entry = ObjectAt(document, n);
            entry["position"] = Triple(n.LocalPosition, 5);
            entry["rotation"] = Triple(QuatUtil.ToEuler(n.LocalRotation), 4);
            changes.Add($"moved handle {n.GameObject.Path}");
        }
        return changes;
    }

    /// <summary>
    /// Adds a node before its children, so the root is at index 0; the comparison loop in Measure
    /// starts at 1 because of this.
    /// </summary>
    private static void Collect(SceneNode node, List<SceneNode> into)
    {
        into.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), into);
        }
    }

    /// <summary>
    /// The file's object for <paramref name="node"/>, by names from the template's root; a child the file
    /// only has through a nested template copy gets an override entry of its name.
    /// </summary>
    private static JsonObject ObjectAt(JsonObject document, SceneNode node)
    {
        // Climbing meets the names from the leaf up, and the stack hands them back from the top
        // down: for a Hand under Body under the root it yields Body, then Hand. The root's own
        // name is left out because document is the root, so asking for the root returns document.
        var names = new Stack<string>();
        for (SceneNode? n = node; n?.Parent is not null; n = n.Parent)
        {
            names.Push(n.GameObject.Name);
        }
        JsonObject current = document;
        foreach (string childName in names)
        {
            if (current["children"] is not JsonArray children)
            {
                children = [];
                current["children"] = children;
            }
            // Children are told apart by name alone, and the first match is taken.
            JsonObject? match = children.OfType<JsonObject>().FirstOrDefault(c => NameOf(c) == childName);
            if (match is null)
            {
                match = new JsonObject { ["name"] = childName };
                children.Add(match);
            }
            current = match;
        }
        return current;
    }

    /// <summary>
    /// An entry without a name of its own goes by the name of the template it copies.
    /// </summary>
    private static string? NameOf(JsonObject entry)
        => (entry["name"] as JsonValue)?.GetValue<string>() ?? (entry["template"] as JsonValue)?.GetValue<string>();

    /// <summary>
    /// Gets the field object of one component, creating 'components' and the component's entry when
    /// they are absent, so the caller can assign to it directly.
    /// </summary>
    private static JsonObject ComponentOf(JsonObject entry, string type)
    {
        if (entry["components"] is not JsonObject components)
        {
            components = [];
            entry["components"] = components;
        }
        if (components[type] is not JsonObject fields)
        {
            fields = [];
            components[type] = fields;
        }
        return fields;
    }

    private static JsonArray Triple(Vec3 v, int digits) => [Round(v.X, digits), Round(v.Y, digits), Round(v.Z, digits)];

    // Rounded in decimal so the file reads 0.3 rather than 0.30000001.
    private static double Round(float value, int digits)
    {
        double r = Math.Round((double)(decimal)value, digits);
        // Turns negative zero into plain zero: -0.000001 rounded to 5 digits would otherwise be
        // written as -0.
        return r == 0 ? 0 : r;
    }

    /// <summary>Two-space indented JSON with lists of plain values on one line, as the templates are written by hand.</summary>
    private static string Format(JsonNode node)
    {
        var text = new System.Text.StringBuilder();
        Write(node, text, 0);
        return text.ToString();
    }

    /// <summary>
    /// Writes node at the current position, so the caller has already placed the indent or key
    /// before it. depth counts the enclosing levels: at depth 1 the members get four spaces and the
    /// closing bracket two.
    /// </summary>
    private static void Write(JsonNode? node, System.Text.StringBuilder text, int depth)
    {
        string inner = new(' ', (depth + 1) * 2);
        string outer = new(' ', depth * 2);
        switch (node)
        {
            case JsonObject obj when obj.Count == 0:
                text.Append("{}");
                break;
            case JsonObject obj:
                text.Append("{\n");
                int i = 0;
                foreach ((string key, JsonNode? value) in obj)
                {
                    text.Append(inner).Append(JsonValue.Create(key).ToJsonString(Plain)).Append(": ");
                    Write(value, text, depth + 1);
                    text.Append(++i < obj.Count ? ",\n" : "\n");
                }
                text.Append(outer).Append('}');
                break;
            // Must come before the general list case. An empty list passes the test as well and
            // becomes [].
            case JsonArray list when list.All(v => v is JsonValue or null):
                text.Append('[').AppendJoin(", ", list.Select(v => v?.ToJsonString(Plain) ?? "null")).Append(']');
                break;
            case JsonArray list:
                text.Append("[\n");
                for (int k = 0; k < list.Count; k++)
                {
                    text.Append(inner);
                    Write(list[k], text, depth + 1);
                    text.Append(k + 1 < list.Count ? ",\n" : "\n");
                }
                text.Append(outer).Append(']');
                break;
            // Plain values land here, and so does a null node, which is how the tree holds a JSON
            // null.
            default:
                text.Append(node?.ToJsonString(Plain) ?? "null");
                break;
        }
    }

    private static void WriteAtomically(string file, string text)
    {
        // Kept in the same folder so that the move is a rename; if writing fails, the template
        // still has its old text. A leftover temporary file is overwritten by the next run.
        string temp = file + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>
    /// Hands the exit code back so that a caller can report and leave in one return statement.
    /// </summary>
    private static int Fail(TextWriter error, string message, int code = 1)
    {
        error.WriteLine($"hopjack {Verb}: {message}");
        return code;
    }
}
