using Hopjack.Platform.Settings;

namespace Hopjack.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hopjack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveANewStoreAndNoTemporaryFileIsLeft()
    {
        var store = new SettingsStore(_folder);
        Assert.False(store.HasKey("LAST_PLAYED_LEVEL"));
        Assert.Equal(-1, store.GetInt("LAST_PLAYED_LEVEL", -1));

        store.SetInt("LAST_PLAYED_LEVEL", 3);
        store.SetInt("VOLUME", 80);

        var again = new SettingsStore(_folder);
        Assert.True(again.HasKey("LAST_PLAYED_LEVEL"));
        Assert.Equal(3, again.GetInt("LAST_PLAYED_LEVEL"));
        Assert.Equal(80, again.GetInt("VOLUME"));
        Assert.Equal(["settings.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Null(again.Problem);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"LAST_PLAYED_LEVEL\": \"three\"}")]
    [InlineData("{\"LAST_PLAYED_LEVEL\": 1.5}")]
    [InlineData("{\"VOLUME\": 80, \"LAST_PLAYED_LEVEL\": \"three\"}")] // the good value before the bad one is not kept either
    public void ACorruptFileIsSetAsideAndPlayContinues(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "settings.json"), content);

        var store = new SettingsStore(_folder);

        Assert.False(store.HasKey("LAST_PLAYED_LEVEL"));
        Assert.False(store.HasKey("VOLUME"));
        Assert.Contains("moved to", store.Problem, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, "settings.json.corrupt")));
        store.SetInt("LAST_PLAYED_LEVEL", 1);
        Assert.Equal(1, new SettingsStore(_folder).GetInt("LAST_PLAYED_LEVEL"));
    }

    [Fact]
    public void ASecondCorruptFileDoesNotOverwriteTheFirstOneSetAside()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, "first {");
        _ = new SettingsStore(_folder);
        File.WriteAllText(file, "second {");
        _ = new SettingsStore(_folder);

        Assert.Equal("first {", File.ReadAllText(file + ".corrupt"));
        Assert.Equal("second {", File.ReadAllText(file + ".corrupt-2"));
    }

    [Fact]
    public void AStoreWithoutAFolderKeepsValuesInMemory()
    {
        var store = new SettingsStore();
        store.SetInt("A", 2);
        Assert.Equal(2, store.GetInt("A"));
        Assert.Null(store.FilePath);
    }
}
