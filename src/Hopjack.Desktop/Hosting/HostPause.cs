using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The host's one way into the game's pause: Esc and the window losing focus both come here, so
/// they always give the same pause (the pause window, with the player choosing when to resume).
/// </summary>
internal sealed class HostPause(Engine engine)
{
    /// <summary>Pauses a level in play; in any other state (a menu, a won or failed level, already paused) it does nothing.</summary>
    public void RequestPause()
    {
        if (GameManager.Instance is { } manager && GameManager.CurrentGameState == GameStates.Playing)
        {
            manager.ChangeGameState(GameStates.Pause);
            engine.Time.TimeScale = 0f;
        }
    }
}
