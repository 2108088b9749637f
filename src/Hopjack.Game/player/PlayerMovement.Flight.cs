using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;

namespace Hopjack.Game.Player;

// The flight: the release, following the path, the straight phase past its end, wall bounces, the
// take-off scare, the steering help toward NPCs and the knock-back.
public partial class PlayerMovement
{
    // Past the end of any path the aim produces: a bounce sends the creature into the straight phase.
    private const int BouncedIndex = 99;

    // How far from a wall the straight part of a flight stops: about the creature's radius.
    private const float WallStopDistance = 0.45f;

    /// <summary>
    /// The aiming press ended: a strong enough aim launches the flight along the last path; a weak one
    /// cancels. Either way time eases back to normal speed.
    /// </summary>
    public void ReleaseSlingShot()
    {
        AimController?.ResetLines();
        if (GroundTarget is { } marker)
        {
            marker.Node.Rotation = Quat.Identity;
        }

        _index = 0;
        _smoothForce = Vec2.Zero;
        PlayerController? controller = Controller;
        controller?.CameraController?.SetSlingShotCameraEnable(false);
        if (_hasMinDistanceToJump)
        {
            AnimatorBridge?.Jump();
            currentMovement = MovementType.Sligshot;
            controller?.Hittable?.SetCanTakeDamage(false);
            if (_nearbyNpcCheckRun is { IsRunning: true })
            {
                // The last flight's help still runs (it ends with this flight): one is enough, steering now as a new one would.
                SteerTowardNearbyNpc();
            }
            else
            {
                StartRoutine(_nearbyNpcCheck.Rewound(), ref _nearbyNpcCheckRun);
            }

            ScareNearbyNPCs();
            if (controller?.PossessedNpc is not null)
            {
                controller.UnPossessNpc();
            }

            controller?.OnJump.Invoke();
        }
        else
        {
            SetMovementState(MovementType.None);
            SetGroundTargetEnabled(false);
            AnimatorBridge?.CancelJump();
        }

        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
    }

    /// <summary>
    /// One frame of flight or knock-back: follows the path point by point, then keeps flying along the
    /// facing at <paramref name="force"/> units per second while sinking 10 units per second down to height 0.
    /// <paramref name="direction"/> and <paramref name="height"/> are not used.
    /// </summary>
    public void SlingShotMovement(Vec2 direction, float force, float height)
    {
        float dt = Time.DeltaTime;
        _slingShotElapsedTime += dt;
        if (Node.Parent is not null || Controller?.PossessedNpc is not null)
        {
            Controller?.UnPossessNpc();
        }

        int count = _positionList.Count;
        Vec3 pos = Node.Position;
        if (_index < count - 1)
        {
            Vec3 target = _positionList[_index];
            if (Vec3.Distance(pos, target) <= 0.2f)
            {
                _index++;
                target = _positionList[_index];
            }

            FacePosition(target);
            Node.Position = Smooth.Damp(pos, target, ref _currentSlingShotVelocity, _slingShotSmoothTime / count, dt, float.MaxValue);
        }
        else
        {
            Vec3 f = Node.Forward;
            var step = new Vec3(f.X * force * dt, 0f, f.Z * force * dt);
            if (WallAhead(pos, step))
            {
                step = Vec3.Zero;
            }

            Node.Position = new Vec3(pos.X + step.X, MathF.Max(0f, pos.Y + (f.Y * force * dt) - (10f * dt)), pos.Z + step.Z);
        }
    }

    // Past the end of its path the creature flies straight on; a wall within reach of this step stops it
    // there, so that it drops beside the wall instead of passing through it and out of the level.
    private bool WallAhead(Vec3 pos, Vec3 step)
    {
        float length = step.Length();
        if (length < 1e-6f || GameManager.Instance is not { } gm)
        {
            return false;
        }

        return Physics.Raycast(pos + new Vec3(0f, 0.5f, 0f), step / length, out _, length + WallStopDistance, gm.wallLayer.Mask);
    }

