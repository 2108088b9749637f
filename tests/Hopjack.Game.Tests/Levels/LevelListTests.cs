using Hopjack.Game.Core;

namespace Hopjack.Game.Tests.Levels;

/// <summary>The level list names only scenes that exist, starting with the tutorial.</summary>
public sealed class LevelListTests
{
    [Fact]
    public void LevelListNamesDistinctExistingScenesAndStartsWithTheTutorial()
    {
        using var levels = new ShippedLevels();

        List<string> list = levels.Engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels;

        // Index 0 is played once, on a first launch; advancing wraps to index 1. The game ships twelve.
        Assert.True(list.Count >= 12, $"the level list holds {list.Count} entries");
        Assert.Equal("Tutorial", list[0]);
        Assert.Equal(list.Count, list.Distinct(StringComparer.Ordinal).Count());
        foreach (string name in list)
        {
            string file = Path.Combine(ShippedLevels.AssetRoot, "levels", name + ".json");
            Assert.True(File.Exists(file), $"the level list names '{name}', which has no scene file");
            Assert.False(ShippedLevels.IsDataAsset(file), $"the level list names '{name}', which is a data asset, not a scene");
            Assert.NotEqual(LevelLoader.LoaderSceneName, name);
        }
    }
}
