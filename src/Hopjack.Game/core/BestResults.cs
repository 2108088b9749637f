using Hopjack.Platform.Settings;

namespace Hopjack.Game.Core;

/// <summary>
/// The best result of each level, kept with the progress in the settings store under three keys named after
/// the level's scene: <c>BEST_STARS_NAME</c> (1 to 3), <c>BEST_TIME_TENTHS_NAME</c> (tenths of a second) and
/// <c>BEST_HITS_NAME</c>. The three are written in one write, so they never reach the disk apart. A stored
/// result that cannot be one (stars outside 1 to 3, a negative time or count, a key missing) counts as none,
/// so a hand-edited file can never hold a best that no win beats.
/// </summary>
public static class BestResults
{
    /// <summary>The start of the key of a level's best stars.</summary>
    public const string STARS_KEY_PREFIX = "BEST_STARS_";

    /// <summary>The start of the key of a level's best time, in tenths of a second.</summary>
    public const string TIME_KEY_PREFIX = "BEST_TIME_TENTHS_";

    /// <summary>The start of the key of the hits taken in a level's best result.</summary>
    public const string HITS_KEY_PREFIX = "BEST_HITS_";

    /// <summary>The most stars a level gives.</summary>
    public const int MaxStars = 3;

    /// <summary>The best result stored for <paramref name="level"/>, or null.</summary>
    public static LevelScore? Read(SettingsStore settings, string level)
    {
        int stars = settings.GetInt(STARS_KEY_PREFIX + level, -1);
        int tenths = settings.GetInt(TIME_KEY_PREFIX + level, -1);
        int hits = settings.GetInt(HITS_KEY_PREFIX + level, -1);
        return stars is >= 1 and <= MaxStars && tenths >= 0 && hits >= 0 ? new LevelScore(stars, tenths, hits) : null;
    }

    /// <summary>The stars of the best result of <paramref name="level"/>, 0 when there is none.</summary>
    public static int StarsOf(SettingsStore settings, string level) => Read(settings, level)?.Stars ?? 0;

    /// <summary>
    /// Keeps <paramref name="score"/> as the best of <paramref name="level"/> when there is none yet or it is
    /// better (<see cref="LevelScore.IsBetterThan"/>); true when it was kept. A worse or equal result changes nothing.
    /// </summary>
    public static bool Offer(SettingsStore settings, string level, LevelScore score) =>
        Offer(settings, level, score, Read(settings, level));

    /// <summary>
    /// <see cref="Offer(SettingsStore, string, LevelScore)"/> against <paramref name="best"/>, the level's
    /// best as the caller has just read it (<see cref="Read"/>), so that it is not read twice.
    /// </summary>
    public static bool Offer(SettingsStore settings, string level, LevelScore score, LevelScore? best)
    {
        if (best is { } stored && !score.IsBetterThan(stored))
        {
            return false;
        }

        settings.SetInts(
            (STARS_KEY_PREFIX + level, score.Stars),
            (TIME_KEY_PREFIX + level, score.Tenths),
            (HITS_KEY_PREFIX + level, score.Hits));
        return true;
    }

    /// <summary>The best stars of all <paramref name="levels"/> added up.</summary>
    public static int TotalStars(SettingsStore settings, IReadOnlyList<string> levels)
    {
        int total = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            total += StarsOf(settings, levels[i]);
        }

        return total;
    }
}
