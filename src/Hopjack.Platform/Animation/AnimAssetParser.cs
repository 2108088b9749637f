/*
 * Reads a clip or a state machine in one pass over its JSON document, checking each object's keys
 * before using them and throwing at the first problem. ParseClip builds channels through
 * ParseChannel; ParseMachine reads the parameters first, then the layers, whose states, blends,
 * transitions and conditions are parsed by the methods below it. Names that refer to parameters or
 * states become indexes into the lists built so far, so the order of reading and the order of
 * those lists both matter. Clips and behaviour types come from lookups the caller passes in. The
 * class keeps no state between calls.
 */
using System.Globalization;
using System.Text.Json;
using Hopjack.Platform.Scenes;
using static Hopjack.Platform.Animation.AnimJson;

namespace Hopjack.Platform.Animation;

/// <summary>
/// Turns the JSON of clips and state machines into assets. The format is described in
/// <c>assets/animation/README.md</c>. Every error is a <see cref="SceneDataException"/> naming the
/// file, the place in it and what was expected, as for every other data file.
/// </summary>
internal static class AnimAssetParser
{
    public static AnimClip ParseClip(string name, string file, string json)
    {
        using JsonDocument doc = Parse(file, json);
        // The elements read from here on borrow from the document, which is disposed when the
        // method returns. Only strings, numbers and objects built from them may go into the clip,
        // never a JsonElement.
        JsonElement root = doc.RootElement;
        OnlyKnown(root, file, "", "length", "channels");
        JsonElement list = RequiredArray(root, "channels", file, "");
        var channels = new AnimChannel[list.GetArrayLength()];
        // Collects the latest end time over the channels, as the length to use when the file gives
        // none. It starts at 0, so a clip without channels has to state its length.
        float lastKey = 0f;
        int i = 0;
        foreach (JsonElement ch in list.EnumerateArray())
        {
            string path = Index("channels", i);
            channels[i] = ParseChannel(ch, file, path);
            lastKey = MathF.Max(lastKey, channels[i].EndTime);
            i++;
        }
        // This has to follow the channel loop because the fallback is lastKey: with channels
        // ending at 0.8 and 1.5 and no "length", the clip lasts 1.5 seconds.
        float length = Number(root, "length", lastKey, file, "");
        // Written as a negated comparison so that NaN fails too. A clip whose only keys are at
        // time 0 and that has no "length" ends here, since its fallback is 0.
        if (!(length > 0f))
        {
            throw Error(file, "length", "expected a positive number of seconds (or keys after time 0)");
        }
        // The constructor makes checks of its own and knows nothing of files. Its
        // ArgumentException is turned into the parser's error, placed at "channels", so callers
        // get one kind of exception for bad data.
        try
        {
            return new AnimClip(name, length, channels);
        }
        catch (ArgumentException e)
        {
            throw Error(file, "channels", e.Message);
        }
    }

