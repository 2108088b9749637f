using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Hopjack.Autoplay;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Core;

/// <summary>
/// Class-wide state must not leak from one engine into the next. Every static field of the engine, the game and
/// the autoplayer is dirtied by reflection, a new engine starts, and each must be as a fresh engine has it,
/// so a singleton or a class-wide callback added later cannot forget its reset.
/// </summary>
public sealed class StaticStateTests
{
    // Fields that may keep their contents across engines, and why. Anything else must reset.
    private static readonly Dictionary<string, string> MayOutliveAnEngine = new()
    {
        ["Hopjack.Platform.Core.Engine._current"] = "it is the new engine",
        ["Hopjack.Platform.Core.Engine.StaticResets"] = "the resets themselves",
        ["Hopjack.Platform.Core.WiredEvent.EventFields"] = "a cache of each type's event fields",
        ["Hopjack.Platform.Scenes.FieldBinder.FieldCache"] = "a cache of each type's scene fields",
        ["Hopjack.Platform.Scenes.FieldBinder.NullableFields"] = "a cache of which scene fields may be null",
        ["Hopjack.Platform.Scenes.FieldBinder.RangeCache"] = "a cache of each scene field's range",
        ["Hopjack.Platform.Scenes.ComponentSnapshot.FieldsByType"] = "a cache of each type's fields that a pooled copy puts back",
        ["Hopjack.Platform.Physics.PhysicsWorld._warmedUp"] = "the solver's contact code runs once per process, before the first level",
        ["Hopjack.Platform.Physics.PhysicsWorld.WarmUpLock"] = "guards that one run",
        ["Hopjack.Platform.Physics.PhysicsWorld._storageUnreachable"] = "whether the physics library of this process stores its bookkeeping where the world sizes it",
        ["Hopjack.Platform.Physics.PhysicsWorld.WorldLists"] = "the names of the library's lists the world sizes, fixed",
        ["Hopjack.Platform.Core.Wiring.CallAction.Operations"] = "a cache of each type's wirable operations",
        ["Hopjack.Platform.Scenes.SceneValueConverters.Converters"] = "the converters, registered once",
        ["Hopjack.Platform.Scenes.WiredActionReader.Actions"] = "the wired action kinds, fixed",
        ["Hopjack.Platform.Particles.ParticleEffect.SiblingScratch"] = "a scratch list emptied after every use",
    };

    private const string ProjectNamespace = "Hopjack.";

    [Fact]
    public void EveryStaticFieldOfTheGameAndEngineIsBackToItsDefaultInANewEngine()
    {
        // The list is built once, so the same fields are recorded, dirtied and compared, and the
        // dictionary lookup below cannot miss.
        var fields = StaticFields().ToList();
        var fresh = new Dictionary<FieldInfo, object?>();
        using (new Engine(new EngineOptions { AssetRoot = TempAssets.RepoAssets }))
        {
            // Recording finishes before any dirtying starts. In a single loop, altering one field
            // could change what a later one shows, as when two fields lead to the same object.
            foreach (FieldInfo f in fields)
            {
                // Reading a static field by reflection first runs its type's initialiser, so this
                // records the initialised value even for a type nothing has used yet.
                fresh[f] = Snapshot(f.GetValue(null));
            }

            foreach (FieldInfo f in fields)
            {
                Dirty(f);
            }
        }

        // The first engine is disposed by now. Nothing runs between this constructor and the
        // comparison, so a reset has to happen while the engine starts.
        using var next = new Engine(new EngineOptions { AssetRoot = TempAssets.RepoAssets });
        var leaks = new List<string>();
        foreach (FieldInfo f in fields)
        {
            // The static Equals accepts null on either side and compares boxed numbers and strings
            // by value, not by reference.
            if (!Equals(fresh[f], Snapshot(f.GetValue(null))))
            {
                leaks.Add($"{f.DeclaringType!.FullName}.{f.Name}");
            }
        }

        Assert.True(leaks.Count == 0, "not reset when a new engine starts (register a reset with Engine.RegisterStaticReset): " + string.Join(", ", leaks));
        // With no fields found the leak check would pass without testing anything, so a minimum
        // count is required.
        Assert.True(fields.Count > 10, "the scan found no static state: it looks in the wrong place");
    }

