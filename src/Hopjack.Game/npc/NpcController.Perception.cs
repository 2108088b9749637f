using Hopjack.Game.Core;
using Hopjack.Game.Projectiles;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;

namespace Hopjack.Game.Npc;

// What the NPC fights: the periodic candidate search, the per-frame choice of the nearest visible
// candidate, the sight test, and the spot reaction.
public partial class NpcController
{
    /// <summary>The tag of every projectile.</summary>
    public const string ProjectileTag = BaseProjectile.ProjectileTag;

    private const float RadToDeg = 57.29578f;

    // A projectile's collider is a trigger: the sight ray sees triggers so that the rule for projectiles applies.
    private const bool SightSeesTriggers = true;

    // Room for the characters of a crowd in sight range: a search that fills it further grows it once and keeps it.
    private readonly List<Collider> _overlapResults = new(CrowdInRange);
    private PhysicsWorld? _physics;

    /// <summary>The nearest visible candidate of the last evaluation, or null.</summary>
    public Hittable? GetTarget() => _currentTarget.IsAlive() ? _currentTarget : null;

    /// <summary>
    /// Sizes the candidate list for <paramref name="roster"/> NPCs once the level knows its own: ridden, an
    /// NPC takes every other one as a candidate, and a list grown then would grow in the middle of a fight.
    /// </summary>
    public void MakeRoomForTargets(int roster) => _nearbyTargets.EnsureCapacity(roster);

    /// <summary>(Re)starts the target search: the first pass runs at once, the next ones every <c>_checkRate</c> seconds of game time.</summary>
    protected void FindTarget()
    {
        if (!this.IsAlive())
        {
            return;
        }

        targetRoutine.Running = false;
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        targetRoutine.Started = true;
        targetRoutine.Running = true;
        CoFindTarget();
    }

    /// <summary>One pass of the search: gathers the candidates, then waits <c>_checkRate</c> seconds before the next pass.</summary>
    protected void CoFindTarget()
    {
        if (_isRunningAway || _currentState == NpcState.Scared)
        {
            targetRoutine.Running = false;
            return;
        }

        _nearbyTargets.Clear();
        GameManager? gm = GameManager.Instance;
        float y = Node.Position.Y;
        if (_currentState == NpcState.Possessed)
        {
            List<NpcController>? roster = gm?.CurrentLevel?.EnemiesList;
            if (roster is not null)
            {
                for (int i = 0; i < roster.Count; i++)
                {
                    NpcController other = roster[i];
                    if (!other.IsAlive() || other.GameObject == GameObject)
                    {
                        continue;
                    }

                    Hittable? h = other.Hittable;
                    if (h.IsAlive() && MathF.Abs(y - other.Node.Position.Y) <= _maxVerticalDistance)
                    {
                        _nearbyTargets.Add(h);
                    }
                }

                _targetIsCloseEnough = true;
            }
            else
            {
                _targetIsCloseEnough = false;
            }
        }
        else
        {
            LayerBits layer = gm is null ? LayerBits.None : (_currentState == NpcState.Free ? gm.playerLayer.Mask : gm.npcLayer.Mask);
            Physics.OverlapSphere(Node.Position, _detectionRange, layer, _overlapResults);
            if (_overlapResults.Count == 0)
            {
                // The next target found starts a new first attack with a new spot delay.
                _targetIsCloseEnough = false;
                _hasFirstAttack = true;
                _spotDelayElapsedTime = 0f;
            }
            else
            {
                NpcController? possessed = PlayerPossessedNpc();
                bool anyAlive = false;
                for (int i = 0; i < _overlapResults.Count; i++)
                {
                    Hittable? h = _overlapResults[i].GameObject.GetComponent<Hittable>();
                    if (!h.IsAlive())
                    {
                        continue;
                    }

                    anyAlive = true;
                    if (possessed is null && MathF.Abs(y - h.Node.Position.Y) <= _maxVerticalDistance)
                    {
                        _nearbyTargets.Add(h);
                    }
                }

                // While the creature rides an NPC, any character in range stands for that NPC: it is the one
                // candidate, taken once however many characters were found.
                if (anyAlive && possessed?.Hittable is { } possessedHealth && MathF.Abs(y - possessed.Node.Position.Y) <= _maxVerticalDistance)
                {
                    _nearbyTargets.Add(possessedHealth);
                }

                _targetIsCloseEnough = true;
            }

            _overlapResults.Clear();
        }

        targetRoutine.Wait = _checkRate;
    }

