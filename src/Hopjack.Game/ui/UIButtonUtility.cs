using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Game.UI;

/// <summary>The actions of the level's buttons: go on to the next level, retry this one, pause, resume, edit and quit.</summary>
public sealed class UIButtonUtility : Component
{
    /// <summary>Loads the next level of the list behind the fade window.</summary>
    [Wirable]
    public void NextLevel() => LevelLoader.Instance?.LoadNextLevel(false);

    /// <summary>Loads the current level again behind the fade window.</summary>
    [Wirable]
    public void RetryLevel() => LevelLoader.Instance?.ReloadLevel();

    /// <summary>Pauses the level in play.</summary>
    [Wirable]
    public void PauseGame() => GameManager.Instance?.Pause();

    /// <summary>Returns from the pause to the level in play.</summary>
    [Wirable]
    public void ResumeGame() => GameManager.Instance?.Resume();

    /// <summary>Asks the host to open this level in its level editor, after this frame.</summary>
    [Wirable]
    public void EditLevel() => Engine.RequestEdit();

    /// <summary>Ends the game: the host closes the window after this frame, as its close box does.</summary>
    [Wirable]
    public void QuitGame() => Engine.RequestQuit();
}
