using System.Collections.Concurrent;
using System.Reflection;

namespace Hopjack.Platform.Core.Wiring;

/// <summary>Calls a parameterless operation that a component marks <see cref="WirableAttribute"/>.</summary>
public sealed class CallAction : WiredAction
{
    /// <summary>The component to call.</summary>
    public Component? target;

    /// <summary>The operation's name.</summary>
    public string method = "";

    // Each type's operation of each name, looked up once: reflection allocates, and every copy of a
    // template that wires a call validates it. Null: no public parameterless operation of that name.
    private static readonly ConcurrentDictionary<(Type Type, string Method), MethodInfo?> Operations = new();

    private Action? _call;

    /// <inheritdoc/>
    public override void Run()
    {
        if (target.IsAlive())
        {
            _call?.Invoke();
        }
    }

    internal override string? Validate()
    {
        if (target is null || method.Length == 0)
        {
            return "a Call action needs \"target\" and \"method\"";
        }

        MethodInfo? m = Operations.GetOrAdd((target.GetType(), method), static k => k.Type.GetMethod(k.Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));
        if (m is null || !m.IsDefined(typeof(WirableAttribute), inherit: true))
        {
            return $"{target.GetType().Name} has no operation '{method}' open to wiring";
        }

        if (m.ReturnType != typeof(void))
        {
            return $"{target.GetType().Name}.{method} is marked for wiring but '{method}' returns a value; a wired call runs an operation that returns nothing";
        }

        _call = m.CreateDelegate<Action>(target);
        return null;
    }
}
