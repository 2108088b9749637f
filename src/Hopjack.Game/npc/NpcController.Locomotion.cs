using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Navigation;

namespace Hopjack.Game.Npc;

// Moving and turning: the possessed NPC's stick steering, smooth turns, agent paths, the free NPC's
// flight from the creature in short hops and its walk to where it last saw its target.
public partial class NpcController
{
    private readonly NavPath _fleePath = new();

    /// <summary>
    /// Steers a possessed NPC by the stick (x to world x, y to world z); other states ignore it. The
    /// player's movement calls it during its own frame update, so it runs before or after this NPC's
    /// update in creation order: either way the attack clock sees the speed of the latest stick input.
    /// </summary>
    public void Move(Vec2 input)
    {
        if (_currentState != NpcState.Possessed)
        {
            return;
        }

        if (!targetRoutine.Started)
        {
            FindTarget();
        }

        float m = input.Length();
        bool agentOn = agent.IsAlive() && agent.Enabled;
        if (m > 0f && agentOn)
        {
            if (m > 0.7f)
            {
                RestartAttackSequence();
            }

            float s = possessedSpeed * Time.DeltaTime;
            agent!.Move(new Vec3(input.X * s, 0f, input.Y * s));
            if (!_currentTarget.IsAlive())
            {
                RotateToDirection(input, false);
            }
        }

        if (agentOn)
        {
            Anim?.SetVelocity(m);
            _agentVelocity = m;
        }
    }

    /// <summary>Turns smoothly (real time) toward the stick direction, or away from it; a zero direction changes nothing.</summary>
    public void RotateToDirection(Vec2 input, bool inverseDirection)
    {
        var dir = new Vec3(input.X, 0f, input.Y);
        if (inverseDirection)
        {
            dir = -dir;
        }

        TurnToward(dir);
    }

    /// <summary>Turns smoothly (real time) toward <paramref name="targetPos"/>, on the ground plane when <paramref name="ignoreY"/>.</summary>
    public void LookToPosition(Vec3 targetPos, bool ignoreY)
    {
        Vec3 dir = targetPos - Node.Position;
        if (ignoreY)
        {
            dir.Y = 0f;
        }

        TurnToward(dir);
    }

    /// <summary>Sends the agent to <paramref name="pos"/> and restarts the attack sequence; nothing while the agent is off.</summary>
    public void SetDestination(Vec3 pos)
    {
        if (!agent.IsAlive() || !agent.Enabled)
        {
            return;
        }

        agent.SetDestination(pos);
        RestartAttackSequence();
    }

    /// <summary>Stops the agent where it is, when it is on and on the navigation mesh.</summary>
    public void ResetAgentPath()
    {
        if (agent.IsAlive() && agent.Enabled && agent.IsOnNavMesh)
        {
            agent.ResetPath();
        }
    }

    /// <summary>Sets the agent's speed, units per second.</summary>
    public void ChangeSpeed(float speed)
    {
        if (agent.IsAlive())
        {
            agent.Speed = speed;
        }
    }

    /// <summary>Sets the agent's angular speed, degrees per second.</summary>
    public void ChangeAngularSpeed(float speed)
    {
        if (agent.IsAlive())
        {
            agent.AngularSpeed = speed;
        }
    }

    /// <summary>Distance from the NPC to <paramref name="comparedPosition"/> (on the ground plane when <paramref name="ignoreY"/>); 999 until the player is known.</summary>
    public float GetDistanceFromPosition(Vec3 comparedPosition, bool ignoreY)
    {
        if (Player is null)
        {
            return 999f;
        }

        Vec3 d = comparedPosition - Node.Position;
        if (ignoreY)
        {
            d.Y = 0f;
        }

        return d.Length();
    }

