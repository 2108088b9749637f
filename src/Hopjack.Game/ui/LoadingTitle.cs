using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// The game's title on the loading screen. It belongs to the wait, not to play: it shows while the game
/// starts and while the fade window covers the screen for a load, and it is gone the moment a level
/// becomes active, before that level's first frame lets the player act; the cover then fades out alone.
/// On its own canvas group, which ignores the fade window's: while the loader scene is active (the first
/// load, which the fade window does not cover) it is shown over the loader's plain screen, later it fades
/// in with the window.
/// </summary>
public sealed class LoadingTitle : Component
{
    [SceneField]
    private CanvasGroup? _group;

    [SceneField]
    private UIWindow? _window;

    private bool _waiting = true;
    private readonly Action<Scene, Scene> _onActiveSceneChanged;
    private readonly Action _onWindowSettled;

    /// <summary>Creates the component (the scene loader does).</summary>
    public LoadingTitle()
    {
        _onActiveSceneChanged = (_, scene) =>
        {
            if (scene.Name != LevelLoader.LoaderSceneName)
            {
                _waiting = false;
                Show();
            }
        };
        _onWindowSettled = () => _waiting = true;
    }

    /// <summary>The title's opacity on screen, 0..1.</summary>
    public float Alpha => _group.IsAlive() ? _group.Alpha : 0f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        Engine.Scenes.ActiveSceneChanged.Subscribe(_onActiveSceneChanged);
        if (_window.IsAlive())
        {
            // Once the window has fully covered or uncovered the screen, the next cover is a wait again.
            _window.OnCompletedFadeInEvent.Subscribe(_onWindowSettled);
            _window.OnCompletedFadeOutEvent.Subscribe(_onWindowSettled);
        }

        Show();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => Show();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Engine.Scenes.ActiveSceneChanged.Unsubscribe(_onActiveSceneChanged);
        if (_window.IsAlive())
        {
            _window.OnCompletedFadeInEvent.Unsubscribe(_onWindowSettled);
            _window.OnCompletedFadeOutEvent.Unsubscribe(_onWindowSettled);
        }
    }

    private void Show()
    {
        if (!_group.IsAlive())
        {
            return;
        }

        float cover = _window.IsAlive() && _window.CanvasGroup is { } g ? g.Alpha : 0f;
        bool onLoader = Engine.Scenes.ActiveScene.Name == LevelLoader.LoaderSceneName;
        _group.Alpha = !_waiting ? 0f : onLoader ? 1f : cover;
    }
}
