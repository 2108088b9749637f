/*
 * Turns the JSON text of a scene or template into a tree of ObjectSpecs that SceneBuilder later
 * makes objects from. ParseScene and ParseTemplate both go through ParseJson and then ParseObject,
 * which calls itself for children and ParseComponents for components. Only the shape of the data
 * and the numeric limits of transforms are checked here; template names, tags, layers, component
 * types and field values are kept as written and resolved during the build. The specs carry the
 * SceneDocumentInfo they were parsed with, so that references and errors lead back to the right
 * document. Bad input ends the parse with a SceneDataException that names the file and, where
 * known, the object path and field.
 */
using System.Globalization;
using System.Text.Json;
using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Reads scene and template files into <see cref="ObjectSpec"/>s, checking their structure. Runs off
/// the main thread for asynchronous loads: it touches no engine state.
/// </summary>
internal static class SceneFileParser
{
    /// <summary>How far from the origin an object may be placed, in local units.</summary>
    public const float MaxPosition = 1e5f;

    /// <summary>The largest scale factor of an object along any axis.</summary>
    public const float MaxScale = 1e4f;

    /// <summary>The largest Euler angle, in degrees.</summary>
    public const float MaxAngle = 1e5f;

    /// <summary>The key in a copy's component that gives the template's component another type.</summary>
    public const string TypeKey = "$type";

    /// <summary>
    /// Shared by both failures in Rotation, which add what they got instead.
    /// </summary>
    private const string RotationExpected = "expected Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]";

    /// <summary>
    /// MaxDepth stays at the JSON reader's default of 64, so deeper nesting fails as invalid JSON
    /// before ParseObject could recurse that far.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonElement ParseJson(string text, string file)
    {
        using JsonDocument doc = ParseDocument(text, file);
        // The document is disposed on return, which would invalidate its elements; the clone has
        // its own memory and stays usable.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Parses a data file's JSON (comments and trailing commas allowed); text that is not JSON is a
    /// <see cref="SceneDataException"/> naming the file and the line. Every data file is read through here.
    /// </summary>
    public static JsonDocument ParseDocument(string text, string file)
    {
        try
        {
            // The caller owns the returned document and must dispose it, and must clone any
            // element it keeps longer.
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw new SceneDataException(file, null, null, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}): {FirstLine(e.Message)}", e);
        }
    }

