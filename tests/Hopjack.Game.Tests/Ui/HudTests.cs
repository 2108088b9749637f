using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;

namespace Hopjack.Game.Tests.Ui;

public sealed class HudTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private const string Bar = """
        { "name": "HUD", "components": { "Canvas": {} }, "children": [
            { "name": "Bar", "components": { "LevelProgressBar": { "fillImage": "./Fill" } }, "children": [
                { "name": "Fill", "components": { "UIRect": {}, "UIImage": { "fillMethod": "Horizontal", "fillAmount": 0.7 } } } ] } ] }
        """;

    private LevelProgressBar ProgressBar => _world.Get<LevelProgressBar>("HUD/Bar");

    private void LoadLevel(int enemies)
    {
        var objects = new List<string> { Objects.Manager, Objects.Level, Bar };
        for (int i = 1; i <= enemies; i++)
        {
            objects.Add(Objects.Npc($"Guard {i}", health: 1));
        }

        _world.Load([.. objects]);
    }

    private void Kill(int from, int to)
    {
        for (int i = from; i <= to; i++)
        {
            _world.Get<Hittable>($"Guard {i}").ForceDie();
        }

        _world.Frames(2);
    }

    [Fact]
    public void TheBarFollowsTheShareOfEnemiesKilledOnceTheyAreCounted()
    {
        LoadLevel(10);
        _world.Frames(1);
        Assert.Equal(0f, ProgressBar.FillAmount);
        _world.Engine.Advance(0.6f);
        Assert.Equal(10, GameManager.Instance!.CurrentLevel!.EnemiesCount);
        Assert.Equal(0f, ProgressBar.FillAmount, 3);

        Kill(1, 3);
        Assert.Equal(0.3f, ProgressBar.FillAmount, 3);
        Kill(4, 10);
        Assert.Equal(1f, ProgressBar.FillAmount, 3);
    }

    [Fact]
    public void WithThreeEnemiesTheBarFillsAsEachFallsAndIsFullWhenTheLastIsDown()
    {
        LoadLevel(3);
        _world.Engine.Advance(0.6f);

        Kill(1, 1);
        Assert.Equal(1f / 3f, ProgressBar.FillAmount, 3);
        Kill(2, 2);
        Assert.Equal(2f / 3f, ProgressBar.FillAmount, 3);
        Kill(3, 3);
        Assert.Equal(1f, ProgressBar.FillAmount, 3);
    }

    [Fact]
    public void ALevelOfTwoEnemiesLeavesTheBarEmpty()
    {
        LoadLevel(2);
        _world.Engine.Advance(0.6f);

        Kill(1, 1);

        Assert.Equal(0f, ProgressBar.FillAmount);
    }

    [Fact]
    public void AnEnemyJoiningAfterTheCountNeverPushesTheBarBelowEmpty()
    {
        LoadLevel(3);
        _world.Engine.Advance(0.6f);

        GameManager.Instance!.CurrentLevel!.AddEnemy(_world.Get<Hopjack.Game.Npc.NpcController>("Guard 1"));
        _world.Frames(3);

        Assert.Equal(0f, ProgressBar.FillAmount);
    }

    private TutorialLog Tutorial(int index = 0)
    {
        static string Step(int i) => $$"""
            { "OnBeginStep": [{ "action": "Call", "target": { "ref": "Tutorial", "component": "TutorialLog" }, "method": "S{{i}}Begin" }],
              "OnEndStep": [{ "action": "Call", "target": { "ref": "Tutorial", "component": "TutorialLog" }, "method": "S{{i}}End" }] }
            """;
        _world.Load(Objects.Manager, Objects.Level, $$"""
            { "name": "Tutorial", "components": {
                "TutorialLog": {},
                "TutorialController": { "_steps": [{{Step(0)}}, {{Step(1)}}, {{Step(2)}}], "_index": {{index}} } } }
            """);
        return _world.Get<TutorialLog>("Tutorial");
    }

    [Fact]
    public void StepsBeginAndEndInOrderAndPastTheLastOneOnlyItsEndRepeats()
    {
        TutorialLog log = Tutorial();
        TutorialController tutorial = _world.Get<TutorialController>("Tutorial");
        Assert.Equal(["S0.begin"], log.Log);

        for (int i = 0; i < 4; i++)
        {
            tutorial.NextTutorialStep();
        }

        Assert.Equal(["S0.begin", "S0.end", "S1.begin", "S1.end", "S2.begin", "S2.end", "S2.end"], log.Log);
    }

    [Fact]
    public void JumpingToAStepEndsTheCurrentOneAndWinningEndsItOnce()
    {
        TutorialLog log = Tutorial(index: 2);
        TutorialController tutorial = _world.Get<TutorialController>("Tutorial");
        _world.Frames(1);

        tutorial.SetTutorialStep(0);
        GameManager.Instance!.LevelWin();

        Assert.Equal(["S2.begin", "S2.end", "S0.begin", "S0.end"], log.Log);
    }
}
