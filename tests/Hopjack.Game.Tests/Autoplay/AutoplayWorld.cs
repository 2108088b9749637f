using Hopjack.Game.Core;
using Hopjack.Game.Tests.Levels;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>
/// A headless engine over the shipped assets as the desktop host's headless run makes it (loads finished in
/// their frame, in-memory settings), started in the loader scene at a chosen level, with a touch source that
/// is the autoplayer (optionally recorded) or a replay.
/// </summary>
internal sealed class AutoplayWorld : IDisposable
{
    public AutoplayWorld(ITouchSource touches, string startLevel, string? assetRoot = null)
    {
        Touches = touches;
        Engine = new Engine(new EngineOptions
        {
            AssetRoot = assetRoot ?? ShippedLevels.AssetRoot,
            ComponentAssemblies = [typeof(GameManager).Assembly],
            TouchSource = touches,
            Analytics = new MemoryAnalytics(),
            FinishLoadsInTheirFrame = true,
        });
        List<string> levels = Engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels;
        if (levels.Contains(startLevel))
        {
            LevelLoader.StartLevelName = startLevel;
            Engine.Scenes.LoadScene(LevelLoader.LoaderSceneName);
        }
        else
        {
            Engine.Scenes.LoadScene(startLevel);
        }
    }

    public Engine Engine { get; }

    public ITouchSource Touches { get; }

    /// <summary>The level list as shipped.</summary>
    public static List<string> ShippedList()
    {
        using var levels = new ShippedLevels();
        return levels.Engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels;
    }

    public void Dispose() => Engine.Dispose();
}
