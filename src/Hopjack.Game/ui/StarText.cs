using Hopjack.Game.Core;

namespace Hopjack.Game.UI;

/// <summary>Stars written as text, in the two star glyphs the UI font carries: a row of earned and empty stars.</summary>
public static class StarText
{
    /// <summary>An earned star.</summary>
    public const char Earned = '\u2605';

    /// <summary>A star not earned.</summary>
    public const char Empty = '\u2606';

    // Made once: the rows are read when windows fill in, never built then.
    private static readonly string[] Rows = [.. Enumerable.Range(0, BestResults.MaxStars + 1)
        .Select(n => new string(Earned, n) + new string(Empty, BestResults.MaxStars - n))];

    /// <summary>Three stars, the first <paramref name="stars"/> earned ("★★☆"); values outside 0 to 3 are clamped.</summary>
    public static string Row(int stars) => Rows[Math.Clamp(stars, 0, BestResults.MaxStars)];
}
