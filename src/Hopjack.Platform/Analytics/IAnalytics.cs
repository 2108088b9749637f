namespace Hopjack.Platform.Analytics;

/// <summary>The analytics service: three events per level.</summary>
public interface IAnalytics
{
    /// <summary>A level became active.</summary>
    void LevelStarted(string sceneName);

    /// <summary>The level was failed.</summary>
    void LevelFailed();

    /// <summary>
    /// The level was completed, earning <paramref name="stars"/> (1 to 3) in <paramref name="seconds"/> of game
    /// time; both are null when nothing judged the win.
    /// </summary>
    void LevelCompleted(int? stars, float? seconds);
}
