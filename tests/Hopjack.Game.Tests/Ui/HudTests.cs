/*
 * Checks three parts of the interface against game state: the level progress bar, the health pips
 * and the tutorial steps. The bar tests build a small level of one-health guards, let them join
 * the roster, then kill some and read the fill. The pip test plays a shipped level instead, since
 * it needs the real HUD. The tutorial tests wire each step's events to a TutorialLog and compare
 * the order of its entries.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Levels;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Ui;

public sealed class HudTests : IDisposable
{
    /// <summary>
    /// The default options let scenes name the tests' own components, which RosterMember and
    /// TutorialLog need.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The fill starts at 0.7, so a reading of 0 proves that the bar wrote it and did not just keep
    /// its loaded value.
    /// </summary>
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

    /// <summary>
    /// Kills the guards numbered from one end to the other, both included, then runs two frames
    /// before the bar is read. Each guard's RosterMember takes it off the level's roster as it
    /// dies.
    /// </summary>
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
        // After one frame no guard has joined yet, as each waits 0.1 s, and the bar must already
        // be empty.
        _world.Frames(1);
        Assert.Equal(0f, ProgressBar.FillAmount);
        // Long enough for the guards to join and be counted, as the next check confirms; kills
        // before that would not be measured against the full count.
        _world.Engine.Advance(0.6f);
        Assert.Equal(10, GameManager.Instance!.CurrentLevel!.EnemiesCount);
        Assert.Equal(0f, ProgressBar.FillAmount, 3);

        // Three of ten guards down gives 0.3, and the other seven bring it to 1.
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

        // One of two guards is half the enemies, yet the expected fill is exactly 0, not 0.5.
        Kill(1, 1);

        Assert.Equal(0f, ProgressBar.FillAmount);
    }

    [Fact]
    public void AnEnemyJoiningAfterTheCountNeverPushesTheBarBelowEmpty()
    {
        LoadLevel(3);
        _world.Engine.Advance(0.6f);

        // Guard 1 has already joined, and this direct call skips the check RosterMember makes
        // before adding. A roster larger than the count would make the killed share negative, so
        // the bar has to stop at 0.
        GameManager.Instance!.CurrentLevel!.AddEnemy(_world.Get<NpcController>("Guard 1"));
        _world.Frames(3);

        Assert.Equal(0f, ProgressBar.FillAmount);
    }

    [Fact]
    public void AWinWithTheRiddenGuardStillOnTheRosterFillsTheBar()
    {
        LoadLevel(3);
        _world.Engine.Advance(0.6f);
        // Guard 1 is possessed and never killed. Killing the other two is only two thirds of the
        // count, but the level is won and the bar must show 1.
        _world.Get<NpcController>("Guard 1").SetState(NpcController.NpcState.Possessed);

        Kill(2, 3);
        _world.Frames(2);

        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
        Assert.Equal(1f, ProgressBar.FillAmount, 3);
    }

    [Fact]
    public void TheHealthPipsInTheLevelsHudFollowTheCreaturesHitsAndHeals()
    {
        using var levels = new ShippedLevels();
        Scene scene = levels.Load("Level01");
        levels.Seconds(0.1f);
        Hittable creature = LevelController.Player!.Hittable!;
        GameObject health = scene.Roots.Single(o => o.Name == "Level UI").Node.Find("Playing Window/Health")!.GameObject;
        List<UIImage> pips = [.. health.Node.Children.Select(c => c.GameObject.GetComponent<UIImage>()!)];
        // Read before any damage, because this colour is the measure of a filled pip for the rest
        // of the test.
        Rgba full = pips[0].Color;
        int Filled() => pips.Count(p => p.GameObject.ActiveInHierarchy && p.Color == full);

        var shown = new List<int> { Filled() };
        foreach (Action change in new Action[]
        {
            () => creature.Damage(1, Vec3.Zero, true),
            () => creature.Damage(1, Vec3.Zero, true),
            () => creature.Heal(1),
            () => creature.Heal(5),
            () => creature.Damage(9, Vec3.Zero, true),
        })
        {
            // The pips are counted straight after each change with no frame in between, so they
            // must follow the hit or heal at once. From 3, the two hits give 2 and 1, and healing
            // 1 gives 2. Healing 5 stops at 3, and a hit of 9 stops at 0.
            change();
            shown.Add(Filled());
        }

        Assert.Equal(3, pips.Count);
        Assert.Equal([3, 2, 1, 2, 3, 0], shown);
        Assert.NotEqual(full, pips[0].Color);
    }

    /// <summary>
    /// Loads a three-step tutorial that opens at the given step. The log sits on the same object as
    /// the controller, and each step's two events call the log methods bearing its number.
    /// </summary>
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

        // Four calls for three steps: the first two move on to S1 and S2, the third ends S2, and
        // the fourth has no step to move to and ends S2 again.
        for (int i = 0; i < 4; i++)
        {
            tutorial.NextTutorialStep();
        }

        Assert.Equal(["S0.begin", "S0.end", "S1.begin", "S1.end", "S2.begin", "S2.end", "S2.end"], log.Log);
    }

    // A goal reached passes every step up to its own in order; one of a step already passed does nothing.
    [Theory]
    [InlineData(0, new[] { 1 }, new[] { "S0.begin", "S0.end", "S1.begin", "S1.end", "S2.begin" })]
    [InlineData(0, new[] { 0, 0, 0 }, new[] { "S0.begin", "S0.end", "S1.begin" })]
    [InlineData(0, new[] { 2, 1 }, new[] { "S0.begin", "S0.end", "S1.begin", "S1.end", "S2.begin", "S2.end" })]
    [InlineData(2, new[] { 0, 1 }, new[] { "S2.begin" })]
    [InlineData(1, new[] { 9 }, new[] { "S1.begin", "S1.end", "S2.begin", "S2.end" })]
    [InlineData(0, new[] { -1 }, new[] { "S0.begin" })]
    public void AGoalReachedCompletesItsStepAndEveryEarlierOneStillOpen(int index, int[] goals, string[] expected)
    {
        TutorialLog log = Tutorial(index);
        TutorialController tutorial = _world.Get<TutorialController>("Tutorial");

        foreach (int goal in goals)
        {
            // Starting at 0, goal 2 runs through S2.end and goal 1 then adds nothing. A goal of 9
            // stops after the last step's end, logged once, and -1 leaves the open step alone.
            tutorial.CompleteStep(goal);
        }

        Assert.Equal(expected, log.Log);
    }

    [Fact]
    public void JumpingToAStepEndsTheCurrentOneAndWinningEndsItOnce()
    {
        TutorialLog log = Tutorial(index: 2);
        TutorialController tutorial = _world.Get<TutorialController>("Tutorial");
        _world.Frames(1);

        // Going from step 2 to step 0 logs nothing for S1, unlike CompleteStep, which passes
        // through the steps between. The win then ends S0, the step open at that moment.
        tutorial.SetTutorialStep(0);
        GameManager.Instance!.LevelWin();

        Assert.Equal(["S2.begin", "S2.end", "S0.begin", "S0.end"], log.Log);
    }
}
