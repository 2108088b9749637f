using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

/// <summary>The animation bridge of a weapon that has its own state machine: the shot's recoil.</summary>
public sealed class WeaponController : Component
{
    /// <summary>Trigger "Shoot".</summary>
    public static readonly int SHOOT = AnimStateMachine.ParameterId("Shoot");

    [SceneField]
    private AnimStateMachine? _animator;

    /// <summary>Triggers "Shoot" on the weapon's state machine.</summary>
    public void Shoot()
    {
        if (_animator.IsAlive())
        {
            _animator.SetTrigger(SHOOT);
        }
    }
}