    /// <summary>A free NPC's reaction to the creature close by and to sight gained or lost, once per frame before its perception.</summary>
    protected void CheckMinDistanceToPlayer()
    {
        if (_currentState != NpcState.Free || Player is not { } player)
        {
            return;
        }

        Vec3 creature = player.Node.Position;
        float d = GetDistanceFromPosition(creature, true);
        if (d < _minDistanceFromPlayer && _hasPathToRunAway && !PlayerIsFlying() && _targetIsOnSight)
        {
            RunAwayFromPos(creature);
        }

        if (_isRunningAway)
        {
            if (d > _minDistanceFromPlayer)
            {
                _isRunningAway = false;
                ResetAgentPath();
            }

            return;
        }

        if (_wasSeeingTarget)
        {
            if (_targetIsOnSight)
            {
                return;
            }

            // Sight just lost: walk to where the target was last seen.
            ChangeSpeed(baseSpeed);
            ChangeAngularSpeed(baseAgentRotationSpeed);
            SetDestination(_lastPos);
            _hasPathToRunAway = true;
            return;
        }

        if (_targetIsOnSight)
        {
            // Sight just gained: stop where it is.
            ResetAgentPath();
        }
    }

    /// <summary>One flee hop: a point the agent's stopping distance plus half a unit further from <paramref name="pos"/>, on the plane y = 0.</summary>
    public void RunAwayFromPos(Vec3 pos)
    {
        Vec3 here = Node.Position;
        Vec3 dir = here - pos;
        dir.Y = 0f;
        float len = dir.Length();
        dir = len > 1e-5f ? dir / len : Vec3.Zero;
        float h = (agent.IsAlive() ? agent.StoppingDistance : 0f) + 0.5f;
        var fleePoint = new Vec3(here.X + (dir.X * h), 0f, here.Z + (dir.Z * h));

        NavPathStatus status = agent.IsAlive() ? agent.CalculatePath(fleePoint, _fleePath) : NavPathStatus.Invalid;
        if (status == NavPathStatus.Complete)
        {
            _hasPathToRunAway = true;
            _isRunningAway = true;
            ChangeSpeed(fleeSpeed);

            // Fleeing and attacking: the agent leaves the facing to the attack's turns.
            ChangeAngularSpeed(_fleeAndAttack ? 0f : baseAgentRotationSpeed);
            SetDestination(fleePoint);
            return;
        }

        Vec3 dest = agent.IsAlive() ? agent.Destination : here;
        if ((dest - here).LengthSquared() < 1e-10f)
        {
            return;
        }

        SetDestination(here);
        _hasPathToRunAway = false;
        _isRunningAway = false;
    }

    /// <summary>Starts the scared flight from <paramref name="pos"/> (2 s counted, a hop every 0.1 s).</summary>
    public void StartRunAway(Vec3 pos)
    {
        // A flight still going goes on beside the new one, each stopped only while it is the latest.
        RunAway body = _runAway is { IsRunning: true } ? new RunAway(this) : _runAwayBody;
        body.Rewound(pos, 2f, 0.1f);
        _runAwayRoutine = body == _runAwayBody ? StartRoutine(body, ref _runAway) : StartRoutine(body, ref _extraRunAway);
    }

    // The scared NPC's flight: a hop every delay seconds while the count of frame times stays below
    // duration. The count grows by one frame's time per hop while each hop waits delay: a long flight,
    // on purpose. The body is kept and rewound, so that a scare starts it without garbage.
    private sealed class RunAway(NpcController owner) : RoutineBody
    {
        private Vec3 _from;
        private float _duration;
        private float _delay;
        private float _elapsed;

        public void Rewound(Vec3 from, float duration, float delay)
        {
            _from = from;
            _duration = duration;
            _delay = delay;
            _elapsed = 0f;
        }

        protected override bool MoveNext(out RoutineWait wait)
        {
            wait = RoutineWait.Seconds(_delay);
            if (_elapsed >= _duration)
            {
                return false;
            }

            _elapsed += owner.Time.DeltaTime;
            owner.RunAwayFromPos(_from);
            return true;
        }
    }

    /// <summary>Stops the scared flight, if one was started.</summary>
    public void StopRunAway()
    {
        if (_runAwayRoutine is not null)
        {
            StopRoutine(_runAwayRoutine);
        }
    }

    private void RestartAttackSequence()
    {
        _currentAttackCooldownIndex = 0;
        _hasFirstAttack = true;
    }

    // The smooth turn of the stick and the attack: a real-time step of rotationSpeed toward the look
    // rotation; a zero direction leaves the rotation as it is.
    private void TurnToward(Vec3 dir)
    {
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        Node.Rotation = QuatUtil.Slerp(Node.Rotation, QuatUtil.LookRotation(dir), Time.UnscaledDeltaTime * rotationSpeed);
    }
}
