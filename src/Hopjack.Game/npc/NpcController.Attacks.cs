using Hopjack.Game.Core;
using Hopjack.Game.Projectiles;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

// The attack clock and the shot. An attack sequence waits _firstAttackCooldown before its first shot
// and then _cooldown[i] before each later one, i moving on after every shot and wrapping at the end.
public partial class NpcController
{
    /// <summary>Runs the attack clock for a target in range and sight, turning toward it while it waits, and fires when the wait is over.</summary>
    protected void AttackCheck()
    {
        if (!_canAttack || !_currentTarget.IsAlive() || !_targetIsCloseEnough || !_targetIsOnSight)
        {
            return;
        }

        // No NPC attacks, turns or counts while the creature flies; a possessed NPC waits while its rider aims.
        if (PlayerIsFlying())
        {
            return;
        }

        if (_currentState == NpcState.Possessed && PlayerIsAiming())
        {
            return;
        }

        if (!_canMoveAndAttack && _agentVelocity > 0f)
        {
            _attackElapsedTime = 0f;
        }

        if (_spotDelayElapsedTime < _spotAttackDelay)
        {
            _spotDelayElapsedTime += Time.DeltaTime;
        }
        else
        {
            _attackElapsedTime += Time.DeltaTime;
        }

        if (_attackElapsedTime < CurrentAttackLimit())
        {
            LookToPosition(_currentTarget.Node.Position, true);
            return;
        }

        _currentAttackCooldownIndex++;
        if (_currentAttackCooldownIndex >= _cooldown.Length)
        {
            _currentAttackCooldownIndex = 0;
        }

        _attackElapsedTime = 0f;
        _hasFirstAttack = false;
        Attack();
    }

    /// <summary>Faces the target and fires one projectile from each muzzle point; a possessed NPC's shots belong to the creature.</summary>
    protected virtual void Attack()
    {
        if (_currentTarget.IsAlive())
        {
            FaceAtOnce(_currentTarget.Node.Position);
        }

        Template<BaseProjectile>? template = projectileTemplate;
        if (template is not null)
        {
            Hittable? owner = _currentState == NpcState.Free ? Hittable : PlayerHittable();
            for (int i = 0; i < _spawnPoints.Length; i++)
            {
                SceneNode point = _spawnPoints[i];
                if (point is null || !point.GameObject.IsAlive())
                {
                    continue;
                }

                BaseProjectile shot = Engine.Spawn(template, point.Position, point.Rotation);
                shot.SetupProjectile(owner);
            }
        }

        Anim?.Shoot();
        OnShoot.Invoke();
    }

    // Shots parked per muzzle when the NPC loads: enough for the rounds of one NPC in flight at once.
    private const int ShotsAtLoadPerMuzzle = 3;

    /// <summary>Parks enough copies of the weapon's projectile for this NPC's shots in flight, so that its first shot builds nothing.</summary>
    private void PrewarmShots()
    {
        if (projectileTemplate is not null)
        {
            Engine.Prewarm(projectileTemplate, ShotsAtLoadPerMuzzle * Math.Max(1, _spawnPoints.Length));
        }
    }

    /// <summary>Turns the NPC at once to face <paramref name="position"/> on the ground plane; a zero direction leaves the rotation as it is.</summary>
    protected void FaceAtOnce(Vec3 position)
    {
        Vec3 dir = position - Node.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() >= 1e-10f)
        {
            Node.Rotation = QuatUtil.LookRotation(dir);
        }
    }

    // An empty cooldown list repeats the first wait.
    private float CurrentAttackLimit() =>
        _hasFirstAttack || _cooldown.Length == 0 ? _firstAttackCooldown : _cooldown[Math.Min(_currentAttackCooldownIndex, _cooldown.Length - 1)];

    /// <summary>Radius of the target search of a free NPC, and the flamethrower's reach.</summary>
    public float DetectionRange => _detectionRange;

    /// <summary>Plays the shot on the NPC's and its weapon's animation.</summary>
    protected void ShootAnimation() => Anim?.Shoot();

    /// <summary>Whether the next shot is the first of a sequence.</summary>
    public bool HasFirstAttack => _hasFirstAttack;

    /// <summary>Seconds on the attack clock.</summary>
    public float AttackElapsedTime => _attackElapsedTime;
}