    /// <summary>The per-frame choice of the nearest visible candidate, the sight history and the spot reaction.</summary>
    protected void GetNearbyTarget()
    {
        bool alive = !IsDead();
        if (_nearbyTargets.Count == 0)
        {
            Anim?.SetSpottedTarget(false);
            _hasSpottedTarget = false;
            _attackElapsedTime = 0f;
            // Nothing left to aim at: the creature's marker and the camera's framing both let go, as when
            // the candidates are there but none is seen.
            if (_currentState == NpcState.Possessed && alive)
            {
                InvokeChangeTarget(null);
            }

            return;
        }

        Hittable? best = null;
        float least = 99f;
        Vec3 here = Node.Position;

        // From the last entry down: of two candidates at one distance the later one wins.
        for (int i = _nearbyTargets.Count - 1; i >= 0; i--)
        {
            Hittable entry = _nearbyTargets[i];
            if (!entry.IsAlive() || entry.CurrentHealthState == HealthStates.Dead)
            {
                _nearbyTargets.RemoveAt(i);
                continue;
            }

            Vec3 p = entry.Node.Position;
            float d = UtilClass.DistanceIgnoreY(p, here);
            if (d < least && IsSeeingTarget(entry.GameObject))
            {
                _lastPos = p;
                best = entry;
                least = d;
            }
        }

        if (_targetIsCloseEnough && !_wasSeeingTarget && _targetIsOnSight && !_lastTarget.IsAlive() && !_hasSpottedTarget)
        {
            if (_currentState != NpcState.Possessed)
            {
                OnSpotPlayer.Invoke();
            }

            _hasSpottedTarget = true;
            Anim?.SetSpottedTarget(true);
        }

        if (_currentTarget.IsAlive() && _currentTarget != best)
        {
            _lastTarget = _currentTarget;
        }

        _wasSeeingTarget = _targetIsOnSight;
        _targetIsOnSight = best is not null;
        _currentTarget = best;
        if (_currentTarget == _lastTarget)
        {
            _lastTarget = null;
        }

        if (_currentState == NpcState.Possessed && alive)
        {
            InvokeChangeTarget(best);
        }
    }

    /// <summary>
    /// The sight test: a ray from half a unit above the NPC toward half a unit above the target, as long as
    /// the current sight range less 1, must hit the target's own object first (a collider of the object or
    /// one riding on its body; anything else on the sight layers blocks it) and the target must lie inside the vision cone. A projectile on the line leaves the last
    /// result as it was. The ray starts inside the NPC's own capsule, which a ray never hits.
    /// </summary>
    protected bool IsSeeingTarget(GameObject target)
    {
        Vec3 origin = Node.Position + new Vec3(0f, 0.5f, 0f);
        Vec3 aim = target.Node.Position + new Vec3(0f, 0.5f, 0f);
        float range = PlayerPossessedNpc() is null ? _playerAttackRange : _attackRange;
        if (!Physics.Raycast(origin, aim - origin, out RaycastHit hit, range - 1f, _sightLayer, SightSeesTriggers) || hit.Collider is null)
        {
            return false;
        }

        if (hit.Collider.GameObject.CompareTag(ProjectileTag))
        {
            return _targetIsOnSight;
        }

        return UtilClass.BelongsTo(hit.Collider, target) && AngleToTarget(target.Node.Position) < _visionAngle * 0.5f;
    }

    // Degrees between the NPC's forward axis and the ground direction to the point; a point straight
    // above or below the NPC gives a zero direction, which counts as 90.
    protected float AngleToTarget(Vec3 point)
    {
        Vec3 dir = SafeNormalize(UtilClass.DirectionIgnoreY(point, Node.Position));
        Vec3 fwd = SafeNormalize(Node.Forward);
        return MathF.Acos(MathF.Min(Vec3.Dot(dir, fwd), 1f)) * RadToDeg;
    }

    private static Vec3 SafeNormalize(Vec3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vec3.Zero;
    }

    private void TickTargetSearch()
    {
        if (!targetRoutine.Running)
        {
            return;
        }

        targetRoutine.Wait -= Time.DeltaTime;
        if (targetRoutine.Wait <= 0f)
        {
            FindTarget();
        }
    }

    protected PhysicsWorld Physics => _physics ??= Engine.GetSystem<PhysicsWorld>();

    /// <summary>
    /// The target search chain: whether it was ever started, whether a pass is waiting for the next one,
    /// and the seconds of game time left in that wait. It runs without a routine object so that the
    /// search allocates nothing.
    /// </summary>
    protected struct SearchChain
    {
        /// <summary>A search was started at least once.</summary>
        public bool Started;

        /// <summary>A pass is waiting for the next one.</summary>
        public bool Running;

        /// <summary>Seconds of game time left in the wait.</summary>
        public float Wait;
    }
}
