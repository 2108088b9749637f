using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Game.Npc;

// The state machine, stun, the win, and the reactions to damage and death.
public partial class NpcController
{
    private readonly Action _possessTimerComplete;
    private readonly Action _stunTimerComplete;
    private readonly Action _afterPossessionStun;
    private Action? _stunOnComplete;

    /// <summary>The only way a state changes: stores it, ends a scare being left, and fires <see cref="OnChangeState"/>. Setting the current state does nothing.</summary>
    public void SetState(NpcState state)
    {
        if (state == _currentState)
        {
            return;
        }

        _lastState = _currentState;
        if (_lastState == NpcState.Scared)
        {
            EndScare();
        }

        _currentState = state;
        OnChangeState.Invoke(this, state);
    }

    /// <summary>The creature's jump frightens this NPC; a possessed NPC ignores it.</summary>
    public void SetBeginScared()
    {
        if (_currentState != NpcState.Possessed)
        {
            SetState(NpcState.Scared);
        }
    }

    /// <summary>The creature's scare is over: back to free, unless the state before this one was possessed.</summary>
    public void LeaveScareState()
    {
        if (_lastState != NpcState.Possessed)
        {
            SetState(NpcState.Free);
        }
    }

    /// <summary>The NPC's handler of its own <see cref="OnChangeState"/>: runs the entry actions of the new state.</summary>
    protected void ChangeState(NpcController npc, NpcState state)
    {
        switch (state)
        {
            case NpcState.Free:
                BeginFreeState();
                break;
            case NpcState.Possessed:
                BeginPossessed();
                break;
            case NpcState.Scared:
                BeginScared();
                break;
        }
    }

    /// <summary>Ends a state being left; only the scared state has an ending (<see cref="SetState"/> runs it itself).</summary>
    protected void EndState(NpcState lastState)
    {
        if (lastState == NpcState.Scared)
        {
            EndScare();
        }
    }

    /// <summary>Entry into the free state: after a possession a stun, otherwise enabled and searching at once; on the NPC layer in both cases.</summary>
    protected void BeginFreeState()
    {
        if (_lastState == NpcState.Possessed)
        {
            // Ending the immunity early: a released NPC can be hurt from the moment of release.
            if (_invincibleTimer.Timer is { } immunity)
            {
                immunity.EndTimer(false);
            }

            Stun(_stunTime, _afterPossessionStun);
        }
        else
        {
            SetNPCEnabled(true);
            FindTarget();
            Anim?.SetIsPossessed(false);
        }

        if (GameManager.Instance is { } gm)
        {
            ChangeLayer(gm.npcLayer);
        }
    }

    /// <summary>Entry into the possessed state: immune for 1 s of game time, agent on with no path, on the player's layer.</summary>
    protected void BeginPossessed()
    {
        Hittable?.SetCanTakeDamage(false);
        _isRunningAway = false;
        _canAttack = true;
        _agentVelocity = 0f;

        // No spot delay applies while possessed.
        _spotDelayElapsedTime = 99f;
        if (agent.IsAlive())
        {
            agent.Enabled = true;
            agent.ResetPath();
        }

        _targetIsOnSight = false;
        Anim?.SetSpottedTarget(false);
        Anim?.SetIsPossessed(true);
        Anim?.SetVelocity(0f);
        var immunity = Timer.CreateTimer(Engine, _hittable, 1f, "Possess", UpdateMode.ScaleTime);
        immunity.OnComplete.Subscribe(_possessTimerComplete);
        _invincibleTimer = new TimerRef(immunity);
        if (GameManager.Instance is { } gm)
        {
            ChangeLayer(gm.playerLayer);
        }

        // A jump scares the NPCs near its take-off, and a scared or fleeing NPC ends its target search:
        // one possessed right after would otherwise never look for an enemy again while it is ridden.
        FindTarget();
    }

    /// <summary>Entry into the scared state: runs away from where the creature is now, or freezes.</summary>
    protected void BeginScared()
    {
        if (_runAwayWhileScared)
        {
            StartRunAway(Player is { } player ? player.Node.Position : Node.Position);
        }
        else
        {
            SetNPCEnabled(false);
        }

        Anim?.SetScared(true);
    }

