using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>A level the game moves to in the background ends the run like one loaded at start-up.</summary>
public sealed class BackgroundLoadTests
{
    [Fact]
    public void ABrokenLevelLoadedInTheBackgroundLeavesTheFrameWithItsErrorAndKeepsTheRunningLevel()
    {
        using var temp = new TempFolder();
        string assets = temp.AssetsWithLevel("Broken", """{"objects": [{"name": "Fx", "components": {"ParticleEffect": {"bursts": [null]}}}]}""");
        File.WriteAllText(Path.Combine(assets, "levels", "Loader.json"), """{"objects": [{"name": "Spinner"}]}""");
        using var engine = new Engine(new EngineOptions { AssetRoot = assets, RethrowHookExceptions = true });
        engine.Scenes.LoadScene("Loader");
        GameLauncher.EndRunOnFailedLoads(engine);

        SceneLoad load = engine.Scenes.LoadSceneAsync("Broken");
        // The file is parsed on another thread: run frames until the load is done (or give up).
        Exception? error = null;
        DateTime giveUp = DateTime.UtcNow.AddSeconds(30);
        while (!load.IsDone && DateTime.UtcNow < giveUp)
        {
            error = Record.Exception(() => engine.RunFrame(1f / 60f));
            Thread.Yield();
        }

        Assert.NotNull(load.Error);
        Assert.Same(load.Error, error);
        Assert.StartsWith("levels/Broken.json: object 'Fx', field 'ParticleEffect.bursts[0]'", load.Error.Message, StringComparison.Ordinal);
        Assert.Equal("Loader", engine.Scenes.ActiveScene.Name);
    }
}
