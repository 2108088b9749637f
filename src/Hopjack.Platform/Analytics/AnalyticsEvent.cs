namespace Hopjack.Platform.Analytics;

/// <summary>One recorded analytics event: "level_started" (with the scene name), "level_failed" or "level_completed".</summary>
public readonly record struct AnalyticsEvent(string Name, string? Scene = null);
