using System.Globalization;

namespace Hopjack.Autoplay;

/// <summary>How one level went for the autoplayer: won or not, game seconds spent (retries included), retries, stars.</summary>
/// <param name="Level">The level's scene name.</param>
/// <param name="Won">Whether the level was won within its budget.</param>
/// <param name="GameSeconds">Game seconds from the level's start to the win, or the budget spent.</param>
/// <param name="Retries">How many times "Retry" was pressed.</param>
/// <param name="Problem">Why the level could not be played at all, or null.</param>
/// <param name="Stars">The stars the level judged the win worth (1 to 3), 0 when it was not won.</param>
public readonly record struct LevelResult(string Level, bool Won, float GameSeconds, int Retries, string? Problem, int Stars = 0)
{
    /// <summary>One line: <c>NAME result=won game_s=42.1 retries=0 stars=3</c>.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Level} result={(Won ? "won" : "lost")} game_s={GameSeconds:0.0} retries={Retries} stars={Stars}{(Problem is null ? "" : " problem=\"" + Problem + "\"")}");
}
