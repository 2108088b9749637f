using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

/// <summary>
/// Translates an NPC's events into the named parameters of its animation state machine (and the shot
/// into its weapon's). The parameter names are the contract with the animation assets.
/// </summary>
public sealed class NpcAnimationController : Component
{
    /// <summary>Bool "SpottedTarget".</summary>
    public static readonly int SpottedTarget = AnimStateMachine.ParameterId("SpottedTarget");

    /// <summary>Trigger "Shoot".</summary>
    public static readonly int SHOOT = AnimStateMachine.ParameterId("Shoot");

    /// <summary>Float "Speed".</summary>
    public static readonly int Speed = AnimStateMachine.ParameterId("Speed");

    /// <summary>Bool "IsStunned".</summary>
    public static readonly int IsStunned = AnimStateMachine.ParameterId("IsStunned");

    /// <summary>Bool "IsScared".</summary>
    public static readonly int IsScared = AnimStateMachine.ParameterId("IsScared");

    /// <summary>Bool "IsPossessed".</summary>
    public static readonly int IsPossessed = AnimStateMachine.ParameterId("IsPossessed");

    [SceneField]
    private AnimStateMachine? _animator;

    [SceneField]
    private WeaponController? _weaponController;

    /// <summary>The NPC's state machine, or null when unset.</summary>
    public AnimStateMachine? Animator => _animator.IsAlive() ? _animator : null;

    /// <summary>Sets "SpottedTarget".</summary>
    public void SetSpottedTarget(bool spotted) => Animator?.SetBool(SpottedTarget, spotted);

    /// <summary>Triggers "Shoot", then the weapon's own shot.</summary>
    public void Shoot()
    {
        Animator?.SetTrigger(SHOOT);
        if (_weaponController.IsAlive())
        {
            _weaponController.Shoot();
        }
    }

    /// <summary>Sets "Speed" (agent speed, or the stick's length while possessed).</summary>
    public void SetVelocity(float velocity) => Animator?.SetFloat(Speed, velocity);

    /// <summary>Sets "IsStunned".</summary>
    public void SetStunned(bool isStunned) => Animator?.SetBool(IsStunned, isStunned);

    /// <summary>Sets "IsScared".</summary>
    public void SetScared(bool isScared) => Animator?.SetBool(IsScared, isScared);

    /// <summary>Sets "IsPossessed".</summary>
    public void SetIsPossessed(bool isPossessed) => Animator?.SetBool(IsPossessed, isPossessed);

    /// <summary>Switches the state machine off, leaving the bones to the ragdoll.</summary>
    public void DisableAnimator()
    {
        if (_animator.IsAlive())
        {
            _animator.Enabled = false;
        }
    }
}
