using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Core;

/// <summary>
/// Keeps a level from stalling. A creature thrown out of the yard (a flight that never finds ground, a
/// fall, a landing where no walk leads) is put back where it last stood on the walkable ground. A level
/// that could no longer be won — only guards with hats are left, the creature rides none, and nobody was
/// hurt for a while, so nothing can take a hat off — goes on with the hats knocked off, so that the
/// creature can take one of them. Sits beside the <see cref="GameManager"/>; acts only while a level is
/// being played, in game time, so a paused level never trips it.
/// </summary>
public sealed class StallGuard : Component
{
    [SceneField, SceneRange(0.1, 60)]
    private float _maxFlightTime = 3f;

    [SceneField, SceneRange(0.1, 60)]
    private float _offGroundTime = 1f;

    [SceneField, SceneRange(0.05, 10)]
    private float _groundReach = 0.6f;

    [SceneField, SceneRange(-1000, 0)]
    private float _fallHeight = -2f;

    [SceneField, SceneRange(0.1, 600)]
    private float _hopelessTime = 2f;

    private Vec3 _safeSpot;
    private bool _hasSafeSpot;
    private float _flying;
    private float _offGround;
    private float _hopeless;
    private int _enemyHealth = -1;
    private NavWorld? _nav;

    /// <summary>How many times a creature was put back since the level began.</summary>
    public int PutBacks { get; private set; }

    /// <summary>How many times the hats of the guards left were knocked off since the level began.</summary>
    public int HatsDropped { get; private set; }

    /// <summary>Where the creature last stood on walkable ground (valid once it has stood anywhere).</summary>
    public Vec3 SafeSpot => _safeSpot;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (GameManager.CurrentGameState != GameStates.Playing || LevelController.Player is not { } player
            || player.Movement is not { } movement || player.Hittable is not { CurrentHealthState: HealthStates.Alive })
        {
            return;
        }

        float dt = Time.DeltaTime;
        WatchTheCreature(player, movement, dt);
        WatchTheRoster(player, dt);
    }

    private void WatchTheCreature(PlayerController player, PlayerMovement movement, float dt)
    {
        if (player.PossessedNpc is not null || player.PossessTimer is not null)
        {
            // Riding: the guard walks on the mesh and carries the creature.
            _flying = 0f;
            _offGround = 0f;
            return;
        }

        Vec3 at = player.Node.Position;
        bool flying = movement.IsFlying;
        _flying = flying ? _flying + dt : 0f;
        Vec3 ground = default;
        bool onGround = !flying && OnWalkableGround(movement, at, out ground);
        if (onGround)
        {
            _safeSpot = ground;
            _hasSafeSpot = true;
        }

        _offGround = !flying && !onGround ? _offGround + dt : 0f;
        bool lost = at.Y < _fallHeight || _flying > _maxFlightTime || _offGround > _offGroundTime;
        if (lost && _hasSafeSpot)
        {
            _flying = 0f;
            _offGround = 0f;
            PutBacks++;
            movement.PutBack(_safeSpot);
        }
    }

    // Only hatted guards left, none of them ridden, and none hurt for a while: nothing else can take a hat off.
    private void WatchTheRoster(PlayerController player, float dt)
    {
        List<NpcController>? roster = GameManager.Instance?.CurrentLevel?.EnemiesList;
        if (roster is null || roster.Count == 0 || player.PossessedNpc is not null)
        {
            _hopeless = 0f;
            _enemyHealth = -1;
            return;
        }

        int health = 0;
        for (int i = 0; i < roster.Count; i++)
        {
            NpcController npc = roster[i];
            if (!npc.IsAlive() || !npc.HasHat)
            {
                _hopeless = 0f;
                _enemyHealth = -1;
                return;
            }

            health += npc.Hittable?.CurrentHealth ?? 0;
        }

        _hopeless = health == _enemyHealth ? _hopeless + dt : 0f;
        _enemyHealth = health;
        if (_hopeless > _hopelessTime)
        {
            _hopeless = 0f;
            HatsDropped++;
            for (int i = 0; i < roster.Count; i++)
            {
                roster[i].DropHat();
            }
        }
    }

    private bool OnWalkableGround(PlayerMovement movement, Vec3 at, out Vec3 ground)
    {
        _nav ??= Engine.GetSystem<NavWorld>();
        float radius = movement.agent is { } agent && agent.IsAlive() ? agent.Radius : 0.35f;
        if (_nav.GetMesh(radius).SamplePosition(at, _groundReach, out NavPoint hit))
        {
            ground = hit.Position;
            return true;
        }

        ground = default;
        return false;
    }
}
