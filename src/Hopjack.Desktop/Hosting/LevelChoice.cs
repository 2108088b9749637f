using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Picks the scene the game opens on. Without a name it is the loader scene, which resumes the level last
/// played. A name from the level list also starts through the loader scene, which then plays that entry;
/// any other scene (a test level) opens directly; a name that is neither is refused with the level names.
/// </summary>
internal static class LevelChoice
{
    /// <summary>The data asset of the level list in assets/levels.</summary>
    public const string LevelListName = "LevelsHolder";

    /// <summary>The scene to load first for <paramref name="level"/>; throws <see cref="SceneDataException"/> for an unknown name.</summary>
    public static string StartScene(Engine engine, string? level)
    {
        if (level is null)
        {
            return GameLauncher.LoaderScene;
        }

        List<string> levels = ReadLevels(engine);
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] == level)
            {
                LevelLoader.StartLevelName = level;
                return GameLauncher.LoaderScene;
            }
        }

        // An unsafe name goes to the scene loader, which refuses it with its own message.
        if (!AssetLibrary.IsSafeName(level) || File.Exists(engine.Assets.PathOf("levels", level, "level")))
        {
            return level;
        }

        string known = levels.Count > 0 ? string.Join(", ", levels) : "none";
        throw new SceneDataException($"levels/{level}.json", null, null, $"no level or scene named '{level}'; the levels are: {known}");
    }

    private static List<string> ReadLevels(Engine engine)
    {
        if (!File.Exists(engine.Assets.PathOf("levels", LevelListName, "level list")))
        {
            return [];
        }

        return engine.Assets.LoadData<LevelsHolder>(LevelListName).Levels;
    }
}
