using System.Diagnostics;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Desktop.Windowing;
using Hopjack.Platform.Settings;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The settings and the window's place are read only from regular files of a sane size: anything else
/// in their place is set aside with one line and the game starts with its defaults, without reading it.
/// </summary>
public class DataFileTests
{
    public static TheoryData<string, string, string?> Files()
    {
        var rows = new TheoryData<string, string, string?>();
        foreach (string file in new[] { "settings.json", PlacementFile.FileName })
        {
            // what is in the file's place → the reason given (null: the file is read)
            rows.Add(file, "a 3 GB file", "it is 3221225472 bytes, more than the 1 MB a data file may be");
            rows.Add(file, "one byte over 1 MB", "it is 1048577 bytes, more than the 1 MB a data file may be");
            rows.Add(file, "a named pipe", "it is empty, or a pipe or a device rather than a regular file");
            rows.Add(file, "an empty file", "it is empty, or a pipe or a device rather than a regular file");
            rows.Add(file, "a good file padded to exactly 1 MB", null);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void WhatIsNoSmallRegularFileIsSetAsideWithOneLineAndTheDefaultsAreUsed(string file, string what, string? reason)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["data"]);
        string path = Path.Combine(temp["data"], file);
        Make(path, what, file == PlacementFile.FileName
            ? """{"x": 10, "y": 20, "width": 300, "height": 500, "monitor": 0, "fullscreen": false}"""
            : """{"LAST_PLAYED_LEVEL": 4}""");

        (bool read, string? problem) = Open(temp["data"], file);

        if (reason is null)
        {
            Assert.True(read, problem);
            Assert.Null(problem);
            return;
        }

        Assert.False(read);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Contains($"moved to {path}.corrupt", problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
        Assert.False(Path.Exists(path));
        Assert.True(Path.Exists(path + ".corrupt"));
    }

    // Opens the file as the game does: true when its values were read.
    private static (bool Read, string? Problem) Open(string folder, string file)
    {
        if (file == PlacementFile.FileName)
        {
            var placement = new PlacementFile(folder);
            return (placement.Load() is not null, placement.Problem);
        }

        var settings = new SettingsStore(folder);
        return (settings.GetInt("LAST_PLAYED_LEVEL", -1) == 4, settings.Problem);
    }

    private static void Make(string path, string what, string good)
    {
        switch (what)
        {
            case "a 3 GB file":
            case "one byte over 1 MB":
                // Sparse: the size is what the game meets, the disk holds nearly nothing.
                using (var stream = new FileStream(path, FileMode.CreateNew))
                {
                    stream.SetLength(what == "a 3 GB file" ? 3L << 30 : DataFile.MaxBytes + 1);
                }

                break;
            case "a named pipe":
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "an empty file":
                File.WriteAllText(path, "");
                break;
            default:
                File.WriteAllText(path, good + new string(' ', (int)DataFile.MaxBytes - good.Length));
                break;
        }
    }
}
