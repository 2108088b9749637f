using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Projectiles;

/// <summary>
/// An explosive round: a projectile that, when its travel distance runs out, when it hits, or either
/// (<see cref="ExplosionTriggers"/>), stops, hides, shows its blast range on the ground, counts down and
/// explodes, damaging every living <see cref="Hittable"/> within range (its owner too), optionally only
/// those it has a clear line to, and throwing the loose props in range (dynamic bodies on the push layers,
/// such as a crate with a dynamic body) away from its centre. The range indicator goes with the round: destroyed at the explosion,
/// and with the round when a contact ends it first.
/// </summary>
public sealed class ExplosiveProjectile : BaseProjectile
{
    [SceneField]
    private Template<RangeFeedback>? _rangeFeedbackTemplate;

    [SceneField]
    private float _explosionRange;

    [SceneField]
    private int _explosionDamage;

    [SceneField]
    private float _explosionDelay;

    [SceneField]
    private ExplosionTriggers _explosionTrigger = ExplosionTriggers.Distance;

    [SceneField]
    private bool _checkVisionToExplosionTargets;

    [SceneField]
    private ParticleEffect? _explosionFX;

    [SceneField]
    private LayerBits _explosionLayerMask;

    // The push on loose props: the force at the centre (it falls off to nothing at the edge of the range),
    // how far below the centre it seems to come from (so that a prop is lifted as well as thrown), and the
    // layers whose dynamic bodies it pushes. No force, or no layers, pushes nothing.
    [SceneField, SceneRange(0, 1e6)]
    private float _blastForce;

    [SceneField, SceneRange(0, 100)]
    private float _blastLift;

    [SceneField]
    private LayerBits _blastPushLayerMask;

    /// <summary>Fired when the round goes off, once.</summary>
    public WiredEvent OnExplode = new();

    private RangeFeedback? _rangeFeedback;
    private float _explosionDelayElapsed;
    private bool _startCountDown;
    private bool _isExploding;
    private RaycastHit _hit;
    private Ray _ray;
    // Room for the characters of a crowd in the blast: a round is pooled, so each copy sizes its own once.
    private const int CrowdInRange = 64;
    private readonly List<Collider> _blastColliders = new(CrowdInRange);
    private readonly List<Hittable> _blastTargets = new(CrowdInRange);
    private readonly List<PhysicsBody> _pushed = new(CrowdInRange);

    /// <summary>What starts the countdown.</summary>
    public enum ExplosionTriggers
    {
        /// <summary>Reaching the travel distance limit.</summary>
        Distance = 0,

        /// <summary>Hitting something.</summary>
        Hit = 1,

        /// <summary>Whichever comes first.</summary>
        Distance_and_Hit = 2,
    }

    /// <summary>Whether the countdown has started.</summary>
    public bool IsCountingDown => _startCountDown;

    /// <summary>Whether the round has exploded.</summary>
    public bool IsExploding => _isExploding;

    /// <summary>The placed range indicator, or null.</summary>
    public RangeFeedback? RangeIndicator => _rangeFeedback.IsAlive() ? _rangeFeedback : null;

    /// <summary>The layers the blast searches (extended by <see cref="SetOwner"/>).</summary>
    public LayerBits ExplosionLayerMask => _explosionLayerMask;

    /// <inheritdoc/>
    public override void SetOwner(Hittable? owner)
    {
        base.SetOwner(owner);
        if (owner.IsAlive() && GameManager.Instance is { } gm)
        {
            int layer = owner.GameObject.Layer;
            if (layer == gm.npcLayer.LayerIndex || layer == gm.playerLayer.LayerIndex)
            {
                _explosionLayerMask = _explosionLayerMask | gm.npcLayer.Mask | gm.playerLayer.Mask;
            }
        }
    }

    /// <summary>Stops the round, hides it and places the range indicator on the ground (height 0.1); a second call does nothing.</summary>
    public void StartCountDown()
    {
        if (_startCountDown)
        {
            return;
        }

        HideVisual();
        _startCountDown = true;
        if (_rangeFeedbackTemplate is not null)
        {
            Vec3 p = Node.Position;
            _rangeFeedback = Engine.Spawn(_rangeFeedbackTemplate, new Vec3(p.X, 0.1f, p.Z), Quat.Identity);
            _rangeFeedback.SetRange(_explosionRange);
        }
    }

    /// <summary>Advances the countdown by one frame of game time and explodes when it is over.</summary>
    public void UpdateExplosionDelay()
    {
        _explosionDelayElapsed += Time.DeltaTime;
        if (_explosionDelayElapsed >= _explosionDelay && !_isExploding)
        {
            Explode();
        }
    }

