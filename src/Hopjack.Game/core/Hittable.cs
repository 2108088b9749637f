using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Core;

/// <summary>
/// Integer health of the creature and of every NPC. Decides whether a hit is accepted (the can-take-damage
/// flag, the invulnerability flag, or a forced hit) and tells its owner through <see cref="OnDamage"/>,
/// <see cref="OnDie"/> and <see cref="OnHeal"/>; it never acts on the scene itself. The main operations
/// are virtual and always called through their virtual entry points, so a subclass can change them.
/// </summary>
public class Hittable : Component
{
    /// <summary>Fired with this component when it dies (<see cref="CurrentHealthState"/> is already <see cref="HealthStates.Dead"/>).</summary>
    public readonly Callback<Hittable> OnDie = new();

    /// <summary>Fired with this component after a heal.</summary>
    public readonly Callback<Hittable> OnHeal = new();

    /// <summary>Fired for every accepted hit with (requested amount, damage origin), after the health was lowered.</summary>
    public readonly Callback<int, Vec3> OnDamage = new();

    [SceneField]
    private int _maxHealth;

    // Overwritten with the full health at creation.
    [SceneField]
    private int _currentHealth;

    /// <summary>Alive until death; only owners bring it back.</summary>
    public HealthStates CurrentHealthState;

    // Set to true in the first frame; the scene value only matters before then.
    [SceneField]
    private bool _canTakeDamage;

    [SceneField]
    private bool _isInvulnerable;

    /// <summary>Whether ordinary hits are accepted (see also <see cref="IsInvulnerable"/>).</summary>
    public bool CanTakeDamage => _canTakeDamage;

    /// <summary>Full health.</summary>
    public int MaxHealth => _maxHealth;

    /// <summary>Current hit points.</summary>
    public int CurrentHealth => _currentHealth;

    /// <summary>A second, independent refusal of ordinary hits.</summary>
    public bool IsInvulnerable => _isInvulnerable;

    /// <summary>Stores the state if it differs; fires nothing.</summary>
    public void SetHealthState(HealthStates state)
    {
        if (CurrentHealthState != state)
        {
            CurrentHealthState = state;
        }
    }

    /// <summary>Switches ordinary hits on or off.</summary>
    public virtual void SetCanTakeDamage(bool canTakeDamage) => _canTakeDamage = canTakeDamage;

    /// <summary>Switches the invulnerability on or off.</summary>
    public void SetInvulnerable(bool isInvulnerable) => _isInvulnerable = isInvulnerable;

    /// <summary>
    /// A hit of <paramref name="amount"/> points from <paramref name="damageOrigin"/> (world position). Amounts
    /// below 1 are refused even when forced; otherwise a refusing component (see <see cref="CanTakeDamage"/>,
    /// <see cref="IsInvulnerable"/>) takes it only when <paramref name="forceTakeDamage"/> is set. A lethal hit
    /// sets the health to 0, fires <see cref="OnDamage"/> and then dies; every accepted hit ends with
    /// <see cref="DamageFeedback"/>.
    /// </summary>
    public virtual void Damage(int amount, Vec3 damageOrigin, bool forceTakeDamage)
    {
        if (amount < 1)
        {
            return;
        }

        if (!forceTakeDamage && (!_canTakeDamage || _isInvulnerable))
        {
            return;
        }

        if (_currentHealth - amount <= 0)
        {
            _currentHealth = 0;
            OnDamage.Invoke(amount, damageOrigin);
            Die();
        }
        else
        {
            _currentHealth -= amount;
            OnDamage.Invoke(amount, damageOrigin);
        }

        DamageFeedback();
    }

    /// <summary>An ordinary hit whose origin is this object's forward direction.</summary>
    public virtual void Damage(int amount) => Damage(amount, Node.Forward, false);

    /// <summary>A hit whose origin is this object's forward direction.</summary>
    public virtual void Damage(int amount, bool forceTakeDamage) => Damage(amount, Node.Forward, forceTakeDamage);

    /// <summary>Called after every accepted hit; does nothing here.</summary>
    public virtual void DamageFeedback()
    {
    }

    /// <summary>Marks death and fires <see cref="OnDie"/>.</summary>
    public virtual void Die()
    {
        SetHealthState(HealthStates.Dead);
        OnDie.Invoke(this);
    }

    /// <summary>Kills the component whatever its flags, with a forced hit of <see cref="MaxHealth"/> + 10.</summary>
    public virtual void ForceDie() => Damage(_maxHealth + 10, true);

    /// <summary>Raises the health by <paramref name="amount"/>, up to <see cref="MaxHealth"/>; does not revive.</summary>
    public void Heal(int amount)
    {
        _currentHealth = Math.Min(_currentHealth + amount, _maxHealth);
        HealFeedback();
    }

    /// <summary>Fires <see cref="OnHeal"/>.</summary>
    public virtual void HealFeedback() => OnHeal.Invoke(this);

    /// <inheritdoc/>
    protected override void Awake() => SetupHealth();

    /// <inheritdoc/>
    protected sealed override void Start() => SetCanTakeDamage(true);

    private void SetupHealth()
    {
        _currentHealth = _maxHealth;
        SetHealthState(HealthStates.Alive);
    }
}
