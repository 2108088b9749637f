using Hopjack.Game.Core;
using Hopjack.Game.Tests.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Settings;

namespace Hopjack.Game.Tests.Core;

/// <summary>How a win is judged (its game time and the hits its side took, against the level's goals) and how the best result is kept.</summary>
public sealed class StarsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hopjack-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    // Goals of 12 s and 1 hit.
    [Theory]
    [InlineData(12f, 1, 3)] // both goals met on their edges
    [InlineData(12.04f, 1, 3)] // shows as 12.0 s, so it earns the star the window promises
    [InlineData(12.05f, 1, 2)] // shows as 12.1 s
    [InlineData(12.1f, 0, 2)]
    [InlineData(0f, 0, 3)]
    [InlineData(3f, 2, 2)] // one hit too many
    [InlineData(40f, 2, 1)] // a win always earns one
    [InlineData(float.PositiveInfinity, 1000, 1)]
    public void AWinEarnsOneStarAndOneMoreForEachGoalItMeets(float seconds, int hits, int stars) =>
        Assert.Equal(stars, new StarThresholds(12f, 1).Judge(LevelScore.ToTenths(seconds), hits));

    [Fact]
    public void TheLevelJudgesItsWinInGameTimeFromItsStartWithoutThePauseAndCountsTheCreaturesHits()
    {
        using var world = new GameWorld();

        // The game has been running for a while when the level starts.
        world.Engine.Advance(3f);
        world.Load(
            Objects.Manager,
            """{ "name": "Level", "components": { "LevelController": { "_stars": { "_seconds": 1.5, "_hits": 0 } } } }""",
            FlowLevels.Creature,
            Objects.Npc("A"));
        world.Engine.Advance(1f);
        world.Get<Hittable>("Creature").Damage(1);
        GameManager.Instance!.Pause();
        world.Engine.Advance(5f);
        GameManager.Instance.Resume();
        world.Engine.Advance(0.5f);

        world.Get<Hittable>("A").ForceDie();

        LevelController level = world.Get<LevelController>("Level");
        Assert.Equal(new LevelScore(Stars: 2, Tenths: 15, Hits: 1), level.Score);
        Assert.Equal([new AnalyticsEvent("level_completed", null, 2, 1.5f)], world.Analytics.Events);

        // Judged once: later hits and time change nothing, and a level outside the list stores no best.
        world.Get<Hittable>("Creature").Damage(1);
        world.Engine.Advance(1f);
        Assert.Equal(new LevelScore(2, 15, 1), level.Judge());
        Assert.False(level.IsNewBest);
        Assert.False(world.Engine.Settings.HasKey(BestResults.STARS_KEY_PREFIX + "Scene1"));
    }

    [Fact]
    public void HitsOnTheRiddenNpcCountAsTheCreaturesAndTheDamageOfLeavingItDoesNot()
    {
        using PlayerWorld w = PossessionTests.Riding();
        w.Frames(30);

        w.GetNpc("Guard").Hittable!.Damage(1, new Vec3(0f, 0f, 12f), false);
        Assert.Equal(1, w.Player.HitsTaken);

        w.Jump(new Vec2(0f, -0.25f), aimFrames: 3);
        Assert.Equal(3, w.GetNpc("Guard").Hittable!.CurrentHealth);
        Assert.Equal(1, w.Player.HitsTaken);
        Assert.True(w.FramesUntil(() => w.Health.CanTakeDamage, 120));

        w.Health.Damage(1);
        Assert.Equal(2, w.Player.HitsTaken);
    }

    public static TheoryData<LevelScore, LevelScore, bool> Offers => new()
    {
        // stored, offered, kept
        { new(2, 90, 1), new(3, 200, 5), true }, // more stars beat any time
        { new(2, 90, 1), new(2, 80, 4), true }, // as many stars, faster
        { new(2, 90, 1), new(2, 90, 0), true }, // as many stars, as fast, fewer hits
        { new(2, 90, 1), new(2, 90, 1), false }, // the same again
        { new(2, 90, 1), new(2, 91, 0), false }, // slower, whatever the hits
        { new(2, 90, 1), new(1, 10, 0), false }, // fewer stars, however fast
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void AWorseResultNeverReplacesABetterOneAndTheBestSurvivesANewStore(LevelScore stored, LevelScore offered, bool kept)
    {
        var settings = new SettingsStore(_folder);
        Assert.True(BestResults.Offer(settings, "Level03", stored));

        Assert.Equal(kept, BestResults.Offer(settings, "Level03", offered));

        Assert.Equal(kept ? offered : stored, BestResults.Read(new SettingsStore(_folder), "Level03"));
    }

    [Theory]
    [InlineData(7, 90, 1)]
    [InlineData(0, 90, 1)]
    [InlineData(2, -5, 1)]
    [InlineData(2, 90, -1)]
    public void AStoredBestThatCannotBeOneCountsAsNoneAndAnyWinReplacesIt(int stars, int tenths, int hits)
    {
        var settings = new SettingsStore();
        settings.SetInts(("BEST_STARS_Level03", stars), ("BEST_TIME_TENTHS_Level03", tenths), ("BEST_HITS_Level03", hits));

        Assert.Null(BestResults.Read(settings, "Level03"));
        Assert.True(BestResults.Offer(settings, "Level03", new LevelScore(1, 600, 9)));
        Assert.Equal(new LevelScore(1, 600, 9), BestResults.Read(settings, "Level03"));
    }
}
