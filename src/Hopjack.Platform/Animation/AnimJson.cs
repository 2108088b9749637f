/*
 * Turns parsed JSON elements into plain strings, numbers, booleans and arrays, and reports a wrong
 * shape as a SceneDataException that carries the file and field path. A caller passes the path of
 * the object it is reading; the keyed readers add the key with Join, look the field up through
 * TryGet and check its kind before taking the value. OnlyKnown should run first on each object,
 * because it also proves that the element is an object, which the lookups rely on. No state is
 * kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Animation;

/// <summary>
/// Small strict readers over <see cref="JsonElement"/> for animation files: every failure names the
/// file and the place in it, and fields the format does not know are errors.
/// </summary>
internal static class AnimJson
{
    /// <summary>The file's error at <paramref name="path"/> (a field path such as "layers[0].states[1].clip"; empty for the whole file).</summary>
    public static SceneDataException Error(string file, string path, string message) =>
        new(file, null, path.Length == 0 ? null : path, message);

    public static void Expect(JsonElement e, JsonValueKind kind, string file, string path)
    {
        if (e.ValueKind != kind)
        {
            throw Error(file, path, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
        }
    }

    /// <summary>Fails on any property of <paramref name="obj"/> not in <paramref name="known"/>.</summary>
    public static void OnlyKnown(JsonElement obj, string file, string path, params string[] known)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so this check
        // also guards later lookups on the same element.
        Expect(obj, JsonValueKind.Object, file, path);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            // The match is exact and case-sensitive, so "Clip" is rejected where "clip" is known.
            if (Array.IndexOf(known, p.Name) < 0)
            {
                throw Error(file, Join(path, p.Name), $"unknown field (known: {string.Join(", ", known)})");
            }
        }
    }

    /// <summary>
    /// At the root the path is empty and the key stands alone; otherwise "layers[0]" and "states"
    /// give "layers[0].states", which Index with 1 extends to "layers[0].states[1]".
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// An explicit null counts as absent, so optional readers fall back on it and required ones
    /// report it as missing.
    /// </summary>
    public static bool TryGet(JsonElement obj, string key, out JsonElement value) => obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;

    public static string RequiredString(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out JsonElement v))
        {
            throw Error(file, Join(path, key), "missing (expected a string)");
        }
        Expect(v, JsonValueKind.String, file, Join(path, key));
        string s = v.GetString()!;
        if (s.Length == 0)
        {
            throw Error(file, Join(path, key), "expected a non-empty string");
        }
        return s;
    }

    /// <summary>
    /// Absent or null gives null, while an empty string is returned as it is, unlike in
    /// RequiredString.
    /// </summary>
    public static string? OptionalString(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out JsonElement v))
        {
            return null;
        }
        Expect(v, JsonValueKind.String, file, Join(path, key));
        return v.GetString();
    }

    public static float Number(JsonElement obj, string key, float fallback, string file, string path)
    {
        if (!TryGet(obj, key, out JsonElement v))
        {
            return fallback;
        }
        return Number(v, file, Join(path, key));
    }

    /// <summary>
    /// Here the path is that of the number itself, not of the object holding it.
    /// </summary>
    public static float Number(JsonElement v, string file, string path)
    {
        Expect(v, JsonValueKind.Number, file, path);
        float f = v.GetSingle();
        // A literal too large for a float, such as 1e99, is read as infinity rather than failing,
        // so it is caught here.
        if (!float.IsFinite(f))
        {
            throw Error(file, path, "expected a finite number");
        }
        return f;
    }

    public static bool Bool(JsonElement obj, string key, bool fallback, string file, string path)
    {
        if (!TryGet(obj, key, out JsonElement v))
        {
            return fallback;
        }
        // JSON has separate kinds for true and false, so Expect, which tests a single kind, can't
        // be used.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            throw Error(file, Join(path, key), $"expected true or false, found {Describe(v.ValueKind)}");
        }
        return v.GetBoolean();
    }

    /// <summary>
    /// An empty array passes; a caller that needs elements must check for them.
    /// </summary>
    public static JsonElement RequiredArray(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out JsonElement v))
        {
            throw Error(file, Join(path, key), "missing (expected an array)");
        }
        Expect(v, JsonValueKind.Array, file, Join(path, key));
        return v;
    }

    public static JsonElement? OptionalArray(JsonElement obj, string key, string file, string path)
    {
        if (!TryGet(obj, key, out JsonElement v))
        {
            return null;
        }
        Expect(v, JsonValueKind.Array, file, Join(path, key));
        return v;
    }

    /// <summary>The strings of an optional array field, each with its place for messages.</summary>
    public static List<(string Value, string Path)> OptionalStrings(JsonElement obj, string key, string file, string path)
    {
        // An absent field yields an empty list, never null.
        var items = new List<(string, string)>();
        if (OptionalArray(obj, key, file, path) is JsonElement list)
        {
            int i = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                string here = Index(Join(path, key), i++);
                // A null element fails here, since only TryGet treats null as absent.
                Expect(e, JsonValueKind.String, file, here);
                items.Add((e.GetString()!, here));
            }
        }
        return items;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
