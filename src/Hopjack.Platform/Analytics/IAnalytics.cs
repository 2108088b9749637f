namespace Hopjack.Platform.Analytics;

/// <summary>The analytics service: three events per level.</summary>
public interface IAnalytics
{
    /// <summary>A level became active.</summary>
    void LevelStarted(string sceneName);

    /// <summary>The level was failed.</summary>
    void LevelFailed();

    /// <summary>The level was completed.</summary>
    void LevelCompleted();
}
