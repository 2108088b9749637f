using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// The win window's account of the win, read from the level's judged <see cref="LevelController.Score"/> when
/// the game enters <see cref="GameStates.Win"/>: the earned stars drop into their slots one after another
/// (each firing its <see cref="WinStar.OnShown"/>, the star's sound), the time and the hits taken are written
/// with the goal each star asks for (in <c>_metColor</c> when it was met, <c>_missedColor</c> when not), and
/// "new best" shows once the stars are in when the win became the level's best; otherwise the standing best
/// is named. The stars keep their pace in real time, whatever the game's time scale.
/// </summary>
public sealed class WinSummary : Component
{
    [SceneField]
    private List<WinStar> _stars = [];

    [SceneField]
    private UIText? _timeText;

    [SceneField]
    private UIText? _hitsText;

    // Shown once the stars are in, when the win beat the stored best (or was the level's first).
    [SceneField]
    private GameObject? _newBest;

    // Names the standing best when the win did not beat it.
    [SceneField]
    private UIText? _bestText;

    [SceneField]
    private Rgba _metColor = new(0.24f, 0.26f, 0.31f);

    [SceneField]
    private Rgba _missedColor = new(0.6f, 0.62f, 0.67f);

    // Real seconds from the win to the first star, about the window's fade-in.
    [SceneField, SceneRange(0, 100)]
    private float _firstStarDelay = 0.5f;

    [SceneField, SceneRange(0, 100)]
    private float _starInterval = 0.3f;

    [SceneField, SceneRange(0.01, 100)]
    private float _starDuration = 0.35f;

    // How far above its slot a star starts its drop, canvas units.
    [SceneField, SceneRange(0, 10000)]
    private float _dropHeight = 90f;

    private readonly Action<GameStates, GameStates> _onGameStateChanged;
    private Vec2[] _restPositions = [];
    private Rgba[] _fillColors = [];
    private int _earned;
    private int _shown;
    private bool _showNewBest;

    // Real seconds since the win while the stars come in; below 0 when idle. A double, so that frames of
    // 1/60 s add up to the times set (48 of them make 0.8 s, where a float sum falls a hair short).
    private double _elapsed = -1;

    /// <summary>Creates the component (the scene loader does).</summary>
    public WinSummary() => _onGameStateChanged = OnGameStateChanged;

    // Fills the window in for score against goals, with the standing best, and starts the stars.
    private void Show(LevelScore score, StarThresholds goals, LevelScore? previousBest, bool isNewBest)
    {
        _earned = Math.Clamp(score.Stars, 0, _stars.Count);
        _shown = 0;
        _showNewBest = isNewBest;
        _elapsed = 0;
        HideStars();
        SetActive(_newBest, false);

        if (_timeText.IsAlive())
        {
            bool met = goals.MeetsTime(score.Tenths);
            _timeText.Text = string.Create(CultureInfo.InvariantCulture, $"Time {score.Tenths / 10}.{score.Tenths % 10} s  \u00b7  {StarText.Earned} within {goals.Seconds:0.#} s");
            _timeText.Color = met ? _metColor : _missedColor;
        }

        if (_hitsText.IsAlive())
        {
            bool met = goals.MeetsHits(score.Hits);
            // One string per win: the goal's words go straight into it rather than through a string of their own.
            _hitsText.Text = goals.Hits == 0
                ? string.Create(CultureInfo.InvariantCulture, $"Hits taken {score.Hits}  \u00b7  {StarText.Earned} with none")
                : string.Create(CultureInfo.InvariantCulture, $"Hits taken {score.Hits}  \u00b7  {StarText.Earned} with {goals.Hits} or fewer");
            _hitsText.Color = met ? _metColor : _missedColor;
        }

        if (_bestText.IsAlive())
        {
            _bestText.Text = !isNewBest && previousBest is { } best
                ? string.Create(CultureInfo.InvariantCulture, $"Best {StarText.Row(best.Stars)}  {best.Tenths / 10}.{best.Tenths % 10} s")
                : "";
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _restPositions = new Vec2[_stars.Count];
        _fillColors = new Rgba[_stars.Count];
        for (int i = 0; i < _stars.Count; i++)
        {
            if (_stars[i].fill is { } fill && fill.IsAlive())
            {
                _restPositions[i] = fill.UIRect.AnchoredPosition;
                _fillColors[i] = fill.Color;
            }
        }

        HideStars();
        SetActive(_newBest, false);
        GameManager.OnGameStateChanged.Subscribe(_onGameStateChanged);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnGameStateChanged.Unsubscribe(_onGameStateChanged);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_elapsed < 0)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        for (int i = 0; i < _earned; i++)
        {
            // Stars start in order: once one has not, neither have the ones after it.
            double start = _firstStarDelay + (i * (double)_starInterval);
            if (_elapsed < start)
            {
                break;
            }

            if (i == _shown)
            {
                _shown++;
                _stars[i].OnShown.Invoke();
            }

            Place(i, (float)Math.Min(1.0, (_elapsed - start) / _starDuration));
        }

        double end = _firstStarDelay + (Math.Max(0, _earned - 1) * (double)_starInterval) + _starDuration;
        if (_elapsed >= end)
        {
            SetActive(_newBest, _showNewBest);
            _elapsed = -1;
        }
    }

    // Star i at progress 0..1 of its drop: it fades in from above its slot and lands with a small bounce.
    private void Place(int i, float progress)
    {
        if (_stars[i].fill is not { } fill || !fill.IsAlive())
        {
            return;
        }

        fill.Color = _fillColors[i].WithAlpha(_fillColors[i].A * Math.Min(1f, progress * 2f));
        fill.UIRect.AnchoredPosition = _restPositions[i] + new Vec2(0f, _dropHeight * (1f - BackOut(progress)));
    }

    private void HideStars()
    {
        for (int i = 0; i < _stars.Count && i < _fillColors.Length; i++)
        {
            if (_stars[i].fill is { } fill && fill.IsAlive())
            {
                fill.Color = _fillColors[i].WithAlpha(0f);
                fill.UIRect.AnchoredPosition = _restPositions[i];
            }
        }
    }

    private void OnGameStateChanged(GameStates last, GameStates now)
    {
        if (now == GameStates.Win && GameManager.Instance?.CurrentLevel is { Score: { } score } level)
        {
            Show(score, level.StarThresholds, level.PreviousBest, level.IsNewBest);
        }
    }

    // An ease that runs past its end and settles back: the star overshoots its slot a little and lands.
    private static float BackOut(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + (c3 * u * u * u) + (c1 * u * u);
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target.IsAlive())
        {
            target.SetActive(active);
        }
    }
}
