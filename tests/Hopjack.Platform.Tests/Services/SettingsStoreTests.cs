/*
 * Exercises the settings store against real files: what it keeps, what it recovers and what it
 * reports in Problem when the disk fails it. The usual path is to build a store, change or damage
 * the files beneath it, then build another store on the same folder, because a new store can know
 * only what reached the disk. The files in play are settings.json, its .last-good copy, the
 * .corrupt files set aside and short-lived .tmp files. Loading happens in the constructor and
 * saving in each set or delete, so the order of those calls decides which failure a test meets.
 */
using Hopjack.Platform.Settings;

namespace Hopjack.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each data row included, so cases never share
    /// a folder. This only forms the path; the folder appears when a store is built on it or a test
    /// creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hopjack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check matters for the test that uses no folder: Directory.Delete throws when the
        // path does not exist.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveANewStoreAndNoTemporaryFileIsLeft()
    {
        var store = new SettingsStore(_folder);
        // Nothing is on disk yet, so the key is absent and GetInt hands back the caller's default,
        // here -1.
        Assert.False(store.HasKey("LAST_PLAYED_LEVEL"));
        Assert.Equal(-1, store.GetInt("LAST_PLAYED_LEVEL", -1));

        store.SetInt("LAST_PLAYED_LEVEL", 3);
        store.SetInt("VOLUME", 80);

        // There is no separate save call: the second store finds both values only if each SetInt
        // had already written them.
        var again = new SettingsStore(_folder);
        Assert.True(again.HasKey("LAST_PLAYED_LEVEL"));
        Assert.Equal(3, again.GetInt("LAST_PLAYED_LEVEL"));
        Assert.Equal(80, again.GetInt("VOLUME"));
        // GetFiles promises no order, so the names are sorted ordinally; the shorter name comes
        // first as it is a prefix of the other. Comparing the whole list also rules out a leftover
        // .tmp file.
        Assert.Equal(["settings.json", "settings.json.last-good"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Null(again.Problem);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"VOLUME\": 80, \"LAST_PLAYED_LEVEL\": 3")] // cut short: the values read before the break are not kept either
    public void ACorruptFileIsSetAsideAndPlayContinues(string content)
    {
        // No store has been built yet, so the folder must be made here or the write below would
        // throw.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "settings.json"), content);

        // The constructor alone detects the damage and moves the file. There is no last-good copy
        // here, so the store starts empty. "[1, 2]" is valid JSON but not an object of keys, and
        // is treated as corrupt too.
        var store = new SettingsStore(_folder);

        Assert.False(store.HasKey("LAST_PLAYED_LEVEL"));
        Assert.False(store.HasKey("VOLUME"));
        Assert.Contains("moved to", store.Problem, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Path.Combine(_folder, "settings.json.corrupt")));
        // The damaged file has been moved away, so the name is free and saving works again, as the
        // new store shows by reading 1 back.
        store.SetInt("LAST_PLAYED_LEVEL", 1);
        Assert.Equal(1, new SettingsStore(_folder).GetInt("LAST_PLAYED_LEVEL"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("")] // empty: nothing to read
    public void ABrokenFileIsRecoveredFromTheLastGoodCopyWrittenBesideIt(string broken)
    {
        var store = new SettingsStore(_folder);
        store.SetInt("LAST_PLAYED_LEVEL", 3);
        // Sets two keys in one call. The recovery below returns 2 and 81 from this last call, so
        // the copy must keep up with the newest write and not lag one behind.
        store.SetInts(("BEST_STARS_Level01", 2), ("BEST_TIME_TENTHS_Level01", 81));
        string file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, broken);

        var recovered = new SettingsStore(_folder);

        Assert.Equal((3, 2, 81), (recovered.GetInt("LAST_PLAYED_LEVEL"), recovered.GetInt("BEST_STARS_Level01"), recovered.GetInt("BEST_TIME_TENTHS_Level01")));
        Assert.Contains($"it was moved to {file}.corrupt and the last good copy {file}.last-good was read instead", recovered.Problem, StringComparison.Ordinal);
        Assert.Equal(broken, File.ReadAllText(file + ".corrupt"));

        // The next write puts the whole file back, the recovered values with it.
        recovered.SetInt("SOUND_VOLUME", 40);
        var later = new SettingsStore(_folder);
        Assert.Equal((3, 2, 40), (later.GetInt("LAST_PLAYED_LEVEL"), later.GetInt("BEST_STARS_Level01"), later.GetInt("SOUND_VOLUME")));
        // The problem belongs to the store that met it: settings.json is whole again, so a later
        // store has nothing to report.
        Assert.Null(later.Problem);
    }

    [Fact]
    public void ABrokenFileWithABrokenCopyStartsWithDefaultsAndAMissingFileIsAFreshStartWhateverTheCopyHolds()
    {
        var store = new SettingsStore(_folder);
        store.SetInt("LAST_PLAYED_LEVEL", 3);
        string file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, "{ broken");
        File.WriteAllText(file + ".last-good", "{ broken too");

        var both = new SettingsStore(_folder);
        Assert.False(both.HasKey("LAST_PLAYED_LEVEL"));
        Assert.EndsWith("play continues with default settings.", both.Problem, StringComparison.Ordinal);

        // A player who deletes the file to start over is not handed the old progress back.
        File.WriteAllText(file + ".last-good", """{ "LAST_PLAYED_LEVEL": 3 }""");
        // The store above moved the broken settings.json aside and wrote nothing, so the file is
        // now missing while a readable copy lies beside it. The copy is used only for a broken
        // file, not for a missing one.
        var fresh = new SettingsStore(_folder);
        Assert.False(fresh.HasKey("LAST_PLAYED_LEVEL"));
        Assert.Null(fresh.Problem);
    }

    [Theory]
    [InlineData("\"three\"")]
    [InlineData("1.5")]
    [InlineData("null")]
    [InlineData("99999999999")]
    public void OneValueThatIsNotAnIntegerIsDroppedAloneAndTheLevelIndexIsKept(string bad)
    {
        Directory.CreateDirectory(_folder);
        // With three dollar signs only triple braces interpolate, so the JSON's single braces stay
        // literal. The bad value sits between two good ones to show that reading goes on past it.
        // 99999999999 is a whole number but exceeds the int maximum of 2147483647, so it is
        // dropped as well.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), $$$"""{"LAST_PLAYED_LEVEL": 4, "VOLUME": {{{bad}}}, "MUSIC": 20}""");

        var store = new SettingsStore(_folder);

        Assert.Equal((4, false, 20), (store.GetInt("LAST_PLAYED_LEVEL"), store.HasKey("VOLUME"), store.GetInt("MUSIC")));
        Assert.Contains("'VOLUME' is not an integer and was dropped", store.Problem, StringComparison.Ordinal);
        Assert.Contains(store.FilePath!, store.Problem, StringComparison.Ordinal);
        // One dropped value does not make the file corrupt, so it is not set aside.
        Assert.False(File.Exists(store.FilePath + ".corrupt"));
    }

    [Fact]
    public void ADirectoryInPlaceOfTheFileIsNamedAndPlayGoesOnInMemoryWithNothingLeftBehind()
    {
        string file = Path.Combine(_folder, "settings.json");
        // Creates the data folder as well, with a directory holding the very name the store needs
        // for its file.
        Directory.CreateDirectory(file);

        var store = new SettingsStore(_folder);
        store.SetInt("LAST_PLAYED_LEVEL", 2);

        Assert.Equal($"The settings file {file} is a directory, not a file; settings are kept in memory for this run.", store.Problem);
        Assert.Equal(2, store.GetInt("LAST_PLAYED_LEVEL"));
        // GetFileSystemEntries lists directories as well as files, so the blocking directory is
        // expected and anything the store left beside it would show.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedIsNamedAsTheDataFolderAndPlayGoesOnInMemory()
    {
        // A file where a parent folder should be: no one, not even root, can create the folder.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "blocker"), "");
        string folder = Path.Combine(_folder, "blocker", "hopjack");

        var store = new SettingsStore(folder);
        store.SetInt("LAST_PLAYED_LEVEL", 5);

        Assert.StartsWith($"The data folder {folder} cannot be created (", store.Problem, StringComparison.Ordinal);
        Assert.EndsWith("settings are kept in memory for this run.", store.Problem, StringComparison.Ordinal);
        Assert.Equal(5, store.GetInt("LAST_PLAYED_LEVEL"));
    }

    [Fact]
    public void AWriteThatFailsNamesTheFileKeepsTheValueAndLeavesNoTemporaryFile()
    {
        var store = new SettingsStore(_folder);
        // This first write has to succeed: it shows the store is working with the disk, so the
        // failure below comes from a later write and not from loading.
        store.SetInt("LAST_PLAYED_LEVEL", 1);

        // The file turns into a directory under the running game: the rename cannot replace it.
        string file = Path.Combine(_folder, "settings.json");
        File.Delete(file);
        Directory.CreateDirectory(Path.Combine(file, "inside"));
        store.SetInt("LAST_PLAYED_LEVEL", 2);

        Assert.StartsWith($"The settings file {file} could not be written (", store.Problem, StringComparison.Ordinal);
        // The value in memory changes even though saving it failed.
        Assert.Equal(2, store.GetInt("LAST_PLAYED_LEVEL"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void TwoCopiesOnOneFolderMergeTheirChangesByKeyAndNeitherUndoesTheOther()
    {
        // Each copy writes the file from what is on disk plus the keys it changed itself.
        var first = new SettingsStore(_folder);
        var second = new SettingsStore(_folder);

        first.SetInt("LAST_PLAYED_LEVEL", 3);
        second.SetInt("VOLUME", 40);
        first.SetInt("LAST_PLAYED_LEVEL", 4);
        // A deletion must count as a change of this copy's own. If it did not, merging with the
        // disk would bring back the VOLUME of 40 written earlier.
        second.DeleteKey("VOLUME");
        second.SetInt("MUSIC", 1);

        var later = new SettingsStore(_folder);
        Assert.Equal((4, false, 1), (later.GetInt("LAST_PLAYED_LEVEL"), later.HasKey("VOLUME"), later.GetInt("MUSIC")));
        // This store never set the key and was opened before it existed; it took the 4 from disk
        // during its own later writes.
        Assert.Equal(4, second.GetInt("LAST_PLAYED_LEVEL"));
        // The ?? yields whichever problem is not null, so a null result means neither store has
        // one.
        Assert.Null(first.Problem ?? second.Problem);
    }

    [Fact]
    public void AFailedWriteLeavesTheTemporaryFileOfAnotherCopyAlone()
    {
        // The constructor creates the folder, which the file written below relies on. The
        // directory is put in the way only afterwards, so it is the write that fails and not the
        // load.
        var store = new SettingsStore(_folder);
        string file = Path.Combine(_folder, "settings.json");
        string theirs = file + ".tmp";
        File.WriteAllText(theirs, "{\"VOLUME\": 40}");
        Directory.CreateDirectory(Path.Combine(file, "inside"));

        store.SetInt("LAST_PLAYED_LEVEL", 2);

        Assert.NotNull(store.Problem);
        // Exactly one .tmp file remains: the store has cleaned up its own and has not touched the
        // one it did not make.
        Assert.Equal([theirs], Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void ASecondCorruptFileDoesNotOverwriteTheFirstOneSetAside()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, "first {");
        // Building the store is enough to move the bad file aside; the instance itself is not
        // needed.
        _ = new SettingsStore(_folder);
        File.WriteAllText(file, "second {");
        _ = new SettingsStore(_folder);

        Assert.Equal("first {", File.ReadAllText(file + ".corrupt"));
        // The plain .corrupt name is taken by then, so the second file gets a numbered one.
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
