using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// The field values of one component of a pooled template copy, taken once when the copy is built and
/// has woken, and written back each time the copy is taken from its pool, so that a reused copy starts
/// from the same values as a new one.
/// </summary>
/// <remarks>
/// Which fields: every instance field that a game component declares (public or private, scene data or
/// running state), and the scene-data fields of the engine's own components (their running state
/// belongs to the systems they join, or is put back by <see cref="Component.OnReused"/>). The engine's
/// bookkeeping on <see cref="Component"/> itself is not a field of the snapshot.
/// How: a field gets its value back (a reference field its reference); a list gets back its items, an
/// array its elements, a <see cref="WiredEvent"/> its code listeners and a <see cref="Callback"/> its
/// subscribers, in the same list, array, event or callback object. Other objects that a component owns and changes in place are not copied.
/// Taking a snapshot allocates (at load time); writing one back allocates nothing.
/// </remarks>
internal sealed class ComponentSnapshot
{
    private static readonly ConcurrentDictionary<Type, SnapshotField[]> FieldsByType = new();

    private readonly SnapshotField[] _fields;
    private readonly object?[] _values;
    private readonly object?[] _contents;
    private readonly bool _enabled;

    private ComponentSnapshot(Component c)
    {
        _fields = FieldsByType.GetOrAdd(c.GetType(), FindFields);
        _values = new object?[_fields.Length];
        _contents = new object?[_fields.Length];
        _enabled = c.Enabled;
        for (int i = 0; i < _fields.Length; i++)
        {
            SnapshotField f = _fields[i];
            object? v = f.Info.GetValue(c);
            _values[i] = v;
            _contents[i] = f.Kind switch
            {
                SnapshotKind.List when v is IList list => CopyItems(list),
                SnapshotKind.Array when v is Array array => array.Clone(),
                SnapshotKind.Event when v is WiredEvent e => e.CodeListeners,
                SnapshotKind.Callback when v is ICallbackEntries cb => cb.Entries,
                _ => null,
            };
        }
    }

    private enum SnapshotKind
    {
        Value,
        List,
        Array,
        Event,
        Callback,
    }

    /// <summary>Takes the values of <paramref name="component"/>'s fields as they are now.</summary>
    public static ComponentSnapshot Take(Component component) => new(component);

    /// <summary>Writes the values back onto <paramref name="component"/> (the one the snapshot was taken of).</summary>
    public void Restore(Component component)
    {
        component.SetEnabledSilently(_enabled);
        for (int i = 0; i < _fields.Length; i++)
        {
            SnapshotField f = _fields[i];
            object? v = _values[i];
            f.Set?.Invoke(component, v);
            switch (f.Kind)
            {
                case SnapshotKind.List when v is IList list && _contents[i] is object?[] items:
                    list.Clear();
                    for (int j = 0; j < items.Length; j++)
                    {
                        list.Add(items[j]);
                    }

                    break;
                case SnapshotKind.Array when v is Array array && _contents[i] is Array saved && saved.Length == array.Length:
                    Array.Copy(saved, array, saved.Length);
                    break;
                case SnapshotKind.Event when v is WiredEvent e:
                    e.CodeListeners = (Action[]?)_contents[i];
                    break;
                case SnapshotKind.Callback when v is ICallbackEntries cb && _contents[i] is Delegate[] entries:
                    cb.Entries = entries;
                    break;
            }
        }
    }

    private static object?[] CopyItems(IList list)
    {
        object?[] items = new object?[list.Count];
        list.CopyTo(items, 0);
        return items;
    }

    private static SnapshotField[] FindFields(Type type)
    {
        Assembly engine = typeof(Component).Assembly;
        Dictionary<string, FieldInfo> sceneFields = FieldBinder.FieldsOf(type);
        var found = new List<SnapshotField>();
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool wanted = t.Assembly != engine || (sceneFields.TryGetValue(f.Name, out FieldInfo? bound) && bound == f);
                if (!wanted)
                {
                    continue;
                }

                SnapshotKind kind = KindOf(f.FieldType);
                Action<object, object?>? set = f.IsInitOnly ? null : Setter(f);
                if (set is null && kind == SnapshotKind.Value)
                {
                    // A read-only field of a plain value never changes after construction.
                    continue;
                }

                found.Add(new SnapshotField(f, kind, set));
            }
        }

        return [.. found];
    }

    private static SnapshotKind KindOf(Type t)
    {
        if (t == typeof(WiredEvent))
        {
            return SnapshotKind.Event;
        }

        if (typeof(ICallbackEntries).IsAssignableFrom(t))
        {
            return SnapshotKind.Callback;
        }

        if (t.IsArray)
        {
            return SnapshotKind.Array;
        }

        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? SnapshotKind.List : SnapshotKind.Value;
    }

    private static Action<object, object?> Setter(FieldInfo f)
    {
        // A compiled assignment: writing a value-type field unboxes the stored value, which allocates nothing.
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        BinaryExpression assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, f.DeclaringType!), f),
            Expression.Convert(value, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    private sealed record SnapshotField(FieldInfo Info, SnapshotKind Kind, Action<object, object?>? Set);
}