    /// <summary>Damages every target in range once per collider found, plays the blast, removes the indicator, and goes 1 s later.</summary>
    public void Explode()
    {
        if (_isExploding)
        {
            return;
        }

        _isExploding = true;
        List<Hittable> targets = GetHittableInRange(_explosionRange);
        Vec3 p = Node.Position;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].IsAlive())
            {
                targets[i].Damage(_explosionDamage, p, false);
            }
        }

        targets.Clear();
        PushLooseProps(p);
        if (_explosionFX.IsAlive())
        {
            _explosionFX.Play();
            // The blast plays out on its own and comes back to its round (or goes, for a round no pool holds).
            _explosionFX.Node.Detach();
            Engine.Despawn(_explosionFX.GameObject, 4f);
        }

        DestroyIndicator();
        OnExplode.Invoke();
        Engine.Despawn(GameObject, 1f);
    }

    /// <summary>
    /// Throws every dynamic body with a collider on the push layers within the blast range away from
    /// <paramref name="centre"/>, once per body however many colliders it has.
    /// </summary>
    public void PushLooseProps(Vec3 centre)
    {
        if (_blastForce <= 0f || _blastPushLayerMask == LayerBits.None)
        {
            return;
        }

        Engine.GetSystem<PhysicsWorld>().OverlapSphere(centre, _explosionRange, _blastPushLayerMask, _blastColliders);
        for (int i = 0; i < _blastColliders.Count; i++)
        {
            PhysicsBody? body = _blastColliders[i].AttachedBody;
            if (body is { Motion: BodyMotion.Dynamic } && !_pushed.Contains(body))
            {
                _pushed.Add(body);
                body.AddExplosionForce(_blastForce, centre, _explosionRange, _blastLift);
            }
        }

        _blastColliders.Clear();
        _pushed.Clear();
    }

    /// <summary>
    /// The living <see cref="Hittable"/>s whose colliders (triggers included) lie within <paramref name="explosionRange"/>
    /// on the blast layers, once per collider, in the order found. The list is the round's own, reused.
    /// </summary>
    public List<Hittable> GetHittableInRange(float explosionRange)
    {
        _blastTargets.Clear();
        Engine.GetSystem<PhysicsWorld>().OverlapSphere(Node.Position, explosionRange, _explosionLayerMask, _blastColliders, includeTriggers: true);
        for (int i = 0; i < _blastColliders.Count; i++)
        {
            Hittable? h = _blastColliders[i].GameObject.GetComponent<Hittable>();
            if (h.IsAlive() && !IsIgnoreCase(h))
            {
                _blastTargets.Add(h);
            }
        }

        _blastColliders.Clear();
        return _blastTargets;
    }

    /// <summary>Whether the blast spares <paramref name="hittable"/>: dead, or out of sight when sight is checked.</summary>
    public bool IsIgnoreCase(Hittable hittable)
    {
        if (hittable.CurrentHealthState == HealthStates.Dead)
        {
            return true;
        }

        return _checkVisionToExplosionTargets && !CanSeeTarget(hittable.GameObject);
    }

    /// <summary>
    /// Whether a ground-level ray from the round toward <paramref name="target"/>, as long as the blast range and
    /// against the NPC and player layers, hits the target first: another character in front shields it, walls do not.
    /// </summary>
    public bool CanSeeTarget(GameObject target)
    {
        Vec3 dir = target.Node.Position - Node.Position;
        dir.Y = 0f;
        _ray = new Ray(Node.Position, dir);
        LayerBits layers = GameManager.Instance is { } gm ? gm.npcLayer.Mask | gm.playerLayer.Mask : LayerBits.None;
        bool any = Engine.GetSystem<PhysicsWorld>().Raycast(_ray, out _hit, _explosionRange, layers);
        return any && UtilClass.BelongsTo(_hit.Collider, target);
    }

    /// <inheritdoc/>
    protected override void Step()
    {
        if (!_startCountDown)
        {
            base.Step();
            if (!_startCountDown)
            {
                return;
            }
        }

        // Counting down: the round no longer moves or ages.
        UpdateExplosionDelay();
    }

    /// <inheritdoc/>
    protected override void OnHit()
    {
        if (_explosionTrigger is ExplosionTriggers.Hit or ExplosionTriggers.Distance_and_Hit)
        {
            StartCountDown();
        }
        else if (DestroyOnHit)
        {
            DestroyBullet();
        }
    }

    /// <inheritdoc/>
    protected override void OnReachMaxDistance()
    {
        if (_explosionTrigger is ExplosionTriggers.Distance or ExplosionTriggers.Distance_and_Hit)
        {
            StartCountDown();
        }
        else
        {
            ShowExpireFX();
            DestroyBullet();
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        PrewarmEffect(_rangeFeedbackTemplate);
    }

    /// <inheritdoc/>
    // The indicator goes with its round, however the round ends (back to its pool, or destroyed).
    protected override void OnDisable() => DestroyIndicator();

    /// <inheritdoc/>
    protected override void OnDestroy() => DestroyIndicator();

    private void DestroyIndicator()
    {
        if (_rangeFeedback.IsAlive())
        {
            Engine.Despawn(_rangeFeedback.GameObject);
        }

        _rangeFeedback = null;
    }
}
