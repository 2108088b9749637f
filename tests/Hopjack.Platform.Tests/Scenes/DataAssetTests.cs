/*
 * Checks that a data asset is read from the levels folder by name, filled into its C# type and
 * shared between calls. Broken files must raise a SceneDataException that names both the file and
 * the problem.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

public sealed class DataAssetTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ADataAssetLoadsByNameOnceAndIsShared()
    {
        _assets.Level("Levels", """{"asset": "LevelList", "fields": {"levels": ["A", "B"]}}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        LevelList list = engine.Assets.LoadData<LevelList>("Levels");
        Assert.Equal(["A", "B"], list.levels);
        // A second load has to return the same instance, so a change made through one holder is
        // seen by the others.
        Assert.Same(list, engine.Assets.LoadData<LevelList>("Levels"));
    }

    [Theory]
    [InlineData("""{"asset": "Rocket", "fields": {}}""", "unknown data asset type 'Rocket'")]
    [InlineData("""{"asset": "LevelList", "fields": {"level": []}}""", "'level'")]
    [InlineData("""{"fields": {}}""", "expected {\"asset\"")]
    public void ABrokenDataAssetNamesTheProblem(string json, string part)
    {
        _assets.Level("Levels", json);
        using Engine engine = TestEngine.Create(_assets.Root);
        SceneDataException e = Assert.Throws<SceneDataException>(() => engine.Assets.LoadData<LevelList>("Levels"));
        Assert.Contains("levels/Levels.json", e.Message, StringComparison.Ordinal);
        // Each row breaks one thing: the type name, a field name, or the missing "asset" key.
        Assert.Contains(part, e.Message, StringComparison.Ordinal);
    }
}