    /// <summary>
    /// Gathers times, values and optional tangents into parallel arrays first, and builds the keys
    /// only at the end, because smoothing takes the whole curve at once.
    /// </summary>
    private static AnimChannel ParseChannel(JsonElement ch, string file, string path)
    {
        OnlyKnown(ch, file, path, "bone", "property", "interpolation", "keys");
        string bone = RequiredString(ch, "bone", file, path);
        string property = RequiredString(ch, "property", file, path);
        AnimChannelTarget target = property switch
        {
            "position" => AnimChannelTarget.Position,
            "rotation" => AnimChannelTarget.Rotation,
            "scale" => AnimChannelTarget.Scale,
            _ => throw Error(file, Join(path, "property"), $"expected \"position\", \"rotation\" or \"scale\", found \"{property}\""),
        };
        // Leaving the property out means "hermite"; a word other than the two known ones is an
        // error rather than a fallback.
        string interpolationName = OptionalString(ch, "interpolation", file, path) ?? "hermite";
        AnimInterpolation interpolation = interpolationName switch
        {
            "linear" => AnimInterpolation.Linear,
            "hermite" => AnimInterpolation.Hermite,
            _ => throw Error(file, Join(path, "interpolation"), $"expected \"linear\" or \"hermite\", found \"{interpolationName}\""),
        };

        JsonElement keyList = RequiredArray(ch, "keys", file, path);
        int n = keyList.GetArrayLength();
        if (n == 0)
        {
            throw Error(file, Join(path, "keys"), "expected at least one key");
        }
        float[] times = new float[n];
        var values = new Vec3[n];
        // Null marks a key written with four numbers, which keeps the tangents that smoothing
        // gives it; explicit zero tangents are a different thing and are kept as zeros.
        var tangents = new (Vec3 In, Vec3 Out)?[n];
        // One buffer, sized for the longest key form, serves all keys. A short key after a long
        // one leaves old numbers in slots 4 to 9, which is harmless only because those slots are
        // read when count is 10.
        Span<float> f = stackalloc float[10];
        int k = 0;
        foreach (JsonElement key in keyList.EnumerateArray())
        {
            string keyPath = Index(Join(path, "keys"), k);
            Expect(key, JsonValueKind.Array, file, keyPath);
            int count = key.GetArrayLength();
            // Must come before the numbers are copied: it is what keeps j within the ten slots of
            // the buffer.
            if (count is not (4 or 10))
            {
                throw Error(file, keyPath, "expected [time, x, y, z] or [time, x, y, z, in x, in y, in z, out x, out y, out z]");
            }
            int j = 0;
            foreach (JsonElement number in key.EnumerateArray())
            {
                f[j] = Number(number, file, Index(keyPath, j));
                j++;
            }
            // Times must rise strictly, so two keys at the same time are refused. The comparison
            // is made on floats: 1 and 1.00000001 differ in the JSON but are equal here, and so
            // are rejected.
            if (k > 0 && !(f[0] > times[k - 1]))
            {
                throw Error(file, keyPath, "key times must increase");
            }
            times[k] = f[0];
            values[k] = new Vec3(f[1], f[2], f[3]);
            if (count == 10)
            {
                tangents[k] = (new Vec3(f[4], f[5], f[6]), new Vec3(f[7], f[8], f[9]));
            }
            k++;
        }
        // Smoothing sees only times and values, so tangents written in the file do not influence
        // those worked out for neighbouring keys.
        AnimKey[] keys = AnimChannel.SmoothKeys(times, values);
        for (int t = 0; t < n; t++)
        {
            // The pattern fails on null, so just the keys with ten numbers are overwritten. If of
            // three keys only the middle one has explicit tangents, the first and last keep their
            // smoothed ones.
            if (tangents[t] is var (tin, tout))
            {
                keys[t] = keys[t] with { InTangent = tin, OutTangent = tout };
            }
        }
        return new AnimChannel(bone, target, interpolation, keys);
    }

    /// <param name="name">The machine's asset name.</param>
    /// <param name="file">The file name used in messages.</param>
    /// <param name="json">The file's text.</param>
    /// <param name="clip">Finds a clip by name (throws a clear error of its own when it is missing).</param>
    /// <param name="behaviour">Finds a state behaviour type by name, or null when none has that name.</param>
    public static AnimStateMachineAsset ParseMachine(string name, string file, string json, Func<string, AnimClip> clip, Func<string, Type?> behaviour)
    {
        using JsonDocument doc = Parse(file, json);
        // As with clips, the document is disposed on return, so nothing in the finished asset may
        // hold on to a JsonElement.
        JsonElement root = doc.RootElement;
        OnlyKnown(root, file, "", "parameters", "layers");

        // Filled before the layers are read, as these refer to parameters by position in this
        // list. The asset receives the list in the same order; sorting or filtering it in between
        // would make the stored indexes point at the wrong parameters.
        var parameters = new List<AnimParameter>();
        if (OptionalArray(root, "parameters", file, "") is JsonElement plist)
        {
            int i = 0;
            foreach (JsonElement p in plist.EnumerateArray())
            {
                string path = Index("parameters", i++);
                OnlyKnown(p, file, path, "name", "type", "default");
                string pname = RequiredString(p, "name", file, path);
                string type = RequiredString(p, "type", file, path);
                AnimParameterType ptype = type switch
                {
                    "bool" => AnimParameterType.Bool,
                    "float" => AnimParameterType.Float,
                    "trigger" => AnimParameterType.Trigger,
                    _ => throw Error(file, Join(path, "type"), $"expected \"bool\", \"float\" or \"trigger\", found \"{type}\""),
                };
                // Defaults of all types are held as one float: a bool becomes 1 or 0, a float is
                // taken as written or 0 when absent, and a trigger starts at 0 and may not state a
                // default.
                float value = ptype switch
                {
                    AnimParameterType.Float => Number(p, "default", 0f, file, path),
                    AnimParameterType.Bool => Bool(p, "default", false, file, path) ? 1f : 0f,
                    _ => OnlyAbsent(p, "default", file, path),
                };
                // Later lookups by name take the first match, so a second parameter of the same
                // name could not be reached.
                if (parameters.Exists(q => q.Name == pname))
                {
                    throw Error(file, Join(path, "name"), $"a parameter \"{pname}\" is already declared");
                }
                parameters.Add(new AnimParameter(pname, ptype, value));
            }
        }

        JsonElement llist = RequiredArray(root, "layers", file, "");
        var layers = new List<AnimLayer>();
        int li = 0;
        foreach (JsonElement layer in llist.EnumerateArray())
        {
            layers.Add(ParseLayer(layer, file, Index("layers", li++), parameters, clip, behaviour));
        }
        if (layers.Count == 0)
        {
            throw Error(file, "layers", "expected at least one layer");
        }
        // Wraps only the constructor call. Errors from parsing the layers, or from the clip
        // lookup, have been thrown earlier with their own place and must not be relabelled as
        // "parameters".
        try
        {
            return new AnimStateMachineAsset(name, [.. parameters], [.. layers]);
        }
        catch (ArgumentException e)
        {
            throw Error(file, "parameters", e.Message);
        }
    }

