using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

/// <summary>The animation bridge of a weapon that has its own state machine: the shot's recoil, and its muzzle effect when it has one.</summary>
public sealed class WeaponController : Component
{
    /// <summary>Trigger "Shoot".</summary>
    public static readonly int SHOOT = AnimStateMachine.ParameterId("Shoot");

    [SceneField]
    private AnimStateMachine? _animator;

    // The flash or flame played at the muzzle with every shot.
    [SceneField]
    private ParticleEffect? _shootEffect;

    /// <summary>Triggers "Shoot" on the weapon's state machine and plays the muzzle effect.</summary>
    public void Shoot()
    {
        if (_animator.IsAlive())
        {
            _animator.SetTrigger(SHOOT);
        }

        if (_shootEffect.IsAlive())
        {
            _shootEffect.Play();
        }
    }
}
