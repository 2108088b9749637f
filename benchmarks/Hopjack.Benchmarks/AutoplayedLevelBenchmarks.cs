using BenchmarkDotNet.Attributes;
using Hopjack.Autoplay;
using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>
/// One frame of a shipped level played by the autoplayer, as the bench command plays it (the player, the
/// NPCs, their shots and hit effects, the HUD): target 0 bytes per frame. What it still allocates comes
/// from the copies of templates made per shot and per effect.
/// </summary>
[MemoryDiagnoser]
public class AutoplayedLevelBenchmarks
{
    private readonly Autoplayer _player = new() { PressNext = false };
    private Engine _engine = null!;

    [Params("Level03", "Level08")]
    public string Level { get; set; } = "Level03";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions
        {
            AssetRoot = AssetLibrary.FindAssetRoot(),
            ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly],
            DataFolder = null,
            TouchSource = _player,
            Analytics = new MemoryAnalytics(),
            FinishLoadsInTheirFrame = true,
        });
        _player.Attach(_engine);
        // Through the loader scene, as the game starts a level of its list.
        LevelLoader.StartLevelName = Level;
        _engine.Scenes.LoadScene(LevelLoader.LoaderSceneName);

        // Past the loader and the level's opening, into the fight.
        _engine.RunFrames(240, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void AutoplayedFrame() => _engine.RunFrame(1f / 60f);
}
