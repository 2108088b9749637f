using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Player;

/// <summary>
/// Turns the creature's movement and possession events into parameters of its animation state machine.
/// The parameter names are the contract with the state machine asset; the states and transitions are data.
/// </summary>
public sealed class PlayerAnimatorController : Component
{
    /// <summary>Trigger fired when an aim begins.</summary>
    public static readonly int BEGIN_AIM = AnimStateMachine.ParameterId("BeginAim");

    /// <summary>True while the slingshot is drawn.</summary>
    public static readonly int IS_AIMING = AnimStateMachine.ParameterId("IsAiming");

    /// <summary>True from a jump until the creature is back on its feet (or riding an NPC).</summary>
    public static readonly int IS_IN_AIR = AnimStateMachine.ParameterId("IsInAir");

    /// <summary>True while the stick walks the creature.</summary>
    public static readonly int IS_RUNNING = AnimStateMachine.ParameterId("IsRunning");

    /// <summary>True while the creature rides an NPC.</summary>
    public static readonly int IS_POSSESSING_NPC = AnimStateMachine.ParameterId("IsPossessingNPC");

    /// <summary>Trigger fired at take-off and at the start of a knock-back.</summary>
    public static readonly int JUMP = AnimStateMachine.ParameterId("Jump");

    /// <summary>Trigger fired when an aim ends without a jump.</summary>
    public static readonly int CANCEL_JUMP = AnimStateMachine.ParameterId("CancelJump");

    /// <summary>How far the slingshot is drawn, shaped by <see cref="animationJumpCurve"/>.</summary>
    public static readonly int JUMP_FORCE = AnimStateMachine.ParameterId("JumpForce");

    [SceneField]
    private AnimStateMachine? _animator;

    /// <summary>Maps the blended stick strength (0..1) to "JumpForce"; without a curve the strength is sent as it is.</summary>
    public Curve? animationJumpCurve;

    /// <summary>The state machine driven, or null when the scene left it unset.</summary>
    public AnimStateMachine? Animator => _animator.IsAlive() ? _animator : null;

    /// <summary>An aim begins: fires "BeginAim" and sets "IsAiming".</summary>
    public void BeginAim()
    {
        if (Animator is { } a)
        {
            a.SetTrigger(BEGIN_AIM);
            a.SetBool(IS_AIMING, true);
        }
    }

    /// <summary>Sets "IsInAir".</summary>
    public void SetIsInAir(bool isInAir) => Animator?.SetBool(IS_IN_AIR, isInAir);

    /// <summary>Sets "IsRunning".</summary>
    public void SetIsRunning(bool isRunning) => Animator?.SetBool(IS_RUNNING, isRunning);

    /// <summary>Sets "IsPossessingNPC".</summary>
    public void SetPossessNPC(bool isPossessingNPC) => Animator?.SetBool(IS_POSSESSING_NPC, isPossessingNPC);

    /// <summary>Take-off: fires "Jump", sets "IsInAir" and clears "IsAiming".</summary>
    public void Jump()
    {
        if (Animator is { } a)
        {
            a.SetTrigger(JUMP);
            a.SetBool(IS_IN_AIR, true);
            a.SetBool(IS_AIMING, false);
        }
    }

    /// <summary>An aim ends without a jump: fires "CancelJump" and clears "IsAiming".</summary>
    public void CancelJump()
    {
        if (Animator is { } a)
        {
            a.SetTrigger(CANCEL_JUMP);
            a.SetBool(IS_AIMING, false);
        }
    }

    /// <summary>Sets "JumpForce" to the curve's value at <paramref name="force"/> (0..1).</summary>
    public void UpdateJumpForce(float force) => Animator?.SetFloat(JUMP_FORCE, animationJumpCurve is { Length: > 0 } c ? c.Evaluate(force) : force);
}
