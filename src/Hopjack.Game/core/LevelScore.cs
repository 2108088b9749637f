namespace Hopjack.Game.Core;

/// <summary>
/// How a won level went: the stars it earned (1 to 3), the game time it took in tenths of a second (as the
/// win window shows it) and the hits the player's side took.
/// </summary>
/// <param name="Stars">1 to 3.</param>
/// <param name="Tenths">Game time from the level's start to the win, tenths of a second.</param>
/// <param name="Hits">Hits taken by the creature and the NPC it rode.</param>
public readonly record struct LevelScore(int Stars, int Tenths, int Hits)
{
    /// <summary>The time, seconds.</summary>
    public float Seconds => Tenths / 10f;

    /// <summary>The tenths of a second, rounded half up, that <paramref name="seconds"/> shows as.</summary>
    public static int ToTenths(float seconds) =>
        float.IsFinite(seconds) ? (int)Math.Clamp(Math.Round(seconds * 10.0, MidpointRounding.AwayFromZero), 0, int.MaxValue) : int.MaxValue;

    /// <summary>More stars; with as many, a shorter time; with that too, fewer hits.</summary>
    public bool IsBetterThan(LevelScore other) =>
        Stars != other.Stars ? Stars > other.Stars
        : Tenths != other.Tenths ? Tenths < other.Tenths
        : Hits < other.Hits;
}
