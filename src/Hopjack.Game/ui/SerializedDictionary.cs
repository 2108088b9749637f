using System.Diagnostics.CodeAnalysis;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.UI;

/// <summary>
/// A hash map that scene data can hold: it is stored as two parallel lists, <c>keyData</c> and
/// <c>valueData</c>, and rebuilt from them after loading (pair i is keyData[i], valueData[i]; pairs past
/// the end of the shorter list are ignored; a later pair with an equal key replaces an earlier one).
/// Before saving, the lists are rewritten from the map.
/// </summary>
/// <typeparam name="TKey">The key type (default equality).</typeparam>
/// <typeparam name="TValue">The value type.</typeparam>
public abstract class SerializedDictionary<TKey, TValue> : ISceneDataCallbacks
    where TKey : notnull
{
    private readonly Dictionary<TKey, TValue> _map = [];

    [SceneField]
    private List<TKey> keyData = [];

    [SceneField]
    private List<TValue> valueData = [];

    /// <summary>The number of entries of the map.</summary>
    public int Count => _map.Count;

    /// <summary>The stored keys (the saved form).</summary>
    public IReadOnlyList<TKey> KeyData => keyData;

    /// <summary>The stored values (the saved form).</summary>
    public IReadOnlyList<TValue> ValueData => valueData;

    /// <summary>The value under <paramref name="key"/>; setting adds or replaces it.</summary>
    public TValue this[TKey key]
    {
        get => _map[key];
        set => _map[key] = value;
    }

    /// <summary>True when the map has <paramref name="key"/>.</summary>
    public bool ContainsKey(TKey key) => _map.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/>, if any.</summary>
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value) => _map.TryGetValue(key, out value);

    /// <summary>The entries in the map's order.</summary>
    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _map.GetEnumerator();

    /// <summary>Rewrites the stored lists from the map.</summary>
    public void OnBeforeSerialize()
    {
        keyData ??= [];
        valueData ??= [];
        keyData.Clear();
        valueData.Clear();
        foreach (KeyValuePair<TKey, TValue> pair in _map)
        {
            keyData.Add(pair.Key);
            valueData.Add(pair.Value);
        }
    }

    /// <summary>Rebuilds the map from the stored lists.</summary>
    public void OnAfterDeserialize()
    {
        _map.Clear();
        keyData ??= [];
        valueData ??= [];
        for (int i = 0; i < keyData.Count && i < valueData.Count; i++)
        {
            _map[keyData[i]] = valueData[i];
        }
    }
}
