using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// Plays the NPC's side of the roster contract: free in its first frame, on the roster 0.1 s later, and
/// its death reported through a handler subscribed at creation (so it runs before the level's watch).
/// </summary>
public sealed class RosterMember : Component
{
    private NpcController _npc = null!;

    protected internal override void Awake()
    {
        _npc = GetComponent<NpcController>()!;
        _npc.Hittable!.OnDie.Subscribe(_ => GameManager.Instance?.CurrentLevel?.RemoveEnemy(_npc));
    }

    protected internal override void Start() => StartRoutine(CoJoin());

    private IEnumerator<RoutineWait> CoJoin()
    {
        _npc.SetState(NpcController.NpcState.Free);
        yield return RoutineWait.Seconds(0.1f);
        LevelController? level = GameManager.Instance?.CurrentLevel;
        if (level is not null && !level.EnemiesList.Contains(_npc))
        {
            level.AddEnemy(_npc);
        }
    }
}
