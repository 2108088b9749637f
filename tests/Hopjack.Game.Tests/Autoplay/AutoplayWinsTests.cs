/*
 * Plays each level of the shipped list as a case of its own, so a level added to the list is
 * covered without a change here. The same autoplayer object serves as the world's touch source and
 * is handed to the runner.
 */
using Hopjack.Game.Autoplay;
using Xunit.Abstractions;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>The autoplayer, playing only through touches, wins the shipped levels within three minutes of game time each.</summary>
public sealed class AutoplayWinsTests(ITestOutputHelper output)
{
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

        // Written before the assert, so a win leaves its result in the output too.
        output.WriteLine(result.ToString());
        Assert.True(result.Won, result.ToString());
    }
}
