using Hopjack.Game.Core;
using Xunit.Abstractions;

namespace Hopjack.Game.Tests.Levels;

/// <summary>Each of the first levels can be won with touches alone by the plain strategy of <see cref="LevelBot"/>.</summary>
public sealed class LevelPlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Tutorial")]
    [InlineData("Level01")]
    [InlineData("Level02")]
    [InlineData("Level03")]
    [InlineData("Level04")]
    [InlineData("Level05")]
    public void TheLevelIsWonByJumpingOntoTheNearestGuardAndShootingTheOthers(string level)
    {
        using var levels = new ShippedLevels();
        levels.Load(level);
        var bot = new LevelBot(levels);

        GameStates outcome = bot.Play(120f);

        output.WriteLine($"{level}: {outcome} after {bot.Seconds:0.0} s and {bot.Jumps} jumps");
        output.WriteLine(string.Join("\n", bot.Log));
        Assert.True(outcome == GameStates.Win, $"{level}: {outcome} after {bot.Seconds:0.0} s and {bot.Jumps} jumps\n" + string.Join("\n", bot.Log.TakeLast(30)));
    }
}
