using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Demo;

/// <summary>
/// Keeps an NPC of a crowd stress scene busy: while it is free and has no one to fight, its agent walks to a
/// random point of the yard, and to the next one when it gets there. The points come from the NPC's own
/// seed, so a run of the scene is the same every time.
/// </summary>
public sealed class CrowdWander : Component
{
    // Seconds between looks at the agent: the crowd need not decide every frame.
    private const float LookEvery = 0.5f;

    [SceneField]
    private int seed = 1;

    [SceneField]
    private float radius = 10f;

    private NavAgent? _agent;
    private NpcController? _npc;
    private uint _state;
    private float _nextLook;

    /// <inheritdoc/>
    protected override void Start()
    {
        _agent = GetComponent<NavAgent>();
        _npc = GetComponent<NpcController>();
        _state = (uint)seed * 2654435761u | 1u;
        _nextLook = Next() * LookEvery;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _nextLook -= Time.DeltaTime;
        if (_nextLook > 0f)
        {
            return;
        }

        _nextLook = LookEvery;
        if (!_agent.IsAlive() || !_agent!.IsActiveAndEnabled || !_npc.IsAlive())
        {
            return;
        }

        if (_npc!.NPCState != NpcController.NpcState.Free || _npc.GetTarget() is not null)
        {
            return;
        }

        if (!_agent.HasPath)
        {
            _agent.SetDestination(new Vec3(((Next() * 2f) - 1f) * radius, 0f, ((Next() * 2f) - 1f) * radius));
        }
    }

    /// <summary>A number in [0, 1) from a xorshift generator.</summary>
    private float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }
}
