using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// The pause window's list of the levels reached so far: each time the game pauses it lays out one button
/// per level from the first up to the highest reached, numbered as the level badge numbers them (the
/// opening level at index 0 shows <c>_openingLabel</c>, the next ones 1, 2, ...), in centred rows of
/// <c>_columns</c> from the top of <c>_content</c>; a click loads that level behind the fade window. Each
/// button's <c>_starsLabel</c> child shows the level's best stars ("★★☆"), and <c>_total</c> the stars
/// earned over the whole list out of all it gives ("★ 14 / 36").
/// </summary>
public sealed class PauseLevelList : Component
{
    [SceneField]
    private Template? _buttonTemplate;

    [SceneField]
    private UIRect? _content;

    // Optional: the list's caption, shown only while the list has buttons.
    [SceneField]
    private GameObject? _title;

    // The button of the list's first entry, the opening level (the tutorial) that the count starts after.
    [SceneField]
    private string _openingLabel = "T";

    // The name of the button template's child that shows the level's best stars.
    [SceneField]
    private string _starsLabel = "Stars";

    // Optional: the stars earned over the whole list.
    [SceneField]
    private UIText? _total;

    [SceneField]
    private int _columns = 4;

    [SceneField]
    private Vec2 _spacing = new(24f, 24f);

    private readonly List<GameObject> _buttons = [];
    private readonly Action<GameStates, GameStates> _onGameStateChanged;

    /// <summary>Creates the component (the scene loader does).</summary>
    public PauseLevelList() => _onGameStateChanged = OnGameStateChanged;

    /// <summary>The buttons laid out for the current pause, first level first.</summary>
    public IReadOnlyList<GameObject> Buttons => _buttons;

    /// <summary>Lays the buttons out again for the levels reached now.</summary>
    public void Rebuild()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            Engine.DestroyImmediate(_buttons[i]);
        }

        _buttons.Clear();
        LevelLoader? loader = LevelLoader.Instance;
        ShowTotal(loader);
        if (loader is null || _buttonTemplate is null || !_content.IsAlive())
        {
            ShowTitle();
            return;
        }

        int last = Math.Min(Math.Max(loader.ReachedIndex, loader.CurrentLevelIndex), loader.Levels.Count - 1);
        int columns = Math.Max(1, _columns);
        for (int index = 0; index <= last; index++)
        {
            GameObject button = Engine.Instantiate(_buttonTemplate, _content.Node);
            _buttons.Add(button);
            if (button.GetComponent<UIRect>() is { } rect)
            {
                Vec2 size = rect.SizeDelta;
                int row = index / columns;
                int column = index % columns;

                // Each row is centred, the last one too when it is short.
                int inRow = Math.Min(columns, last + 1 - (row * columns));
                float rowWidth = (inRow * size.X) + ((inRow - 1) * _spacing.X);
                rect.Set(
                    new Vec2(0.5f, 1f),
                    new Vec2(0f, 1f),
                    new Vec2((-rowWidth / 2f) + (column * (size.X + _spacing.X)), -row * (size.Y + _spacing.Y)),
                    size);
            }

            if (button.GetComponentInChildren<UIText>() is { } label)
            {
                label.Text = index == 0 ? _openingLabel : index.ToString(CultureInfo.InvariantCulture);
            }

            if (button.Node.Find(_starsLabel)?.GameObject.GetComponent<UIText>() is { } stars)
            {
                stars.Text = StarText.Row(BestResults.StarsOf(Engine.Settings, loader.Levels[index]));
            }

            int chosen = index;
            button.GetComponent<UIButton>()?.OnClick.AddListener(() => LevelLoader.Instance?.PlayLevel(chosen));
        }

        ShowTitle();
    }

    /// <inheritdoc/>
    protected override void Awake() => GameManager.OnGameStateChanged.Subscribe(_onGameStateChanged);

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnGameStateChanged.Unsubscribe(_onGameStateChanged);

    private void ShowTotal(LevelLoader? loader)
    {
        if (!_total.IsAlive())
        {
            return;
        }

        IReadOnlyList<string> levels = loader?.Levels ?? [];
        _total.Text = levels.Count == 0 ? ""
            : string.Create(CultureInfo.InvariantCulture, $"{StarText.Earned} {BestResults.TotalStars(Engine.Settings, levels)} / {levels.Count * BestResults.MaxStars}");
    }

    // A scene opened without the loader has no levels to list: no caption over an empty space.
    private void ShowTitle()
    {
        if (_title.IsAlive())
        {
            _title.SetActive(_buttons.Count > 0);
        }
    }

    private void OnGameStateChanged(GameStates last, GameStates now)
    {
        if (now == GameStates.Pause)
        {
            Rebuild();
        }
    }
}