    /// <summary>
    /// Gives a trigger its starting value of 0, or throws when the key is there. It returns a float
    /// so that it can stand as an arm of the switch that picks the default.
    /// </summary>
    private static float OnlyAbsent(JsonElement obj, string key, string file, string path) =>
        TryGet(obj, key, out _) ? throw Error(file, Join(path, key), "triggers have no default") : 0f;

    /// <summary>
    /// Reads all states before the default state and the transitions, because both name states that
    /// may stand anywhere in the list and are stored as indexes into it.
    /// </summary>
    private static AnimLayer ParseLayer(JsonElement layer, string file, string path, List<AnimParameter> parameters, Func<string, AnimClip> clip, Func<string, Type?> behaviour)
    {
        OnlyKnown(layer, file, path, "name", "weight", "defaultState", "states", "transitions");
        string name = OptionalString(layer, "name", file, path) ?? "Layer";
        float weight = Number(layer, "weight", 1f, file, path);

        JsonElement slist = RequiredArray(layer, "states", file, path);
        var states = new List<AnimState>();
        int si = 0;
        foreach (JsonElement s in slist.EnumerateArray())
        {
            string spath = Index(Join(path, "states"), si++);
            OnlyKnown(s, file, spath, "name", "clip", "blend", "speed", "speedParameter", "loop", "behaviours");
            string sname = RequiredString(s, "name", file, spath);
            if (states.Exists(x => x.Name == sname))
            {
                throw Error(file, Join(spath, "name"), $"the layer already has a state \"{sname}\"");
            }
            string? clipName = OptionalString(s, "clip", file, spath);
            // A state may have neither clip nor blend; it is then built with a null clip. A clip
            // that is named is looked up at once, so a missing clip is reported before a clash
            // with "blend".
            AnimClip? c = clipName is null ? null : clip(clipName);
            // -1 means that no parameter is tied to the state's speed. A name that is given must
            // belong to a float parameter, so a misspelt one cannot quietly end up as -1.
            int speedParameter = -1;
            if (OptionalString(s, "speedParameter", file, spath) is string sp)
            {
                speedParameter = parameters.FindIndex(p => p.Name == sp);
                if (speedParameter < 0 || parameters[speedParameter].Type != AnimParameterType.Float)
                {
                    throw Error(file, Join(spath, "speedParameter"), $"expected the name of a float parameter, found \"{sp}\"");
                }
            }
            var types = new List<Type>();
            foreach ((string bname, string bpath) in OptionalStrings(s, "behaviours", file, spath))
            {
                types.Add(behaviour(bname) ?? throw Error(file, bpath, $"no state behaviour type named \"{bname}\""));
            }
            float speed = Number(s, "speed", 1f, file, spath);
            bool loop = Bool(s, "loop", true, file, spath);
            if (TryGet(s, "blend", out JsonElement blend))
            {
                if (clipName is not null)
                {
                    throw Error(file, Join(spath, "blend"), "a state plays either one \"clip\" or a \"blend\", not both");
                }
                states.Add(new AnimState(sname, ParseBlend(blend, file, Join(spath, "blend"), parameters, clip), speed, speedParameter, loop, [.. types]));
            }
            else
            {
                states.Add(new AnimState(sname, c, speed, speedParameter, loop, [.. types]));
            }
        }
        if (states.Count == 0)
        {
            throw Error(file, Join(path, "states"), "expected at least one state");
        }

        // Without "defaultState" the layer starts from its first state, which is why an empty list
        // of states has to be refused before this point.
        int defaultState = 0;
        if (OptionalString(layer, "defaultState", file, path) is string ds)
        {
            defaultState = states.FindIndex(x => x.Name == ds);
            if (defaultState < 0)
            {
                throw Error(file, Join(path, "defaultState"), $"no state named \"{ds}\" in this layer");
            }
        }

        var transitions = new List<AnimTransition>();
        if (OptionalArray(layer, "transitions", file, path) is JsonElement tlist)
        {
            int ti = 0;
            foreach (JsonElement t in tlist.EnumerateArray())
            {
                transitions.Add(ParseTransition(t, file, Index(Join(path, "transitions"), ti++), states, parameters));
            }
        }
        // A weight outside 0 to 1 is clamped rather than reported: 1.5 becomes 1.
        return new AnimLayer(name, Math.Clamp(weight, 0f, 1f), [.. states], defaultState, [.. transitions]);
    }