    private static IEnumerable<FieldInfo> StaticFields()
    {
        foreach (Assembly assembly in new[] { typeof(Engine).Assembly, typeof(GameManager).Assembly, typeof(Autoplayer).Assembly })
        {
            foreach (Type type in assembly.GetTypes())
            {
                // Compiler-made types hold cached lambdas, which are not state. Types outside the project's
                // namespaces were put there by a tool that rewrites the built assembly (the mutation
                // tester's switch and coverage records): they are its state, not the game's, and
                // dirtying them would break that tool's bookkeeping for every test that runs after this one.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<', StringComparison.Ordinal) || type.ContainsGenericParameters
                    || type.Namespace?.StartsWith(ProjectNamespace, StringComparison.Ordinal) != true)
                {
                    continue;
                }

                foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsLiteral && !MayOutliveAnEngine.ContainsKey($"{type.FullName}.{f.Name}"))
                    {
                        yield return f;
                    }
                }
            }
        }
    }

    /// <summary>Gives the field a value (or contents) that no fresh engine has.</summary>
    private static void Dirty(FieldInfo f)
    {
        // The order of the cases matters. An array is also an IList, but its Add throws, so
        // read-only arrays must be caught before the case that adds an item.
        object? value = f.GetValue(null);
        switch (value)
        {
            case Callback c:
                c.Subscribe(static () => { });
                return;
            case IList { IsFixedSize: true } when f.IsInitOnly:
                // A read-only array is a table written once (file extensions, names), not state.
                return;
            case ICollection when f.IsInitOnly && value is IList list:
                // One default item is enough, because Snapshot looks only at the count: an empty
                // list goes from "count 0" to "count 1". A list of ints gets 0 and a list of
                // strings gets null, since Activator is needed only for value types.
                list.Add(list.GetType().GetGenericArguments() is [Type item] && item.IsValueType ? Activator.CreateInstance(item) : null);
                return;
            case ICollection when f.IsInitOnly:
                // A read-only collection that is not a list, such as a dictionary, has no general
                // way to be filled, so it fails the test instead of passing unexamined.
                Assert.Fail($"{f.DeclaringType!.FullName}.{f.Name}: teach this test to fill a {f.FieldType.Name}, or list it as a cache");
                return;
        }

        // Callbacks with type arguments have no common closed type to match in the switch, so they
        // are recognised by name, and the delegate type is read from Subscribe's own parameter.
        if (f.FieldType.IsGenericType && f.FieldType.Name.StartsWith("Callback`", StringComparison.Ordinal))
        {
            Type handler = f.FieldType.GetMethod("Subscribe")!.GetParameters()[0].ParameterType;
            f.FieldType.GetMethod("Subscribe")!.Invoke(value, [NoOp(handler)]);
            return;
        }

        if (f.IsInitOnly)
        {
            // A read-only value that is not a list of listeners or a collection (options, a comparison,
            // an empty mesh) cannot hold state.
            return;
        }

        // Only writable fields get here; SetValue throws on a static read-only field once its type
        // is initialised.
        f.SetValue(null, Other(f.FieldType, value));
    }

    /// <summary>
    /// Returns a value of the given type that differs from the current one, or fails the test when
    /// it knows no way to make one.
    /// </summary>
    private static object? Other(Type type, object? current)
    {
        if (type == typeof(bool))
        {
            return !(bool)current!;
        }

        if (type.IsEnum)
        {
            // Takes the first member unlike the current value. An enum without such a member falls
            // through to the failure at the end.
            foreach (object v in Enum.GetValues(type))
            {
                if (!v.Equals(current))
                {
                    return v;
                }
            }
        }

        if (type == typeof(string))
        {
            // A null string counts as empty here, so null becomes "(dirty)" and still differs.
            return current + "(dirty)";
        }

        if (type == typeof(Vec3))
        {
            return (Vec3)current! + Vec3.One;
        }

        if (type == typeof(int) || type == typeof(float) || type == typeof(long))
        {
            // The sum is done in double and converted back, so one line serves three types: an int
            // 3 becomes 4 and a float 0.5 becomes 1.5.
            return Convert.ChangeType(Convert.ToDouble(current, System.Globalization.CultureInfo.InvariantCulture) + 1, type, System.Globalization.CultureInfo.InvariantCulture);
        }

        if (!type.IsValueType && !type.IsAbstract && !type.IsInterface)
        {
            // No constructor runs, so this works for types that need arguments and has none of a
            // constructor's side effects. Strings must be handled earlier, as this call rejects
            // them.
            return RuntimeHelpers.GetUninitializedObject(type);
        }

        Assert.Fail($"teach this test to dirty a static field of type {type.Name}");
        return null;
    }

    /// <summary>
    /// Builds an empty handler of a delegate type known only at run time. For a handler taking an
    /// int and a string it compiles a lambda with those two parameters and an empty body; the
    /// delegate must return void, or Lambda throws.
    /// </summary>
    private static Delegate NoOp(Type handler)
    {
        Type[] args = handler.GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType).ToArray();
        ParameterExpression[] parameters = args.Select(System.Linq.Expressions.Expression.Parameter).ToArray();
        return System.Linq.Expressions.Expression.Lambda(handler, System.Linq.Expressions.Expression.Empty(), parameters).Compile();
    }

    /// <summary>What a field holds: the value itself, a list's or listeners' count, an object's fields.</summary>
    private static object? Snapshot(object? value) => value switch
    {
        null => null,
        ICollection c => $"count {c.Count}",
        _ when value.GetType().GetProperty("Count") is { } count && value.GetType().Name.StartsWith("Callback", StringComparison.Ordinal) => $"listeners {count.GetValue(value)}",
        _ when !value.GetType().IsValueType && value is not string && value is not Delegate => Fields(value),
        _ => value,
    };

    /// <summary>
    /// Engine objects and scene nodes are compared by identity, so another instance counts as a
    /// difference. Other objects become text from their instance fields, one level deep, so a
    /// changed field shows even when the instance is the same.
    /// </summary>
    private static string Fields(object value) =>
        value is EngineObject or SceneNode
            ? $"object {RuntimeHelpers.GetHashCode(value)}"
            : value.GetType().Name + "{" + string.Join(",", value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => Convert.ToString(f.GetValue(value), System.Globalization.CultureInfo.InvariantCulture))) + "}";
}
