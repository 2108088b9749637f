using System.Text;
using System.Text.Json;

namespace Hopjack.Platform.Analytics;

/// <summary>
/// Appends one JSON line per event to <c>analytics.jsonl</c> in the data folder, e.g.
/// <c>{"event":"level_started","scene":"Level1","at":"2026-12-23T10:00:00Z"}</c>; a completion carries the
/// stars and the game seconds of the win, <c>{"event":"level_completed","stars":3,"seconds":8.2}</c>. The time stamp comes
/// from the clock the host passes in (none in tests). A write that fails is dropped and noted in
/// <see cref="Problem"/>; play goes on.
/// </summary>
public sealed class JsonlAnalytics(string folder, Func<DateTimeOffset>? clock = null) : IAnalytics
{
    /// <summary>The file written to.</summary>
    public string FilePath { get; } = Path.Combine(folder, "analytics.jsonl");

    /// <summary>The last write problem, or null.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc/>
    public void LevelStarted(string sceneName) => Write("level_started", sceneName, null, null);

    /// <inheritdoc/>
    public void LevelFailed() => Write("level_failed", null, null, null);

    /// <inheritdoc/>
    public void LevelCompleted(int? stars, float? seconds) => Write("level_completed", null, stars, seconds);

    private void Write(string name, string? scene, int? stars, float? seconds)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            if (scene is not null)
            {
                w.WriteString("scene", scene);
            }

            if (stars is int s)
            {
                w.WriteNumber("stars", s);
            }

            if (seconds is float t)
            {
                // Tenths, as the win window shows them: 8.2, not 8.19999981.
                w.WriteNumber("seconds", Math.Round((double)t, 1));
            }

            if (clock is not null)
            {
                w.WriteString("at", clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
            }

            w.WriteEndObject();
        }

        try
        {
            Directory.CreateDirectory(folder);
            File.AppendAllText(FilePath, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"Analytics could not be written to {FilePath}: {e.Message}";
        }
    }
}