    /// <summary>
    /// Returns the blend with its parameter as an index and its motions in ascending order of "at";
    /// the order comes from the file and is checked, not sorted.
    /// </summary>
    private static AnimBlend ParseBlend(JsonElement blend, string file, string path, List<AnimParameter> parameters, Func<string, AnimClip> clip)
    {
        if (blend.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, path, "expected an object with \"parameter\" and \"motions\"");
        }
        OnlyKnown(blend, file, path, "parameter", "motions");
        string pname = RequiredString(blend, "parameter", file, path);
        int parameter = parameters.FindIndex(p => p.Name == pname);
        if (parameter < 0 || parameters[parameter].Type != AnimParameterType.Float)
        {
            throw Error(file, Join(path, "parameter"), $"expected the name of a float parameter, found \"{pname}\"");
        }
        var motions = new List<AnimBlendMotion>();
        int mi = 0;
        foreach (JsonElement m in RequiredArray(blend, "motions", file, path).EnumerateArray())
        {
            string mpath = Index(Join(path, "motions"), mi++);
            OnlyKnown(m, file, mpath, "clip", "at");
            AnimClip motionClip = clip(RequiredString(m, "clip", file, mpath));
            // Tested separately because Number would fill in 0 for a missing value, and a
            // forgotten "at" would then pass as a clip placed at 0.
            if (!TryGet(m, "at", out _))
            {
                throw Error(file, Join(mpath, "at"), "expected the parameter value at which the clip plays alone");
            }
            float at = Number(m, "at", 0f, file, mpath);
            // Each value must be above the one before, so 0, 0.5, 1 passes while 0, 1, 1 fails at
            // its third clip. No two clips can then share a parameter value.
            if (motions.Count > 0 && !(at > motions[^1].At))
            {
                throw Error(file, Join(mpath, "at"), $"expected a value above the previous clip's {motions[^1].At.ToString(CultureInfo.InvariantCulture)}, found {at.ToString(CultureInfo.InvariantCulture)}");
            }
            motions.Add(new AnimBlendMotion(motionClip, at));
        }
        if (motions.Count == 0)
        {
            throw Error(file, Join(path, "motions"), "expected at least one clip");
        }
        return new AnimBlend(parameter, [.. motions]);
    }

    private static AnimTransition ParseTransition(JsonElement t, string file, string path, List<AnimState> states, List<AnimParameter> parameters)
    {
        OnlyKnown(t, file, path, "from", "to", "conditions", "exitTime", "duration", "offset", "canTransitionToSelf");
        string fromName = RequiredString(t, "from", file, path);
        // "any" is a reserved word here and is stored as -1. FindIndex also gives -1 when it finds
        // nothing, so the check below compares the name again to tell the two apart.
        int from = fromName == "any" ? -1 : states.FindIndex(s => s.Name == fromName);
        if (from < 0 && fromName != "any")
        {
            throw Error(file, Join(path, "from"), $"no state named \"{fromName}\" in this layer (or \"any\")");
        }
        string toName = RequiredString(t, "to", file, path);
        int to = states.FindIndex(s => s.Name == toName);
        if (to < 0)
        {
            throw Error(file, Join(path, "to"), $"no state named \"{toName}\" in this layer");
        }
        var conditions = new List<AnimCondition>();
        foreach ((string text, string cpath) in OptionalStrings(t, "conditions", file, path))
        {
            conditions.Add(ParseCondition(text, file, cpath, parameters));
        }
        // Null means no exit time was given and must stay distinct from 0, which counts as a given
        // time and lets a transition do without conditions.
        float? exitTime = TryGet(t, "exitTime", out JsonElement e) ? Number(e, file, Join(path, "exitTime")) : null;
        if (conditions.Count == 0 && exitTime is null)
        {
            throw Error(file, path, "a transition needs conditions or an exit time");
        }
        // An absent duration means 0.1 seconds; an explicit 0 is accepted.
        float duration = Number(t, "duration", 0.1f, file, path);
        if (duration < 0f)
        {
            throw Error(file, Join(path, "duration"), "expected 0 or more seconds");
        }
        return new AnimTransition(from, to, [.. conditions], exitTime, duration, Number(t, "offset", 0f, file, path), Bool(t, "canTransitionToSelf", false, file, path));
    }

    /// <summary>Reads "Name" (bool true or trigger set), "!Name" (bool false), "Name &gt; 0.5" or "Name &lt; 0.5" (floats).</summary>
    internal static AnimCondition ParseCondition(string text, string file, string path, List<AnimParameter> parameters)
    {
        string s = text.Trim();
        AnimConditionMode mode = AnimConditionMode.If;
        float threshold = 0f;
        // The operator is looked for before the "!" prefix. In "speed > 0.5" it is found at index
        // 6, which leaves the name "speed" and the threshold 0.5. A parameter whose name contains
        // < or > therefore cannot be used in a condition.
        int op = s.IndexOfAny(['<', '>']);
        string name;
        if (op >= 0)
        {
            mode = s[op] == '>' ? AnimConditionMode.Greater : AnimConditionMode.Less;
            name = s[..op].Trim();
            // The whole rest of the text must be a number, so "speed >= 0.5" fails on "= 0.5". The
            // finite check is needed because TryParse accepts "NaN" and "Infinity".
            if (!float.TryParse(s[(op + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out threshold) || !float.IsFinite(threshold))
            {
                throw Error(file, path, $"\"{text}\": expected a number after '{s[op]}'");
            }
        }
        else if (s.StartsWith('!'))
        {
            mode = AnimConditionMode.IfNot;
            name = s[1..].Trim();
        }
        else
        {
            name = s;
        }
        int index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            throw Error(file, path, $"\"{text}\": no parameter named \"{name}\"");
        }
        AnimParameterType type = parameters[index].Type;
        // The form of the text must suit the parameter's type: a bare name takes a bool or a
        // trigger, "!" only a bool, and a comparison only a float. "!jump" is thus refused when
        // jump is a trigger.
        bool fits = mode switch
        {
            AnimConditionMode.If => type != AnimParameterType.Float,
            AnimConditionMode.IfNot => type == AnimParameterType.Bool,
            _ => type == AnimParameterType.Float,
        };
        if (!fits)
        {
            // The switch binds tighter than the plus, so it supplies just the end of the message:
            // the forms that the parameter's type does allow.
            throw Error(file, path, $"\"{text}\": a {type.ToString().ToLowerInvariant()} parameter is tested with " + type switch
            {
                AnimParameterType.Bool => "\"Name\" or \"!Name\"",
                AnimParameterType.Trigger => "\"Name\"",
                _ => "\"Name > number\" or \"Name < number\"",
            });
        }
        return new AnimCondition(index, mode, threshold);
    }

    /// <summary>
    /// Goes through the scene files' reader so that text which is not valid JSON is reported the
    /// same way as there. The caller owns the document and has to dispose it.
    /// </summary>
    private static JsonDocument Parse(string file, string json) => SceneFileParser.ParseDocument(json, file);
}
