using System.Text.Json;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Extra value types scene fields may have, beyond the engine's own (numbers, strings, enums,
/// vectors, colours, curves, layers, events, templates, references, arrays, lists and plain nested
/// data). Register at start-up, before scenes load.
/// </summary>
public static class SceneValueConverters
{
    private static readonly Dictionary<Type, Func<JsonElement, SceneReadContext, object?>> Converters = [];

    /// <summary>Reads fields of type <typeparamref name="T"/> with <paramref name="read"/>.</summary>
    public static void Register<T>(Func<JsonElement, SceneReadContext, T> read)
    {
        lock (Converters)
        {
            Converters[typeof(T)] = (e, c) => read(e, c);
        }
    }

    internal static bool TryGet(Type type, out Func<JsonElement, SceneReadContext, object?> read)
    {
        lock (Converters)
        {
            return Converters.TryGetValue(type, out read!);
        }
    }
}
