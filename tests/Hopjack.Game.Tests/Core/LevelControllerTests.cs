/*
 * Checks how LevelController keeps its roster of enemies and turns it into a win. Scenes are
 * loaded straight from object descriptions, without a level list or a launch. The controller
 * counts the enemies half a second after the start; StartLevel runs past that moment, and the
 * tests then kill, possess or remove NPCs and read the outcome from GameManager. Once a single
 * enemy is left it is watched, and either its death or its possession wins the level.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Analytics;
using static Hopjack.Game.Npc.NpcController;

namespace Hopjack.Game.Tests.Core;

public sealed class LevelControllerTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Runs 0.6 seconds so that the half-second count has been taken before a test acts. Called
    /// without names, it builds a level with no enemies.
    /// </summary>
    private LevelController StartLevel(params string[] npcs)
    {
        _world.Load([Objects.Manager, Objects.Level, Objects.Player, .. npcs.Select(n => Objects.Npc(n))]);
        _world.Engine.Advance(0.6f);
        return _world.Get<LevelController>("Level");
    }

    private NpcController Npc(string name) => _world.Get<NpcController>(name);

    [Fact]
    public void StartUpFindsThePlayerRegistersAndCountsTheEnemiesHalfASecondIn()
    {
        _world.Load(Objects.Manager, Objects.Level, Objects.Player, Objects.Npc("A"), Objects.Npc("B"), Objects.Npc("C"));
        LevelController level = _world.Get<LevelController>("Level");
        Assert.Same(_world.Get<PlayerController>("Creature"), LevelController.Player);

        _world.Frames(1);
        Assert.Same(level, GameManager.Instance!.CurrentLevel);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);

        // One frame plus 0.45 seconds stays under half a second: the roster is already full, but
        // the count still reads 0.
        _world.Engine.Advance(0.45f);
        Assert.Equal(3, level.EnemiesRemaining);
        Assert.Equal(0, level.EnemiesCount);

        _world.Engine.Advance(0.1f);
        Assert.Equal(3, level.EnemiesCount);

        // A late arrival is on the roster but not in the level's count.
        level.AddEnemy(Npc("A"));
        // "A" was on the roster already, so the step from 3 to 4 also shows that AddEnemy does not
        // drop duplicates.
        Assert.Equal(4, level.EnemiesRemaining);
        Assert.Equal(3, level.EnemiesCount);
    }

    [Fact]
    public void TheLastEnemyDyingWinsOnce()
    {
        LevelController level = StartLevel("A", "B");

        Npc("A").Hittable!.Damage(5);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);

        Npc("B").Hittable!.Damage(5);
        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
        Assert.Equal(0, level.EnemiesRemaining);
        // 0.6 is the time run by StartLevel, and the single event shows that the win was reported
        // once.
        Assert.Equal([new AnalyticsEvent("level_completed", null, 3, 0.6f)], _world.Analytics.Events);
    }

    /// <summary>
    /// No death brings the roster down to one here, so the last-enemy rule must already hold for a
    /// level that starts with one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InALevelOfOneEnemyPossessingItOrKillingItWins(bool possess)
    {
        StartLevel("A");
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);

        if (possess)
        {
            Npc("A").SetState(NpcState.Possessed);
        }
        else
        {
            Npc("A").Hittable!.Damage(5);
        }

        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
        Assert.Equal(HealthStates.Dead, Npc("A").Hittable!.CurrentHealthState);
        Assert.Equal("level_completed", Assert.Single(_world.Analytics.Events).Name);
    }

    [Fact]
    public void PossessingTheLastEnemyWinsAndKillsIt()
    {
        LevelController level = StartLevel("A", "B", "C");
        Npc("A").Hittable!.Damage(5);
        Npc("B").Hittable!.Damage(5);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);

        // A repeated removal must not set up a second watch (which would kill the last one twice).
        level.RemoveEnemy(Npc("B"));
        int deaths = 0;
        // Nothing damages "C" in this test, so its one death has to come from the reaction to the
        // possession.
        Npc("C").Hittable!.OnDie.Subscribe(_ => deaths++);

        Npc("C").SetState(NpcState.Possessed);

        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
        Assert.Equal(HealthStates.Dead, Npc("C").Hittable!.CurrentHealthState);
        Assert.Equal(1, deaths);
        Assert.Single(_world.Analytics.Events);
    }

    /// <summary>
    /// In both rows "A" gives no further signal when "B" dies: it is possessed already, or it
    /// stands at zero health without having been hit. The survivor must therefore be examined at
    /// once, not just watched for a later event.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void WhenTheOneLeftIsPossessedOrAlreadyAtZeroHealthTheLevelIsWonAtOnceAndItDies(int healthOfA, bool possessA)
    {
        _world.Load(Objects.Manager, Objects.Level, Objects.Player, Objects.Npc("A", healthOfA), Objects.Npc("B"));
        _world.Engine.Advance(0.6f);
        if (possessA)
        {
            Npc("A").SetState(NpcState.Possessed);
        }

        Npc("B").Hittable!.Damage(5);

        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
        Assert.Equal(HealthStates.Dead, Npc("A").Hittable!.CurrentHealthState);
        Assert.Single(_world.Analytics.Events);
    }

    [Fact]
    public void AWatchedEnemyThatChangesToAnotherStateIsStillWatched()
    {
        StartLevel("A", "B");
        Npc("A").Hittable!.Damage(5);

        // Becoming scared does not win, and the change must not use up the watch, or the death
        // below would go unnoticed.
        Npc("B").SetState(NpcState.Scared);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);

        Npc("B").Hittable!.Damage(5);
        Assert.Equal(GameStates.Win, GameManager.CurrentGameState);
    }

    [Fact]
    public void AfterAFailureDeathsChangeNothing()
    {
        LevelController level = StartLevel("A", "B");
        GameManager.Instance!.LevelFail();

        Npc("A").Hittable!.Damage(5);
        Npc("B").Hittable!.Damage(5);

        Assert.Equal(GameStates.Fail, GameManager.CurrentGameState);
        // Both NPCs died, yet the roster keeps 2: after a failure deaths no longer remove anyone,
        // so no win can follow.
        Assert.Equal(2, level.EnemiesRemaining);
        Assert.Equal([new AnalyticsEvent("level_failed")], _world.Analytics.Events);
    }

    [Fact]
    public void ALevelWithoutEnemiesIsNeverWonByTheRoster()
    {
        // An empty roster reads the same as one emptied by kills, so zero remaining must not count
        // as a win by itself.
        LevelController level = StartLevel();

        _world.Engine.Advance(1f);

        Assert.Equal(0, level.EnemiesCount);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
    }
}