    /// <summary>A scene file: {"music": name, "templates": {name: object}, "objects": [object, ...]}.</summary>
    public static (SceneDocumentInfo Info, List<ObjectSpec> Roots) ParseScene(string text, string file)
    {
        JsonElement root = ParseJson(text, file);
        // Created before the keys are read because every object shares it. Templates are looked up
        // in it by name only at build time, so "templates" may come after the "objects" that copy
        // them.
        var info = new SceneDocumentInfo(file);
        var roots = new List<ObjectSpec>();
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, null, null, "expected a JSON object with \"objects\"");
        }

        // Keys are handled in file order, and an unknown one is an error so that a misspelt key is
        // not silently dropped. A file without "objects" gives an empty list of roots.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "objects":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw new SceneDataException(file, null, "objects", "expected an array of objects");
                    }

                    foreach (JsonElement o in p.Value.EnumerateArray())
                    {
                        // The empty parent path makes a root's path just its own name.
                        roots.Add(ParseObject(o, info, ""));
                    }

                    break;
                case "templates":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                    {
                        throw new SceneDataException(file, null, "templates", "expected an object of templates by name");
                    }

                    foreach (JsonProperty t in p.Value.EnumerateObject())
                    {
                        // A document of its own per template keeps ids apart: two templates may
                        // use the same id without clashing. The template dictionary is still
                        // shared, so one template can copy another of the same file.
                        ObjectSpec written = ParseObject(t.Value, info.ForOwnTemplate(), "");
                        // ParseObject already rejects an object with neither a name nor a
                        // template, so the key fills in only for an entry that copies another
                        // template.
                        written.Name ??= t.Name;
                        // A repeated template name replaces the earlier entry.
                        info.LocalTemplates[t.Name] = written;
                    }

                    break;
                case "music":
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        throw new SceneDataException(file, null, "music", "expected the name of a music loop of sounds/music, e.g. \"garden\"");
                    }

                    info.Music = p.Value.GetString();
                    break;
                default:
                    throw new SceneDataException(file, null, p.Name, "unknown key; a scene file has \"objects\" and optionally \"music\" and \"templates\"");
            }
        }

        return (info, roots);
    }

    /// <summary>A template file: one object.</summary>
    public static ObjectSpec ParseTemplate(string text, string file, string name)
    {
        var info = new SceneDocumentInfo(file);
        // A template file has no "templates" section, so its LocalTemplates stay empty and the
        // templates it names are looked up through the asset library.
        ObjectSpec written = ParseObject(ParseJson(text, file), info, "");
        written.Name ??= name;
        return written;
    }

    /// <summary>
    /// Parses one object and, through its children, the whole tree below it. The same info goes to
    /// every descendant, so they all belong to one document.
    /// </summary>
    public static ObjectSpec ParseObject(JsonElement e, SceneDocumentInfo info, string parentPath)
    {
        string file = info.File;
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(file, parentPath, null, "expected an object (a JSON object with \"name\", \"components\", ...)");
        }

        var written = new ObjectSpec(info);
        // The path is worked out before the main loop, because keys come in any order and an error
        // in an early key should still name the object. It uses the name, else the template's
        // name, else the parent's path. A name that is not a string is skipped here and rejected
        // in the loop.
        string path = parentPath;
        if (e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
        {
            written.Name = n.GetString();
        }
        else if (e.TryGetProperty("template", out JsonElement tn) && tn.ValueKind == JsonValueKind.String)
        {
            written.Name = null;
            path = Join(parentPath, tn.GetString() ?? "?");
        }

        if (written.Name is not null)
        {
            path = Join(parentPath, written.Name);
        }

        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonElement v = p.Value;
            switch (p.Name)
            {
                case "name":
                    written.Name = String(v, file, path, "name");
                    break;
                case "id":
                    written.Id = String(v, file, path, "id");
                    break;
                case "tag":
                    written.Tag = String(v, file, path, "tag");
                    written.TagFile = file;
                    break;
                case "layer":
                    if (v.ValueKind is not (JsonValueKind.String or JsonValueKind.Number))
                    {
                        throw new SceneDataException(file, path, "layer", "expected a layer name or number");
                    }

                    // Kept as JSON because a layer may be a name or a number; SceneBuilder
                    // resolves it against the project. The clone does not depend on the lifetime
                    // of the caller's document.
                    written.Layer = v.Clone();
                    // Stored beside the value so that, after a copy's overrides are merged with a
                    // template, an error can name the file that wrote the layer.
                    written.LayerFile = file;
                    break;
                case "active":
                    written.Active = v.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new SceneDataException(file, path, "active", "expected true or false"),
                    };
                    break;
                case "position":
                    written.Position = Vector(v, file, path, "position", MaxPosition);
                    break;
                case "rotation":
                    written.Rotation = Rotation(v, file, path, "rotation");
                    break;
                case "scale":
                    // One number stands for the whole scale and an array must hold three; both
                    // forms obey the same limit, and negative factors are allowed.
                    written.Scale = v.ValueKind == JsonValueKind.Number ? new Vec3(Bounded(v, file, path, "scale", MaxScale)) : Vector(v, file, path, "scale", MaxScale);
                    break;
                case "template":
                    written.TemplateName = String(v, file, path, "template");
                    break;
                case "components":
                    ParseComponents(written, v, info, path);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array)
                    {
                        throw new SceneDataException(file, path, "children", "expected an array of objects");
                    }

                    foreach (JsonElement c in v.EnumerateArray())
                    {
                        written.Children.Add(ParseObject(c, info, path));
                    }

                    break;
                default:
                    throw new SceneDataException(file, path, p.Name, "unknown key; an object has name, id, tag, layer, active, position, rotation, scale, template, components, children");
            }
        }

        // Checked after the loop, when both keys have been seen. An object with only a template
        // keeps a null Name.
        if (written.Name is null && written.TemplateName is null)
        {
            throw new SceneDataException(file, path, "name", "every object needs a name (or a template to copy)");
        }

        return written;
    }

    public static Vec3 Vector(JsonElement v, string file, string path, string field, float limit)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array, and
        // AllNumbers makes the GetSingle calls in Bounded valid.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3 && AllNumbers(v))
        {
            return new Vec3(Bounded(v[0], file, path, field, limit), Bounded(v[1], file, path, field, limit), Bounded(v[2], file, path, field, limit));
        }

        throw new SceneDataException(file, path, field, $"expected an array of 3 numbers, got {Describe(v)}");
    }

    /// <summary>A number within ±<paramref name="limit"/> (which also keeps out what overflows a float).</summary>
    public static float Bounded(JsonElement x, string file, string path, string field, float limit)
    {
        // The caller must have checked that x is a number, otherwise GetSingle throws. A value
        // such as 1e40 becomes infinity, which the range test then rejects; the limits themselves
        // are accepted.
        float f = x.GetSingle();
        return f >= -limit && f <= limit ? f : throw new SceneDataException(file, path, field, string.Create(CultureInfo.InvariantCulture, $"expected numbers from {-limit:G} to {limit:G}, got {Describe(x)}"));
    }

    public static Quat Rotation(JsonElement v, string file, string path, string field)
    {
        // The array's length picks the form: three numbers are Euler angles, four a quaternion.
        // Any other length, including an empty array, falls through to the last error.
        if (v.ValueKind == JsonValueKind.Array && AllNumbers(v))
        {
            if (v.GetArrayLength() == 3)
            {
                return QuatUtil.Euler(Bounded(v[0], file, path, field, MaxAngle), Bounded(v[1], file, path, field, MaxAngle), Bounded(v[2], file, path, field, MaxAngle));
            }

            if (v.GetArrayLength() == 4)
            {
                var q = new Quat(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
                // The squared length must exceed 1e-12, a length of about 1e-6. For example [0, 0,
                // 0, 2] has squared length 4 and is normalised to [0, 0, 0, 1], so files need not
                // write unit quaternions.
                if (q.LengthSquared() is > 1e-12f and < float.PositiveInfinity)
                {
                    return Quat.Normalize(q);
                }

                // Normalising a zero (or overflowing) quaternion gives NaN.
                throw new SceneDataException(file, path, field, $"{RotationExpected}, got a quaternion of length {q.Length()}");
            }
        }

        throw new SceneDataException(file, path, field, $"{RotationExpected}, got {Describe(v)}");
    }

    /// <summary>
    /// True for an empty array too, so callers also check the length.
    /// </summary>
    public static bool AllNumbers(JsonElement array)
    {
        foreach (JsonElement x in array.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Numbers are shown as written in the file, so an overflowing 1e40 appears as such and not as
    /// infinity.
    /// </summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Truncate(v.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// Gives "Tree/Branch" for a child and plain "Tree" for a root, with no leading slash.
    /// SceneBuilder uses it too, so paths look alike in both stages.
    /// </summary>
    public static string Join(string parent, string name) => parent.Length == 0 ? name : $"{parent}/{name}";

    private static void ParseComponents(ObjectSpec written, JsonElement v, SceneDocumentInfo info, string path)
    {
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(info.File, path, "components", "expected an object of components by type name");
        }

        foreach (JsonProperty c in v.EnumerateObject())
        {
            // Several components of one type are written as an array of field objects.
            if (c.Value.ValueKind == JsonValueKind.Array)
            {
                // The type is checked even when no component of it is written.
                written.ComponentTypesNamed.Add(new ComponentSpec(c.Name, info.File));
                // An empty array adds no component and is still valid, leaving just the type name
                // noted above.
                foreach (JsonElement each in c.Value.EnumerateArray())
                {
                    written.Components.Add(ParseComponent(c.Name, each, info, path));
                }
            }
            else
            {
                written.Components.Add(ParseComponent(c.Name, c.Value, info, path));
            }
        }
    }

    /// <summary>
    /// Field names and values are not checked here, since that needs the component's type;
    /// FieldBinder gets them once the components exist.
    /// </summary>
    private static ComponentSpec ParseComponent(string type, JsonElement fields, SceneDocumentInfo info, string path)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(info.File, path, type, $"expected an object of field values, got {Describe(fields)}");
        }

        var written = new ComponentSpec(type, info.File);
        foreach (JsonProperty f in fields.EnumerateObject())
        {
            if (f.Name == TypeKey)
            {
                if (f.Value.ValueKind != JsonValueKind.String)
                {
                    throw new SceneDataException(info.File, path, $"{type}.{TypeKey}", $"expected the name of a component type derived from {type}, got {Describe(f.Value)}");
                }

                // Checked against the template's component when the object is built, where the types are known.
                written.Retypes.Add((f.Value.GetString()!, info.File, type));
                // SceneBuilder refuses to make a component whose flag is still set, which is how a
                // "$type" with no template component to replace gets reported.
                written.RetypePending = true;
                // The key must not reach Fields, where it would be bound as a field of the
                // component.
                continue;
            }

            // Each field remembers its own document, because a merged component can mix fields
            // from a template with overrides written in another file.
            written.Fields.Add(new FieldSpec(f.Name, f.Value.Clone(), info));
        }

        return written;
    }

    /// <summary>
    /// An empty string passes; only the JSON kind is checked.
    /// </summary>
    private static string String(JsonElement v, string file, string path, string field) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new SceneDataException(file, path, field, $"expected a string, got {Describe(v)}");

    private static string Truncate(string s) => SceneText.Shorten(s);

    private static string FirstLine(string s)
    {
        // Text without a newline is returned whole.
        int i = s.IndexOf('\n', StringComparison.Ordinal);
        return i < 0 ? s : s[..i];
    }
}
