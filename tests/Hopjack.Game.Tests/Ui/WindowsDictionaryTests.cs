/*
 * Checks how the UI controller's stored key and value lists become a state-to-window map, and how
 * that map is written back to lists. The theory loads a canvas with the given lists, compares the
 * map as text, then serialises it and compares the counts.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;

namespace Hopjack.Game.Tests.Ui;

public sealed class WindowsDictionaryTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("\"Win\", \"Fail\"", "\"Canvas/W1\"", "Win:W1")]
    [InlineData("\"Win\", \"Win\"", "\"Canvas/W1\", \"Canvas/W2\"", "Win:W2")]
    [InlineData("\"Pause\"", "\"Canvas/W1\", \"Canvas/W2\"", "Pause:W1")]
    [InlineData("", "", "")]
    public void TheStoredListsLoadWhatPairsUpWithTheLastDuplicateWinning(string keys, string values, string expected)
    {
        // The rows are pasted in as raw JSON, so they carry their own quotes.
        _world.Load($$"""
            { "name": "Canvas", "components": { "Canvas": {},
                "UIController": { "UIWindowsDictionary": { "keyData": [{{keys}}], "valueData": [{{values}}] } } },
              "children": [
                { "name": "W1", "components": { "CanvasGroup": {}, "UIWindow": { "_canvasGroup": "." } } },
                { "name": "W2", "components": { "CanvasGroup": {}, "UIWindow": { "_canvasGroup": "." } } } ] }
            """);
        UIWindowsDictionary map = _world.Get<UIController>("Canvas").UIWindowsDictionary;

        Assert.Equal(expected, Describe(map));

        // Saving writes the map back, without the pairs that were dropped.
        map.OnBeforeSerialize();
        // With keys Win and Fail but one window, Fail is dropped on load and both lists come back
        // with one entry.
        Assert.Equal(map.Count, map.KeyData.Count);
        Assert.Equal(map.Count, map.ValueData.Count);
    }

    /// <summary>
    /// Follows the map's enumeration order. The rows expect at most one pair, so that order does
    /// not affect the result.
    /// </summary>
    private static string Describe(UIWindowsDictionary map)
    {
        var parts = new List<string>();
        foreach (KeyValuePair<GameStates, UIWindow> pair in map)
        {
            parts.Add($"{pair.Key}:{pair.Value.GameObject.Name}");
        }

        return string.Join(",", parts);
    }
}
