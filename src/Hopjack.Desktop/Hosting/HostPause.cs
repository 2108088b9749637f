using Hopjack.Game.Core;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The host's one way into the game's pause: Esc and the window losing focus both come here, so
/// they always give the same pause (the pause window, with the player choosing when to resume).
/// </summary>
internal sealed class HostPause
{
    /// <summary>Pauses a level in play; in any other state (a menu, a won or failed level, already paused) it does nothing.</summary>
    public void RequestPause() => GameManager.Instance?.Pause();

    /// <summary>Esc: pauses a level in play and resumes a paused one; other states ignore it.</summary>
    public void TogglePause() => GameManager.Instance?.TogglePause();
}
