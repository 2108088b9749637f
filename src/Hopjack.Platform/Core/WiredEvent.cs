using System.Collections.Concurrent;
using System.Reflection;

namespace Hopjack.Platform.Core;

/// <summary>
/// An argument-less event whose listeners are wired in scene data (<see cref="WiredAction"/>s); code
/// fires it with <see cref="Invoke"/> and may add or remove listeners of its own. Scene-data actions
/// run first, in file order, then code listeners in subscription order.
/// </summary>
/// <remarks>
/// A <see cref="WiredEvent"/> field of a component or of a plain record read from scene data is never
/// null: when the data leaves it out (or writes null) it holds an event without listeners, so firing it
/// does nothing.
/// </remarks>
public sealed class WiredEvent
{
    private readonly Callback _code = new();
    private WiredAction[] _actions = [];

    /// <summary>The listeners set in scene data.</summary>
    public IReadOnlyList<WiredAction> Actions => _actions;

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action listener) => _code.Subscribe(listener);

    /// <summary>Removes the last equal code listener.</summary>
    public void RemoveListener(Action listener) => _code.Unsubscribe(listener);

    /// <summary>Runs the wired actions, then the code listeners.</summary>
    public void Invoke()
    {
        WiredAction[] actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i].Run();
        }

        _code.Invoke();
    }

    internal void SetActions(WiredAction[] actions) => _actions = actions;

    /// <summary>The code listeners as they are now; setting puts back listeners read earlier (a pooled copy's reset).</summary>
    internal Action[]? CodeListeners
    {
        get => _code.Items;
        set => _code.Items = value ?? [];
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EventFields = new();

    /// <summary>Gives every null <see cref="WiredEvent"/> field of <paramref name="target"/> an event without listeners.</summary>
    internal static void FillMissing(object target)
    {
        FieldInfo[] fields = EventFields.GetOrAdd(target.GetType(), static t =>
        {
            var found = new List<FieldInfo>();
            for (Type? c = t; c is not null && c != typeof(object); c = c.BaseType)
            {
                foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType == typeof(WiredEvent) && !f.IsInitOnly)
                    {
                        found.Add(f);
                    }
                }
            }

            return [.. found];
        });

        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].GetValue(target) is null)
            {
                fields[i].SetValue(target, new WiredEvent());
            }
        }
    }
}
