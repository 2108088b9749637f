using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// Fills a bar with the share of the level's enemies killed so far. It follows the level that was
/// running when gameplay started, and stays empty in levels that began with fewer than 3 enemies (and in
/// the first 0.5 s of every level, before the enemies are counted). The bar never leaves 0..1, even when
/// an NPC joins the roster after the count. A won level fills it: the guard the creature rides at the
/// win is still on the roster, yet nobody is left to fight.
/// </summary>
public sealed class LevelProgressBar : Component
{
    /// <summary>The bar's fill image.</summary>
    public UIImage? fillImage;

    private LevelController? _levelController;

    // A factor of the smoothing time: smoothing time = this × the real frame time.
    [SceneField]
    private float _smoothVelocity = 0.006f;

    private float _currentVelocity;

    private readonly Action _onGameplayStart;

    /// <summary>Creates the component (the scene loader does).</summary>
    public LevelProgressBar() => _onGameplayStart = OnGameplayStart;

    /// <summary>The bar's fill, 0..1; 0 without a fill image.</summary>
    public float FillAmount => fillImage.IsAlive() ? fillImage.FillAmount : 0f;

    /// <inheritdoc/>
    protected override void Awake() => GameManager.OnGameplayStart.Subscribe(_onGameplayStart);

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        LevelController? level = _levelController.IsAlive() ? _levelController : null;
        if (level is null || level.EnemiesCount < 3 || !fillImage.IsAlive())
        {
            return;
        }

        float goal = GameManager.CurrentGameState == GameStates.Win
            ? 1f
            : Math.Clamp(1f - ((float)level.EnemiesRemaining / level.EnemiesCount), 0f, 1f);
        float fill = Smooth.Damp(fillImage.FillAmount, goal, ref _currentVelocity, _smoothVelocity * Time.UnscaledDeltaTime, Time.DeltaTime);
        fillImage.FillAmount = Math.Clamp(fill, 0f, 1f);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnGameplayStart.Unsubscribe(_onGameplayStart);

    private void OnGameplayStart()
    {
        if (fillImage.IsAlive())
        {
            fillImage.FillAmount = 0f;
        }

        _levelController = GameManager.Instance?.CurrentLevel;
    }
}