    /// <summary>Throws the creature back along <paramref name="knockBackDirection"/> (a ground-plane unit vector, or zero).</summary>
    public void KnockBack(Vec3 knockBackDirection)
    {
        _initialPos = Node.Position;

        // A knock-back starts its own landing count: thrown from an NPC's back, the creature would
        // otherwise "land" on the first frame with the ground still within the landing ray's reach.
        _slingShotElapsedTime = 0f;
        PlayerController? controller = Controller;
        controller?.Hittable?.SetCanTakeDamage(false);
        currentMovement = MovementType.KnockBack;
        controller?.CameraController?.SetSlingShotCameraEnable(false);
        AnimatorBridge?.Jump();
        FacePosition(Node.Position + knockBackDirection);
        _index = 0;
        _currentSlingShotVelocity = Vec3.Zero;
        FillPositionListWithAParabola(_initialPos, _initialPos + (knockBackDirection * _knockBackForce), _knockBackHeight, PathStep, ref _positionList);
        HandleTrailCollisions(ref _positionList, out _);
        SetGroundTargetEnabled(false);
        AimController?.ResetLines();
        if (GroundTarget is { } marker)
        {
            marker.Node.Rotation = Quat.Identity;
        }

        TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
    }

    /// <summary>Scares the NPCs within the controller's scare range of the take-off point.</summary>
    public void ScareNearbyNPCs()
    {
        GetNearbyNPCs(Controller?.ScareRange ?? 0f, Node.Position, _scaredNPCs);
        for (int i = 0; i < _scaredNPCs.Count; i++)
        {
            if (_scaredNPCs[i].IsAlive())
            {
                _scaredNPCs[i].SetBeginScared();
            }
        }
    }

    /// <summary>Calms the NPCs scared by the last jump.</summary>
    public void EndScareNPCs()
    {
        if (_scaredNPCs.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _scaredNPCs.Count; i++)
        {
            if (_scaredNPCs[i].IsAlive())
            {
                _scaredNPCs[i].LeaveScareState();
            }
        }

        _scaredNPCs.Clear();
    }

    /// <summary>
    /// The in-flight steering help: while the stick is held, turns the creature at once toward an NPC
    /// within 7 units that the stick points at.
    /// </summary>
    private void SteerTowardNearbyNpc()
    {
        Vec2 stick = InputController.Instance?.GetInputAxis() ?? Vec2.Zero;
        if (stick.Length() != 0f && CheckNearbyNpc(aimMinValue, 7f) is { } npc && npc != Controller?.LastNpcPossessed)
        {
            FacePosition(npc.Node.Position);
        }
    }

    // The steering help of a flight as a routine: at release, then at the end of every frame while the
    // flight lasts. The body is kept and rewound, so that a jump starts it without garbage.
    private sealed class NearbyNpcCheck(PlayerMovement owner) : RoutineBody
    {
        private bool _started;

        public NearbyNpcCheck Rewound()
        {
            _started = false;
            return this;
        }

        protected override bool MoveNext(out RoutineWait wait)
        {
            wait = RoutineWait.EndOfFrame;
            if (_started && owner.currentMovement != MovementType.Sligshot)
            {
                return false;
            }

            _started = true;
            owner.SteerTowardNearbyNpc();
            return true;
        }
    }

    /// <summary>Forgets the NPC the aim locked.</summary>
    public void ResetNPCLocked() => _npcLocked = null;

    /// <summary>
    /// Ends whatever the creature was doing (a flight, a knock-back, an aim, a walk) and sets it down at
    /// <paramref name="spot"/>, as a landing there: the creature that was thrown out of the yard is back
    /// in play, with the short protection a landing after a knock-back gives.
    /// </summary>
    public void PutBack(Vec3 spot)
    {
        if (currentMovement == MovementType.SlingAim)
        {
            TimeManager.ChangeTimeScale(Engine, 1f, 0.3f);
            Controller?.CameraController?.SetSlingShotCameraEnable(false);
        }

        Node.Position = spot;
        _index = 0;
        _currentSlingShotVelocity = Vec3.Zero;
        _smoothForce = Vec2.Zero;
        AimController?.ResetLines();
        SetDown(MovementType.None);
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsFlying || GameManager.Instance is not { } gm || other.GameObject.Layer != gm.wallLayer.LayerIndex)
        {
            return;
        }

        Vec3 pos = Node.Position;
        Vec3 p = other.ClosestPointOnBounds(pos);
        Vec3 n = pos - p;
        int count = _positionList.Count;
        bool bounce = currentMovement == MovementType.Sligshot ? _index >= count - 3 : _index >= count / 2;
        if (bounce)
        {
            _index = BouncedIndex;
            if (n.Length() >= 1e-5f)
            {
                var u = Vec3.Normalize(n);
                Vec3 f = Node.Forward;
                Vec3 r = f - (2f * Vec3.Dot(f, u) * u);
                if (r.LengthSquared() > 1e-10f)
                {
                    Node.Rotation = QuatUtil.LookRotation(r);
                }
            }
        }

        Controller?.OnHitWall(p, n);
    }
}
