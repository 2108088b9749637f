/*
 * Turns JSON values from scene and asset data into typed .NET values and stores them, by
 * reflection, in the fields of a component or plain object. BindPlain is the way in for a whole
 * object: it takes the settable fields from FieldsOf, has ReadValue convert each written value,
 * then fills what was left out and calls the target's callback. ReadValue picks a reader by field
 * type, and it recurses into list items and, through BindPlain again, into nested objects. A
 * SceneReadContext passes down every call with the current field, document, object and scope, and
 * bad input ends in an exception made from it. References resolve to live objects during the call,
 * so those objects must already be in the scope.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Platform.Scenes;

/// <summary>Sets the fields of components and plain data objects from scene data, converting by field type.</summary>
internal static partial class FieldBinder
{
    /// <summary>
    /// Keyed by exact type, and safe for concurrent lookups. Callers get the cached dictionary
    /// itself, so they must only read it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    /// <summary>The fields scene data may set on <paramref name="type"/>: public instance fields and [SceneField] ones, base classes included.</summary>
    public static Dictionary<string, FieldInfo> FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        // Names match by exact case: a file that writes "Speed" does not set a field named
        // "speed", though Suggest will point to it.
        var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Climbs class by class because GetFields on a derived type leaves out the private fields
        // of its bases. Stopping at Component and EngineObject keeps the fields those two declare
        // out of reach of scene data.
        for (Type? c = t; c is not null && c != typeof(object) && c != typeof(Component) && c != typeof(EngineObject); c = c.BaseType)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Public fields are in unless marked out, others are out unless marked in. The '<'
                // test below drops the backing fields of auto-properties even when they carry the
                // attribute.
                bool eligible = f.IsPublic ? f.GetCustomAttribute<NotInSceneDataAttribute>() is null : f.GetCustomAttribute<SceneFieldAttribute>() is not null;
                if (eligible && !f.Name.Contains('<', StringComparison.Ordinal))
                {
                    // The walk starts at the most derived class, so when a class hides a base
                    // field of the same name, TryAdd keeps the derived one.
                    map.TryAdd(f.Name, f);
                }
            }
        }

        return map;
    });

    // A field's range, looked up once: reading attributes allocates, and every copy of a template binds its fields.
    private static readonly ConcurrentDictionary<FieldInfo, SceneRangeAttribute?> RangeCache = new();

    /// <summary>
    /// A field without the attribute is cached as null, so the miss is not looked up again either.
    /// </summary>
    private static SceneRangeAttribute? RangeOf(FieldInfo info) => RangeCache.GetOrAdd(info, static f => f.GetCustomAttribute<SceneRangeAttribute>());

    /// <summary>Sets <paramref name="target"/>'s fields; unknown fields and wrong values fail with the place named.</summary>
    public static void BindPlain(object target, IReadOnlyList<FieldSpec> fields, SceneReadContext ctx, string prefix = "", SceneReadContext? prefixOf = null)
    {
        // Works on the runtime type of the target, so fields of a derived class are found even
        // when the caller holds it as a base type.
        Dictionary<string, FieldInfo> known = FieldsOf(target.GetType());
        // Fields are stored one by one in list order: a failure part way leaves the earlier ones
        // set, and a name that occurs twice ends with its last value.
        for (int i = 0; i < fields.Count; i++)
        {
            FieldSpec f = fields[i];
            // A merged component can hold fields from several files, so the context is made anew
            // for each field with the document that wrote it.
            SceneReadContext fctx = ctx.WithField(f.Name, f.Source, prefix, prefixOf);
            if (!known.TryGetValue(f.Name, out FieldInfo? info))
            {
                throw fctx.Fail($"unknown field of {target.GetType().Name}{Suggest(f.Name, known.Keys)}");
            }

            object? value = ReadValue(f.Value, info.FieldType, fctx);
            // Only a null that was written counts here. A null that a converter makes of some
            // other value goes on to SetValue unchanged, and a null for a plain value type such as
            // int has already failed in ReadValue.
            if (value is null && f.Value.ValueKind == JsonValueKind.Null && !MayBeNull(info))
            {
                // Null written for a field that code never expects to be null: an empty list, text
                // or event, or nested data at its defaults, where there is one; else an error.
                value = EmptyValue(info.FieldType) ?? throw fctx.Expected(Expectation(info.FieldType), f.Value);
            }

            // Comes after the null replacement and before the store, so an exception from the
            // check leaves the field as it was.
            if (RangeOf(info) is { } range)
            {
                CheckRange(value, range, fctx);
            }

            info.SetValue(target, value);
        }

        // An absent list is an empty one: code never meets a null list it did not ask for.
        foreach (FieldInfo info in known.Values)
        {
            // Looks at the value now in the field, not at what was written, so a list made by the
            // type's own field initialiser stays, items included.
            if (IsList(info.FieldType) && info.GetValue(target) is null && !MayBeNull(info))
            {
                info.SetValue(target, EmptyValue(info.FieldType));
            }
        }

        WiredEvent.FillMissing(target);

        // Comes last so that the callback sees the fields after the list and event steps. A nested
        // object is bound inside ReadValue, so its callback runs before that of the object holding
        // it.
        if (target is ISceneDataCallbacks callbacks)
        {
            callbacks.OnAfterDeserialize();
        }
    }

    /// <summary>
    /// Returns the value boxed, or null where the type allows it. The order of the tests matters,
    /// since several types would pass more than one of them.
    /// </summary>
    public static object? ReadValue(JsonElement v, Type t, SceneReadContext ctx)
    {
        // Converters come first, so one registered for a type replaces the built-in reading below
        // and also receives a JSON null itself.
        if (SceneValueConverters.TryGet(t, out Func<JsonElement, SceneReadContext, object?>? custom))
        {
            return custom(v, ctx);
        }

        if (v.ValueKind == JsonValueKind.Null)
        {
            // Text, lists, objects and nullable values give null here, and BindPlain decides
            // whether the field may keep it. Other value types have no null, so they fail at once.
            return !t.IsValueType || Nullable.GetUnderlyingType(t) is not null ? null : throw ctx.Expected(Expectation(t), v);
        }

        Type? under = Nullable.GetUnderlyingType(t);
        if (under is not null)
        {
            // A boxed int is also a valid value for an int? field, so reading the inner type is
            // enough.
            return ReadValue(v, under, ctx);
        }

        if (t == typeof(float))
        {
            return Single(v, ctx);
        }

        if (t == typeof(int))
        {
            // TryGetInt32 refuses fractions and numbers out of range, so 2.5 and 3000000000 both
            // fail instead of being rounded or wrapped.
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw ctx.Expected("a whole number", v);
        }

        if (t == typeof(double))
        {
            // A literal too large for a double, such as 1e999, parses as infinity, which the
            // finite test turns into an error.
            return v.ValueKind == JsonValueKind.Number && v.GetDouble() is var d && double.IsFinite(d) ? d : throw ctx.Expected("a finite number", v);
        }

        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw ctx.Expected("true or false", v),
            };
        }

        if (t == typeof(string))
        {
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw ctx.Expected("a string", v);
        }

        if (t.IsEnum)
        {
            return ReadEnum(v, t, ctx);
        }

        if (t == typeof(Vec2))
        {
            return ReadFloats(v, 2, ctx) is { } f ? new Vec2(f[0], f[1]) : null;
        }

        if (t == typeof(Vec3))
        {
            return ReadFloats(v, 3, ctx) is { } f ? new Vec3(f[0], f[1], f[2]) : null;
        }

        if (t == typeof(Vector4))
        {
            return ReadFloats(v, 4, ctx) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : null;
        }

        if (t == typeof(Quat))
        {
            return SceneFileParser.Rotation(v, ctx.File, ctx.ObjectPath, ctx.Field);
        }

        if (t == typeof(Rgba))
        {
            return ReadColour(v, ctx);
        }

        if (t == typeof(Curve))
        {
            return ReadCurve(v, ctx);
        }

        if (t == typeof(LayerBits))
        {
            return ReadLayerBits(v, ctx);
        }

        // A name or number is read as a layer. An object falls through to the later branches,
        // where it can be read field by field if IsPlainData accepts the type.
        if (t == typeof(SingleLayer) && v.ValueKind != JsonValueKind.Object)
        {
            return new SingleLayer(ReadLayer(v, ctx));
        }

        if (t == typeof(WiredEvent))
        {
            var e = new WiredEvent();
            e.SetActions(WiredActionReader.Read(v, ctx));
            return e;
        }

        if (typeof(Template).IsAssignableFrom(t))
        {
            return ReadTemplate(v, t, ctx);
        }

        // Every interface type is taken as a reference to a component that implements it. This
        // comes before the list branches, so a field declared as IList is read as a reference too;
        // declare an array or a List to read items.
        if (t == typeof(GameObject) || t == typeof(SceneNode) || typeof(Component).IsAssignableFrom(t) || t.IsInterface)
        {
            return ReadReference(v, t, ctx);
        }

        // Must stay ahead of IsPlainData, which would accept a concrete asset class with a public
        // parameterless constructor and expect its fields inline instead of a name.
        if (typeof(DataAsset).IsAssignableFrom(t))
        {
            return v.ValueKind == JsonValueKind.String ? ReadDataAsset(v.GetString()!, t, ctx) : throw ctx.Expected($"the name of a {t.Name} data asset", v);
        }

        if (t.IsArray)
        {
            Type et = t.GetElementType()!;
            List<object?> items = ReadItems(v, et, ctx);
            var array = Array.CreateInstance(et, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (object? item in ReadItems(v, et, ctx))
            {
                list.Add(item);
            }

            return list;
        }

        if (IsPlainData(t))
        {
            if (v.ValueKind != JsonValueKind.Object)
            {
                throw ctx.Expected($"an object of {t.Name} fields", v);
            }

            // A struct is created boxed, and BindPlain sets the fields of that same box, so the
            // filled value is what gets returned.
            object target = Activator.CreateInstance(t)!;
            var fields = new List<FieldSpec>();
            foreach (JsonProperty p in v.EnumerateObject())
            {
                fields.Add(new FieldSpec(p.Name, p.Value, ctx.Document ?? new SceneDocumentInfo(ctx.File)));
            }

            BindPlain(target, fields, ctx, prefixOf: ctx);
            return target;
        }

        // Reached by types no branch takes and no converter covers, for example long, a Dictionary
        // or an abstract class.
        throw ctx.Fail($"fields of type {t.Name} cannot be set from scene data");
    }

    /// <summary>
    /// Accepts structs, and classes with a public parameterless constructor, since Activator must
    /// be able to create them. A type without a namespace passes, because the null comparison
    /// result is not true.
    /// </summary>
    private static bool IsPlainData(Type t) =>
        !typeof(EngineObject).IsAssignableFrom(t) && !t.IsAbstract && !t.IsPrimitive && !t.IsPointer && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static List<object?> ReadItems(JsonElement v, Type et, SceneReadContext ctx)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Expected($"an array of {Expectation(et)}", v);
        }

        var items = new List<object?>();
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            // Items count from 0 in the context, so a fault in the third item is reported for item
            // 2.
            SceneReadContext ictx = ctx.WithItem(i);
            // Refused before ReadValue is asked, so a null fails even in a list of strings, where
            // a null field would have become empty text or stayed null.
            if (e.ValueKind == JsonValueKind.Null)
            {
                throw ictx.Fail($"expected {Expectation(et)}, got null (list items cannot be null)");
            }

            items.Add(ReadValue(e, et, ictx));
            i++;
        }

        return items;
    }

    private static object ReadEnum(JsonElement v, Type t, SceneReadContext ctx)
    {
        // TryParse also accepts digits and comma lists, so IsDefined has the last word: with A = 1
        // and B = 2, "A, B" parses to 3 and is refused unless some member has the value 3.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: false, out object? value) && Enum.IsDefined(t, value!))
        {
            return value!;
        }

        // ToObject makes an enum value of any number, so without IsDefined an unknown one would
        // pass unnoticed.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined(t, Enum.ToObject(t, n)))
        {
            return Enum.ToObject(t, n);
        }

        throw ctx.Expected($"one of {string.Join(", ", Enum.GetNames(t))}", v);
    }

    private static float[]? ReadFloats(JsonElement v, int n, SceneReadContext ctx)
    {
        // The length must match exactly: a Vec3 written as [1, 2] fails rather than getting 0 for
        // z.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || !SceneFileParser.AllNumbers(v))
        {
            throw ctx.Expected($"an array of {n} numbers", v);
        }

        float[] f = new float[n];
        for (int i = 0; i < n; i++)
        {
            f[i] = Single(v[i], ctx);
        }

        return f;
    }

    private static Rgba ReadColour(JsonElement v, SceneReadContext ctx)
    {
        if (v.ValueKind == JsonValueKind.String && Rgba.TryParseHex(v.GetString()!, out Rgba c))
        {
            return c;
        }

        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && SceneFileParser.AllNumbers(v))
        {
            // Three components mean opaque: [1, 0.5, 0] gets alpha 1. Components are not held to
            // 0..1 here.
            return new Rgba(Single(v[0], ctx), Single(v[1], ctx), Single(v[2], ctx), v.GetArrayLength() == 4 ? Single(v[3], ctx) : 1f);
        }

        throw ctx.Expected("a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] with components 0..1 (above 1 for HDR)", v);
    }

    private static Curve ReadCurve(JsonElement v, SceneReadContext ctx)
    {
        const string What = "a curve: an array of keys [time, value] or [time, value, inTangent, outTangent] or {\"time\", \"value\", \"inTangent\", \"outTangent\"}";
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw ctx.Expected(What, v);
        }

        var keys = new List<CurveKey>();
        foreach (JsonElement k in v.EnumerateArray())
        {
            if (k.ValueKind == JsonValueKind.Array && k.GetArrayLength() is 2 or 4 && SceneFileParser.AllNumbers(k))
            {
                // A two-number key leaves its tangents to the shorter CurveKey constructor,
                // whereas an object key without tangents passes 0 for both, so the two forms take
                // different routes.
                keys.Add(k.GetArrayLength() == 2 ? new CurveKey(Single(k[0], ctx), Single(k[1], ctx)) : new CurveKey(Single(k[0], ctx), Single(k[1], ctx), Single(k[2], ctx), Single(k[3], ctx)));
            }
            else if (k.ValueKind == JsonValueKind.Object)
            {
                float Get(string name, bool required)
                {
                    if (k.TryGetProperty(name, out JsonElement x))
                    {
                        // A number beyond the range of float reads as infinity, which is why the
                        // result is tested and not only the JSON kind.
                        return x.ValueKind == JsonValueKind.Number && float.IsFinite(x.GetSingle()) ? x.GetSingle() : throw ctx.Expected($"a finite number for the key's {name}", x);
                    }

                    return required ? throw ctx.Fail($"a curve key needs \"{name}\"") : 0f;
                }

                // Names are checked before any value is read, so a misspelt "tme" is reported as
                // unknown rather than as a missing "time".
                foreach (JsonProperty p in k.EnumerateObject())
                {
                    if (p.Name is not ("time" or "value" or "inTangent" or "outTangent"))
                    {
                        throw ctx.Fail($"unknown curve key field '{p.Name}'");
                    }
                }

                keys.Add(new CurveKey(Get("time", true), Get("value", true), Get("inTangent", false), Get("outTangent", false)));
            }
            else
            {
                throw ctx.Expected(What, k);
            }
        }

        return new Curve([.. keys]);
    }

    private static int ReadLayer(JsonElement v, SceneReadContext ctx)
    {
        // A number needs no name in the project settings: 12 is accepted even when layer 12 is
        // unnamed.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < 32)
        {
            return n;
        }

        if (v.ValueKind == JsonValueKind.String)
        {
            // LayerIndex gives -1 for an unknown name, which ends in the error below.
            // ProjectSettings.Mask, by contrast, skips unknown names silently.
            int i = ctx.Assets.Project.LayerIndex(v.GetString()!);
            if (i >= 0)
            {
                return i;
            }
        }

        throw ctx.Expected("a layer name from project.json or a number 0..31", v);
    }

    private static LayerBits ReadLayerBits(JsonElement v, SceneReadContext ctx)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            // An empty array is valid and gives no layers.
            LayerBits bits = LayerBits.None;
            foreach (JsonElement e in v.EnumerateArray())
            {
                bits = bits.With(ReadLayer(e, ctx));
            }

            return bits;
        }

        // One name may stand without an array, but one number may not: "Default" and [3] are
        // accepted, a bare 3 is an error.
        if (v.ValueKind == JsonValueKind.String)
        {
            return LayerBits.Of(ReadLayer(v, ctx));
        }

        throw ctx.Expected("an array of layer names (or numbers)", v);
    }

    private static DataAsset ReadDataAsset(string name, Type t, SceneReadContext ctx)
    {
        try
        {
            return ctx.Assets.LoadData(name, t);
        }
        catch (SceneDataException e)
        {
            // Name the field that asked for it: the asset's own file alone does not say who named it.
            throw ctx.Fail($"data asset '{name}' cannot be used: {e.Message}");
        }
    }

    private static Template ReadTemplate(JsonElement v, Type t, SceneReadContext ctx)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            throw ctx.Expected("a template name", v);
        }

        string name = v.GetString()!;
        Template template;
        // A template defined in the same document wins over a project template of that name. Each
        // read wraps the shared ObjectSpec in a new Template, so two fields naming one local
        // template hold different Template objects.
        if (ctx.Document is not null && ctx.Document.LocalTemplates.TryGetValue(name, out ObjectSpec? local))
        {
            template = new Template(name, local, local.Source);
        }
        else
        {
            // Only a SceneDataException is reworded to name the asking field; other exceptions
            // pass through unchanged.
            try
            {
                template = ctx.Assets.GetTemplate(name);
            }
            catch (SceneDataException e)
            {
                throw ctx.Fail($"template '{name}' cannot be used: {e.Message}");
            }
        }

        ctx.Builder?.Verify(template, ctx);
        if (t == typeof(Template))
        {
            return template;
        }

        // Any type but Template itself must be a generic one, whose first argument is the
        // component type the root object has to carry.
        Type want = t.GetGenericArguments()[0];
        // Compares the type each component will be made as, after any "$type" change, and accepts
        // derived types. A type name the registry does not know counts as no match.
        bool has = template.Root.Components.Exists(c => ctx.Assets.Registry.FindComponent(c.Type) is { } ct && want.IsAssignableFrom(ct));
        // A root that copies another template gets that template's components only when it is
        // built, so finding none here proves nothing and the template is let through.
        if (!has && template.Root.TemplateName is null)
        {
            throw ctx.Fail($"expected a template whose root object has a {want.Name}; '{name}' has none");
        }

        // Finds a non-public constructor taking one Template by reflection, so changing its
        // parameters or making it public breaks this at run time, not at build time.
        return (Template)Activator.CreateInstance(t, BindingFlags.Instance | BindingFlags.NonPublic, null, [template], null)!;
    }

    private static object ReadReference(JsonElement v, Type t, SceneReadContext ctx)
    {
        string reference;
        string? componentName = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            reference = v.GetString()!;
        }
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out JsonElement r) && r.ValueKind == JsonValueKind.String)
        {
            reference = r.GetString()!;
            // Walks all keys so that a misspelt one fails instead of being ignored; "component"
            // may stand before or after "ref".
            foreach (JsonProperty p in v.EnumerateObject())
            {
                if (p.Name == "component")
                {
                    componentName = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw ctx.Expected("a component type name", p.Value);
                }
                else if (p.Name != "ref")
                {
                    throw ctx.Fail($"unknown key '{p.Name}' in a reference; use {{\"ref\": \"id or path\", \"component\": \"Type\"}}");
                }
            }
        }
        else
        {
            throw ctx.Expected("a reference: an object id or path (\".\" is this object, \"./Child\" below it), or {\"ref\": ..., \"component\": ...}", v);
        }

        GameObject target = ResolveObject(reference, ctx);
        if (t == typeof(GameObject))
        {
            return target;
        }

        if (t == typeof(SceneNode))
        {
            return target.Node;
        }

        Type wanted = t;
        if (componentName is not null)
        {
            Type named = ctx.Assets.Registry.FindComponent(componentName) ?? throw ctx.Fail($"unknown component type '{componentName}'");
            // Naming a component narrows the field's type, never widens it. This lets a field of a
            // base type or interface pick one of several matching components on the same object.
            if (!t.IsAssignableFrom(named))
            {
                throw ctx.Fail($"expected a {t.Name}; a {componentName} is not one");
            }

            wanted = named;
        }

        return target.GetComponent(wanted) is { } c && t.IsInstanceOfType(c)
            ? c
            : throw ctx.Fail($"the object '{target.Path}' has no {wanted.Name}");
    }

    private static GameObject ResolveObject(string reference, SceneReadContext ctx)
    {
        // Relative forms need a current object. Without one, "." and "./Child" are looked up in
        // the scope like any other text.
        if (reference == "." && ctx.Self is not null)
        {
            return ctx.Self;
        }

        if (reference.StartsWith("./", StringComparison.Ordinal) && ctx.Self is not null)
        {
            // Drops the leading "./", so "./Arm/Hand" searches for "Arm/Hand" below the current
            // object.
            return ctx.Self.Node.Find(reference[2..])?.GameObject ?? throw ctx.Fail($"dangling reference: '{ctx.Self.Path}' has no child at '{reference[2..]}'");
        }

        // Looks in the scope that belongs to the document which wrote the value, so a reference in
        // a template file is not matched against the ids of the scene copying it. Having no scope
        // ends in the same error as finding nothing.
        BuildScope? scope = ctx.Document is null ? ctx.Scope : ctx.Scope?.For(ctx.Document);
        GameObject? found = scope?.Resolve(reference);
        return found ?? throw ctx.Fail($"dangling reference: no object with id or path '{reference}' in {ctx.File}");
    }

    /// <summary>
    /// Words for error messages only: float and int read as "numbers", other types by their .NET
    /// name.
    /// </summary>
    private static string Expectation(Type t) => t == typeof(float) || t == typeof(int) ? "numbers" : t.Name;

    private static string Suggest(string name, IEnumerable<string> known)
    {
        // Ignores case and leading underscores, so "Speed" suggests "_speed". A real typo such as
        // "spede" matches nothing and gets the sorted list of known names instead.
        string? close = known.FirstOrDefault(k => string.Equals(k.TrimStart('_'), name.TrimStart('_'), StringComparison.OrdinalIgnoreCase));
        return close is null ? $" (known: {string.Join(", ", known.Order(StringComparer.Ordinal))})" : $" (did you mean '{close}'?)";
    }
}
