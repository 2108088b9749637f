using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.Core;

namespace Hopjack.Autoplay;

// Knowing when an attempt is lost without a fail: a flight that never lands (thrown past the level's edge),
// only hatted NPCs left with none to ride, or a long time with no NPC down and no new ride. The autoplayer
// then pauses and presses the pause window's "Retry", as a player would.
public sealed partial class Autoplayer
{
    // A flight or knock-back this long has left the level.
    private const int LostFlightFrames = 480;

    // Only hatted NPCs left and nobody ridden for this long.
    private const int HopelessFrames = 240;

    // No NPC down and no ride begun for this long.
    private const int NoProgressFrames = 60 * 60;

    private bool _givingUp;
    private int _flightFrames;
    private int _hopelessFrames;
    private int _progressFrames;
    private int _lastEnemyCount = -1;
    private NpcController? _lastRidden;

    private bool ShouldGiveUp(View view)
    {
        PlayerMovement.MovementType mode = view.Movement.CurrentMovement;
        _flightFrames = mode is PlayerMovement.MovementType.Sligshot or PlayerMovement.MovementType.KnockBack ? _flightFrames + 1 : 0;

        CollectNpcs(view.Engine);
        int alive = 0;
        bool anyToRide = false;
        for (int i = 0; i < _npcs.Count; i++)
        {
            NpcController npc = _npcs[i];
            if (npc.IsAlive() && npc.Hittable is { CurrentHealthState: HealthStates.Alive } && npc.NPCState != NpcController.NpcState.Possessed)
            {
                alive++;
                anyToRide |= !npc.HasHat;
            }
        }

        NpcController? ridden = view.Player.PossessedNpc;
        bool progress = alive != _lastEnemyCount || (ridden is not null && ridden != _lastRidden);
        _lastEnemyCount = alive;
        _lastRidden = ridden ?? _lastRidden;
        _progressFrames = progress ? 0 : _progressFrames + 1;
        // Walking about or bouncing off a hat does not make it less hopeless: only a ride can shoot a hat off.
        _hopelessFrames = alive > 0 && !anyToRide && ridden is null ? _hopelessFrames + 1 : 0;
        return _flightFrames > LostFlightFrames || _hopelessFrames > HopelessFrames || _progressFrames > NoProgressFrames;
    }

    // The counts that called for it stand until the pause button is tapped: a finger that was down comes up
    // first, and the tap follows in a later frame.
    private void GiveUp(Engine engine)
    {
        LiftFinger();
        if (TapButton(engine, PauseCall, null))
        {
            _givingUp = true;
            _flightFrames = 0;
            _hopelessFrames = 0;
            _progressFrames = 0;
        }
        else
        {
            SetPhase(Phase.Idle);
            _waitFrames = 2;
        }
    }
}
