namespace Hopjack.Platform.Analytics;

/// <summary>
/// One recorded analytics event: "level_started" (with the scene name), "level_failed" or "level_completed"
/// (with the stars earned and the game seconds the win took, when the level judged it).
/// </summary>
public readonly record struct AnalyticsEvent(string Name, string? Scene = null, int? Stars = null, float? Seconds = null);
