namespace Hopjack.Platform.Analytics;

/// <summary>Keeps events in memory, for tests and headless runs.</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = [];

    /// <summary>The events in the order they were sent.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <inheritdoc/>
    public void LevelStarted(string sceneName) => _events.Add(new AnalyticsEvent("level_started", sceneName));

    /// <inheritdoc/>
    public void LevelFailed() => _events.Add(new AnalyticsEvent("level_failed"));

    /// <inheritdoc/>
    public void LevelCompleted(int? stars, float? seconds) => _events.Add(new AnalyticsEvent("level_completed", null, stars, seconds));
}
