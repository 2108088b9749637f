using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// The creature's health as a row of pips: pip i is filled while the creature has more than i hits
/// left, and drawn empty once that hit is taken; pips past the creature's most health are hidden. The
/// row follows the creature's hits, heals and death as they happen. The pips, in order from the left,
/// and their two colours are scene data, so a creature with more health only needs more pips.
/// </summary>
public sealed class HealthPips : Component
{
    [SceneField]
    private List<UIImage> _pips = [];

    [SceneField]
    private Rgba _fullColor = new(0.94f, 0.44f, 0.42f);

    [SceneField]
    private Rgba _emptyColor = new(0.85f, 0.81f, 0.77f);

    private Hittable? _health;
    private readonly Action<int, Vec3> _onDamage;
    private readonly Action<Hittable> _onHealthChanged;

    /// <summary>Creates the component (the scene loader does).</summary>
    public HealthPips()
    {
        _onDamage = (_, _) => Show();
        _onHealthChanged = _ => Show();
    }

    /// <summary>The number of pips drawn filled.</summary>
    public int FilledPips { get; private set; }

    /// <summary>The pips, from the left.</summary>
    public IReadOnlyList<UIImage> Pips => _pips;

    /// <inheritdoc/>
    protected override void Start()
    {
        _health = LevelController.Player?.Hittable;
        if (_health is not null)
        {
            _health.OnDamage.Subscribe(_onDamage);
            _health.OnHeal.Subscribe(_onHealthChanged);
            _health.OnDie.Subscribe(_onHealthChanged);
        }

        Show();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_health is not null)
        {
            _health.OnDamage.Unsubscribe(_onDamage);
            _health.OnHeal.Unsubscribe(_onHealthChanged);
            _health.OnDie.Unsubscribe(_onHealthChanged);
        }
    }

    private void Show()
    {
        Hittable? health = _health.IsAlive() ? _health : null;
        int left = health is null ? 0 : Math.Max(0, health.CurrentHealth);
        int most = health?.MaxHealth ?? 0;
        int filled = 0;
        for (int i = 0; i < _pips.Count; i++)
        {
            UIImage pip = _pips[i];
            if (!pip.IsAlive())
            {
                continue;
            }

            pip.GameObject.SetActive(i < most);
            pip.Color = i < left ? _fullColor : _emptyColor;
            filled += i < left && i < most ? 1 : 0;
        }

        FilledPips = filled;
    }
}
