/*
 * Checks the two analytics sinks: one appends events as JSON lines to a file in a folder, the
 * other keeps them in a list. The file test uses a fixed clock so that whole lines can be
 * compared.
 */
using System.Text.Json;
using Hopjack.Platform.Analytics;

namespace Hopjack.Platform.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps runs from appending to each other's file.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hopjack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The memory test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TheFileSinkAppendsOneJsonLinePerEvent()
    {
        var at = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
        var sink = new JsonlAnalytics(_folder, () => at);
        sink.LevelStarted("Level \"1\"");
        sink.LevelFailed();
        // A second sink on the same folder continues the same file, and having no clock it writes
        // no "at".
        new JsonlAnalytics(_folder).LevelCompleted(2, 8.2f);
        sink.LevelCompleted(null, null);

        string[] lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(4, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("level_started", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("Level \"1\"", first.RootElement.GetProperty("scene").GetString());
        Assert.Equal("2026-12-23T10:00:00Z", first.RootElement.GetProperty("at").GetString());
        Assert.Equal("""{"event":"level_failed","at":"2026-12-23T10:00:00Z"}""", lines[1]);
        Assert.Equal("""{"event":"level_completed","stars":2,"seconds":8.2}""", lines[2]);
        // Null stars and seconds are left out of the line, not written as null.
        Assert.Equal("""{"event":"level_completed","at":"2026-12-23T10:00:00Z"}""", lines[3]);
    }

    [Fact]
    public void TheMemorySinkKeepsEventsInOrder()
    {
        var sink = new MemoryAnalytics();
        sink.LevelStarted("A");
        sink.LevelCompleted(3, 4.5f);
        Assert.Equal([new AnalyticsEvent("level_started", "A"), new AnalyticsEvent("level_completed", null, 3, 4.5f)], sink.Events);
    }
}
