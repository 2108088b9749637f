using System.Reflection;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// The component and data-asset types scene files may name: every non-abstract <see cref="Component"/>
/// (and <see cref="DataAsset"/>) subclass with a parameterless constructor in the engine's assembly
/// and the assemblies given to it. A file can never make the loader create any other type.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _assets = new(StringComparer.Ordinal);

    /// <summary>Builds the registry from the engine assembly and <paramref name="assemblies"/>.</summary>
    public ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        var all = new HashSet<Assembly> { typeof(Component).Assembly };
        all.UnionWith(assemblies);
        Assemblies = [.. all];
        foreach (Assembly a in all)
        {
            foreach (Type t in a.GetTypes())
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                if (typeof(Component).IsAssignableFrom(t))
                {
                    Add(_components, t);
                }
                else if (typeof(DataAsset).IsAssignableFrom(t))
                {
                    Add(_assets, t);
                }
            }
        }
    }

    /// <summary>The assemblies searched: the engine's and the ones given (other named types, such as animation state behaviours, come from these too).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }

    /// <summary>The component type named <paramref name="name"/> (its class name), or null.</summary>
    public Type? FindComponent(string name) => _components.GetValueOrDefault(name);

    /// <summary>The data-asset type named <paramref name="name"/>, or null.</summary>
    public Type? FindAsset(string name) => _assets.GetValueOrDefault(name);

    /// <summary>The names of every registered component type, sorted.</summary>
    public IEnumerable<string> ComponentNames => _components.Keys.Order(StringComparer.Ordinal);

    private static void Add(Dictionary<string, Type> map, Type t)
    {
        if (map.TryGetValue(t.Name, out Type? other) && other != t)
        {
            throw new InvalidOperationException($"Two types are named '{t.Name}' ({other.FullName} and {t.FullName}); scene files name types by class name.");
        }

        map[t.Name] = t;
    }
}
