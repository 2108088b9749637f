using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Projectiles;

/// <summary>
/// A bullet: a copy of a template placed at a muzzle and given an owner, it flies straight along its
/// forward axis at constant speed (game time), damages the first <see cref="Hittable"/> whose collider it
/// enters other than its owner's, and ends on a hit, after a time or after a distance, as configured.
/// Its object carries a rigid body and a trigger collider, and takes its owner's layer. Shots are taken
/// from their template's pool and go back to it when they end; so do their effects. Set up in one
/// frame, it takes its first step in the next: the firing NPC's update comes after this frame's
/// projectile updates, or the copy joins the frame's updates only once they are over.
/// </summary>
public class BaseProjectile : Component
{
    /// <summary>The tag of every projectile.</summary>
    public const string ProjectileTag = "Projectile";

    /// <summary>The projectile's body.</summary>
    public PhysicsBody? rb;

    [SceneField]
    private GameObject? _bulletVisual;

    /// <summary>Effect copied and played where the projectile hits.</summary>
    public Template<ParticleEffect>? HitFX;

    /// <summary>Effect copied and played where the projectile expires.</summary>
    public Template<ParticleEffect>? ExpireFX;

    /// <summary>Speed, units per second of game time.</summary>
    public float bulletSpeed = 10f;

    /// <summary>Damage dealt to the <see cref="Hittable"/> hit.</summary>
    public int bulletDamage = 1;

    [SceneField]
    private bool _destroyOnHit = true;

    /// <summary>Expire after <see cref="destroyTime"/>.</summary>
    public bool autoDestroyByTime;

    /// <summary>Lifetime, seconds of game time.</summary>
    public float destroyTime = 5f;

    /// <summary>Expire after <see cref="destroyDistance"/>.</summary>
    public bool autoDestroyByDistance;

    /// <summary>Travel distance limit, world units.</summary>
    public float destroyDistance = 5f;

    /// <summary>The <see cref="Hittable"/> that fired it, or whose side fired it.</summary>
    public Hittable? owner;

    private bool _initialized;

    // Set when the projectile is taken away: its object goes at the end of the frame, and until then a
    // second collider it enters in the same step (the creature's body and its wall sensor) must not count.
    private bool _spent;
    private float _distanceTravelled;
    private float _elapsedTime;
    private Vec3 _lastPosition;

    /// <summary>Whether the projectile is set up and flying.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>Distance measured since set-up, world units.</summary>
    public float DistanceTravelled => _distanceTravelled;

    /// <summary>Destroys the projectile after a hit.</summary>
    protected bool DestroyOnHit => _destroyOnHit;

    /// <summary>Gives the projectile its owner and starts its flight from where it stands.</summary>
    public virtual void SetupProjectile(Hittable? owner)
    {
        SetOwner(owner);
        _lastPosition = Node.Position;
        _initialized = true;
        _spent = false;
    }

    /// <summary>Sets the owner and moves the projectile onto the owner's layer.</summary>
    public virtual void SetOwner(Hittable? owner)
    {
        this.owner = owner;
        if (owner.IsAlive())
        {
            GameObject.Layer = owner.GameObject.Layer;
        }
    }

    /// <summary>Returns the projectile to its unfired condition (its layer stays).</summary>
    public void ResetProjectile()
    {
        _initialized = false;
        if (rb.IsAlive())
        {
            rb.Velocity = Vec3.Zero;
            rb.AngularVelocity = Vec3.Zero;
        }

        _distanceTravelled = 0f;
        _elapsedTime = 0f;
        owner = null;
        _spent = false;
    }

    /// <summary>Removes the projectile's object at the end of the frame (a pooled one goes back to its pool).</summary>
    public void DestroyBullet()
    {
        _spent = true;
        Engine.Despawn(GameObject);
    }

    /// <summary>Hides the visible part.</summary>
    public void HideVisual()
    {
        if (_bulletVisual.IsAlive())
        {
            _bulletVisual.SetActive(false);
        }
    }

