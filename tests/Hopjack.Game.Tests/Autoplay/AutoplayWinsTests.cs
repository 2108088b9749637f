/*
 * Plays the shipped levels through a LevelRunner, with one Autoplayer serving as both the world's
 * touch source and the runner's player. The theory gives each level a fresh world. The fact keeps
 * one world and player for the whole list, so each level follows the one before.
 */
using Hopjack.Autoplay;
using Xunit.Abstractions;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>The autoplayer, playing only through touches, wins the shipped levels within three minutes of game time each.</summary>
public sealed class AutoplayWinsTests(ITestOutputHelper output)
{
    /// <summary>
    /// Game seconds for each Play call, not for the whole list.
    /// </summary>
    private const float Budget = 180f;

    public static TheoryData<string> ListedLevels()
    {
        var data = new TheoryData<string>();
        foreach (string level in AutoplayWorld.ShippedList())
        {
            data.Add(level);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void TheAutoplayerWinsEveryListedLevelWithinThreeMinutes(string level)
    {
        var player = new Autoplayer();
        using var world = new AutoplayWorld(player, level);
        var runner = new LevelRunner(world.Engine, player);

        LevelResult result = runner.Play(level, Budget);

        output.WriteLine(result.ToString());
        Assert.True(result.Won, result.ToString());
    }

    [Fact]
    public void PlayingTheListInOrderTheAutoplayerEarnsAStarOnEveryLevelAndThreeOnAtLeastHalf()
    {
        List<string> levels = AutoplayWorld.ShippedList();
        var player = new Autoplayer();
        using var world = new AutoplayWorld(player, levels[0]);
        var runner = new LevelRunner(world.Engine, player);

        // ToList plays each level once, in list order; a lazy query would replay them at every
        // enumeration below.
        var results = levels.Select(level => runner.Play(level, Budget)).ToList();

        foreach (LevelResult result in results)
        {
            output.WriteLine(result.ToString());
        }

        Assert.All(results, r => Assert.True(r.Won && r.Stars >= 1, r.ToString()));
        // Doubling avoids integer division rounding half down: of 5 levels, 3 must earn three
        // stars, as 2 * 2 < 5.
        Assert.True(results.Count(r => r.Stars == 3) * 2 >= levels.Count, "three stars on fewer than half of the levels");
    }
}
