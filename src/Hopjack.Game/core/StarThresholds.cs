using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Core;

/// <summary>
/// A level's goals for its stars, set in scene data on its <see cref="LevelController"/>: every win earns one
/// star, a win within <see cref="Seconds"/> of game time a second, and a win with at most <see cref="Hits"/>
/// hits taken a third. The two goals are independent, so the window can tell the player which one was missed.
/// </summary>
public sealed class StarThresholds
{
    [SceneField, SceneRange(0, 100000)]
    private float _seconds = 60f;

    [SceneField, SceneRange(0, 1000)]
    private int _hits = 3;

    /// <summary>Creates the defaults, mild enough for a level not tuned yet: a minute, and three hits.</summary>
    public StarThresholds()
    {
    }

    /// <summary>Creates goals of <paramref name="seconds"/> of game time and <paramref name="hits"/> hits.</summary>
    public StarThresholds(float seconds, int hits)
    {
        _seconds = seconds;
        _hits = hits;
    }

    /// <summary>The time goal, game seconds.</summary>
    public float Seconds => _seconds;

    /// <summary>The most hits a win may take and still earn the hits star.</summary>
    public int Hits => _hits;

    /// <summary>
    /// Whether a win in <paramref name="tenths"/> tenths of a second beats the time goal. The time is judged as
    /// the window shows it, in tenths, so a "12.0 s" under a 12 s goal always earns its star.
    /// </summary>
    public bool MeetsTime(int tenths) => tenths <= _seconds * 10f;

    /// <summary>Whether a win with <paramref name="hits"/> hits taken meets the hits goal.</summary>
    public bool MeetsHits(int hits) => hits <= _hits;

    /// <summary>The stars, 1 to 3, of a win in <paramref name="tenths"/> tenths of a second with <paramref name="hits"/> hits taken.</summary>
    public int Judge(int tenths, int hits) => 1 + (MeetsTime(tenths) ? 1 : 0) + (MeetsHits(hits) ? 1 : 0);
}