    /// <summary>Leaving the scared state: enabled again, the flee routine stopped.</summary>
    protected void EndScare()
    {
        SetNPCEnabled(true);
        StopRunAway();
        Anim?.SetScared(false);
    }

    /// <summary>Stops the NPC for <paramref name="stunTime"/> seconds of game time, then enables it and runs <paramref name="onComplete"/>.</summary>
    protected void Stun(float stunTime, Action? onComplete)
    {
        SetNPCEnabled(false);
        Anim?.SetStunned(true);
        _stunOnComplete = onComplete;
        var timer = Timer.CreateTimer(Engine, _hittable, stunTime, "stun", UpdateMode.ScaleTime);
        timer.OnComplete.Subscribe(_stunTimerComplete);
    }

    /// <summary>Switches the NPC's agent and attacks on or off; a dead NPC is never switched on.</summary>
    protected void SetNPCEnabled(bool enabled)
    {
        if (enabled)
        {
            if (IsDead())
            {
                return;
            }

            _canAttack = true;
            if (agent.IsAlive())
            {
                agent.Enabled = true;
            }

            ResetAgentPath();
        }
        else
        {
            if (agent.IsAlive())
            {
                agent.Enabled = false;
            }

            _canAttack = false;
        }
    }

    /// <summary>Moves the root object (not its children) onto <paramref name="layer"/>.</summary>
    protected void ChangeLayer(SingleLayer layer)
    {
        if (GameObject.Layer != layer.LayerIndex)
        {
            GameObject.Layer = layer.LayerIndex;
        }
    }

    /// <summary>The level is won: every NPC becomes immune and stops.</summary>
    protected void OnWinLevel()
    {
        Hittable?.SetCanTakeDamage(false);
        SetNPCEnabled(false);
    }

    /// <summary>Every accepted hit: pales the NPC, may drop its hat, and at 0 health throws it down as a ragdoll.</summary>
    protected void DamageFeedback(int damageAmount, Vec3 damageOrigin)
    {
        if (!_hittable.IsAlive())
        {
            return;
        }

        int health = _hittable.CurrentHealth;
        int max = _hittable.MaxHealth;
        if (_materialController.IsAlive())
        {
            _materialController.UpdateMaterialColor(max > 0 ? (float)health / max : 0f);
        }

        if (health <= max - _hatDamageDrop)
        {
            DropHat();
        }

        OnGetHit.Invoke();
        if (health <= 0)
        {
            // A killing blow of more than 2 points counts as an explosion: the body is thrown upwards.
            EnableRagdoll(_deathRagdollForce, damageOrigin, damageAmount > 2);
        }
    }

    /// <summary>Switches the body collider and the animation off and lets the ragdoll fall.</summary>
    protected void EnableRagdoll(float force, Vec3 point, bool wasExplosion)
    {
        if (_capsuleCollider.IsAlive())
        {
            _capsuleCollider.Enabled = false;
        }

        Anim?.DisableAnimator();
        if (_ikController.IsAlive())
        {
            _ikController.EnableRagdoll(force, point, wasExplosion ? force : 0f);
        }
    }

    /// <summary>Death (after the lethal hit's feedback): no collider, no attacks, no agent, off the roster.</summary>
    protected void Die(Hittable hittable)
    {
        if (_capsuleCollider.IsAlive())
        {
            _capsuleCollider.Enabled = false;
        }

        _canAttack = false;
        if (agent.IsAlive())
        {
            agent.Enabled = false;
        }

        OnNPCDie.Invoke();
        GameManager.Instance?.CurrentLevel?.RemoveEnemy(this);
    }

    private void OnPossessTimerComplete() => Hittable?.SetCanTakeDamage(true);

    private void OnStunTimerComplete()
    {
        if (!this.IsAlive())
        {
            return;
        }

        SetNPCEnabled(true);
        Anim?.SetStunned(false);
        Action? then = _stunOnComplete;
        _stunOnComplete = null;
        then?.Invoke();
    }

    private void AfterPossessionStun()
    {
        if (!this.IsAlive())
        {
            return;
        }

        FindTarget();
        if (_currentState is NpcState.Free or NpcState.Scared)
        {
            Anim?.SetIsPossessed(false);
        }
    }
}