    /// <summary>Whether a contact with <paramref name="other"/> (part of the object whose body it rides on) is ignored: the owner, other projectiles, and the creature for a projectile on the player layer.</summary>
    public bool IsIgnoreCase(Collider other)
    {
        GameObject go = UtilClass.ObjectOf(other);
        if (owner.IsAlive() && owner.GameObject == go)
        {
            return true;
        }

        if (go.CompareTag(ProjectileTag))
        {
            return true;
        }

        return go.CompareTag(LevelController.PlayerTag) && GameManager.Instance is { } gm && GameObject.Layer == gm.playerLayer.LayerIndex;
    }

    /// <summary>Plays a copy of the hit effect where the projectile is.</summary>
    public void ShowHitFX() => PlayEffect(HitFX);

    /// <summary>Plays a copy of the expiry effect where the projectile is.</summary>
    public void ShowExpireFX() => PlayEffect(ExpireFX);

    /// <summary>Moves the projectile along its forward axis by one frame of game time.</summary>
    public void MoveBullet() => Node.Position += Node.Forward * (bulletSpeed * Time.DeltaTime);

    /// <inheritdoc/>
    protected override void Update() => Step();

    /// <summary>The per-frame step: the distance and time limits (measured before this frame's move), then the move.</summary>
    protected virtual void Step()
    {
        if (!_initialized)
        {
            return;
        }

        if (autoDestroyByDistance)
        {
            Vec3 p = Node.Position;
            _distanceTravelled += Vec3.Distance(_lastPosition, p);
            _lastPosition = p;
            if (_distanceTravelled > destroyDistance)
            {
                OnReachMaxDistance();
                return;
            }
        }

        if (autoDestroyByTime)
        {
            _elapsedTime += Time.DeltaTime;
            if (_elapsedTime > destroyTime)
            {
                OnReachMaxDuration();
                return;
            }
        }

        MoveBullet();
    }

    /// <summary>After a hit: destroys the projectile when it is set to.</summary>
    protected virtual void OnHit()
    {
        if (_destroyOnHit)
        {
            DestroyBullet();
        }
    }

    /// <summary>The distance limit was passed: expiry effect and destruction.</summary>
    protected virtual void OnReachMaxDistance()
    {
        ShowExpireFX();
        DestroyBullet();
    }

    /// <summary>The time limit was passed: expiry effect and destruction.</summary>
    protected virtual void OnReachMaxDuration()
    {
        ShowExpireFX();
        DestroyBullet();
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other) => OnProjectileTrigger(other);

    /// <summary>
    /// Entering a volume: unless ignored, shows the hit effect, damages the <see cref="Hittable"/> there
    /// (not forced) and counts as a hit; a collider without one (a wall) is a hit too. A projectile without
    /// an owner, or reaching its owner's health through another collider, damages nothing and flies on.
    /// </summary>
    protected virtual void OnProjectileTrigger(Collider other)
    {
        if (_spent || IsIgnoreCase(other))
        {
            return;
        }

        ShowHitFX();
        Hittable? h = UtilClass.ObjectOf(other).GetComponent<Hittable>();
        if (h.IsAlive())
        {
            if (!owner.IsAlive() || owner == h)
            {
                return;
            }

            h.Damage(bulletDamage, Node.Position, false);
        }

        OnHit();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!rb.IsAlive())
        {
            rb = GetComponent<PhysicsBody>();
        }

        // One copy of each effect per round, ready before the first hit or expiry.
        PrewarmEffect(HitFX);
        PrewarmEffect(ExpireFX);
    }

    /// <summary>Parks <paramref name="count"/> copies of <paramref name="template"/> in its pool, when there is a template.</summary>
    protected void PrewarmEffect(Template? template, int count = 1)
    {
        if (template is not null)
        {
            Engine.Prewarm(template, count);
        }
    }

    private void PlayEffect(Template<ParticleEffect>? fx)
    {
        if (fx is null)
        {
            return;
        }

        ParticleEffect copy = Engine.Spawn(fx, Node.Position, Quat.Identity);
        copy.Play();
    }
}
