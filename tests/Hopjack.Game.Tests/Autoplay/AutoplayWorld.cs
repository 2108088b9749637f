using Hopjack.Game.Core;
using Hopjack.Game.Tests.Levels;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Game.Tests.Autoplay;

/// <summary>
/// A headless world over the shipped assets as the desktop host's headless run makes it (loads finished in
/// their frame, in-memory settings, a hook fault logged rather than thrown), started in the loader scene at a chosen level, with a touch source that
/// is the autoplayer (optionally recorded) or a replay.
/// </summary>
internal sealed class AutoplayWorld : IDisposable
{
    public AutoplayWorld(ITouchSource touches, string startLevel, string? assetRoot = null)
    {
        World = new GameWorld(WorldOptions.Shipped with { AssetRoot = assetRoot ?? ShippedLevels.AssetRoot, Touches = touches, RethrowHookExceptions = false });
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

    public GameWorld World { get; }

    public Engine Engine => World.Engine;

    public ITouchSource Touches => World.Touches;

    /// <summary>The level list as shipped.</summary>
    public static List<string> ShippedList()
    {
        using var levels = new ShippedLevels();
        return levels.Engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels;
    }

    public void Dispose() => World.Dispose();
}
