using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Game.UI;

/// <summary>
/// Shows each game state's window: on every change of state it fades out the window of the state that
/// ended, then fades in the window of the state that began. A state without a window is skipped.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>The window of each game state; a state may have none.</summary>
    public UIWindowsDictionary UIWindowsDictionary = new();

    private readonly Action<GameStates, GameStates> _gameStateChanged;

    /// <summary>Creates the component (the scene loader does).</summary>
    public UIController() => _gameStateChanged = GameStateChanged;

    /// <summary>Fades out the window of <paramref name="lastState"/>, then fades in that of <paramref name="newState"/>.</summary>
    public void GameStateChanged(GameStates lastState, GameStates newState)
    {
        UIWindowsDictionary ??= new();
        if (UIWindowsDictionary.TryGetValue(lastState, out UIWindow? last) && last.IsAlive())
        {
            last.HideWindow(-1f, false);
        }

        if (UIWindowsDictionary.TryGetValue(newState, out UIWindow? next) && next.IsAlive())
        {
            next.ShowWindow(-1f, false);
        }
    }

    /// <inheritdoc/>
    protected override void Awake() => GameManager.OnGameStateChanged.Subscribe(_gameStateChanged);

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnGameStateChanged.Unsubscribe(_gameStateChanged);
}
