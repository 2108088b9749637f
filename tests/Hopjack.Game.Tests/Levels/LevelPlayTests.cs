using Hopjack.Game.Core;
using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Xunit.Abstractions;

namespace Hopjack.Game.Tests.Levels;

/// <summary>
/// Every listed level can be won with touches alone by the plain strategy of <see cref="LevelBot"/>
/// (jump onto the nearest guard it can lock, walk it toward the others), well inside the level's time.
/// </summary>
public sealed class LevelPlayTests(ITestOutputHelper output)
{
    /// <summary>Every level of the game's list, read from the list itself so that a new level is played too.</summary>
    public static TheoryData<string> ListedLevels()
    {
        using var levels = new ShippedLevels();
        return [.. levels.Engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels];
    }

    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void TheLevelIsWonByJumpingOntoTheNearestGuardAndShootingTheOthers(string level)
    {
        using var levels = new ShippedLevels();
        levels.Load(level);
        var bot = new LevelBot(levels);

        GameStates outcome = bot.Play(120f);

        output.WriteLine($"{level}: {outcome} after {bot.Seconds:0.0} s and {bot.Jumps} jumps, the creature at {LevelController.Player?.Hittable?.CurrentHealth} of {LevelController.Player?.Hittable?.MaxHealth}");
        output.WriteLine(string.Join("\n", bot.Log));
        Assert.True(outcome == GameStates.Win, $"{level}: {outcome} after {bot.Seconds:0.0} s and {bot.Jumps} jumps\n" + string.Join("\n", bot.Log.TakeLast(30)));
    }

    [Theory]
    [MemberData(nameof(ListedLevels))]
    public void ACreatureThatWaitsAtTheStartIsNeitherSeenNorHit(string level)
    {
        using var levels = new ShippedLevels();
        levels.Load(level);

        levels.Seconds(20f);

        Hittable creature = LevelController.Player!.Hittable!;
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Equal(creature.MaxHealth, creature.CurrentHealth);
        Assert.All(GameManager.Instance!.CurrentLevel!.EnemiesList, npc => Assert.False(npc.TargetIsOnSight, npc.GameObject.Name));
    }

    [Fact]
    public void TheTutorialGoesThroughItsFourStepsAndPutsEveryHintAwayByTheWin()
    {
        using var levels = new ShippedLevels();
        Scene scene = levels.Load("Tutorial");
        var bot = new LevelBot(levels);

        Assert.Equal(GameStates.Win, bot.Play(120f));

        TutorialController tutorial = levels.Engine.FindFirst<TutorialController>()!;
        Assert.Equal(3, tutorial.Index);
        GameObject hints = scene.Roots.Single(o => o.Name == "Hints");
        Assert.All(hints.Node.Children, hint => Assert.False(hint.GameObject.ActiveSelf, hint.GameObject.Name));
        Assert.Empty(levels.Messages);
    }
}
