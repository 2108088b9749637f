using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;

namespace Hopjack.Game.Player;

// The slingshot aim: the jump path laid out from the stick, clipped at the ground and bent off walls,
// the NPC lock near its end, the landing marker and the path handed to the display.
public partial class PlayerMovement
{
    /// <summary>The tag on every NPC's colliders.</summary>
    public const string NpcTag = NpcController.NpcTag;

    /// <summary>Spacing of the path's points along the ground, in world units.</summary>
    public const float PathStep = 0.5f;

    // A clipping ray that starts on the wall point just inserted must not meet that wall again at once.
    private const float MinClipDistance = 1e-4f;

    // Every bounce adds a point; past this many, the path ends at the last bounce.
    private const int MaxBouncePoints = 32;

    /// <summary>
    /// An aim begins: slows time, switches to the slingshot camera, stops the agent and collects the NPCs
    /// within <see cref="maxShootForce"/> that the aim may lock.
    /// </summary>
    public void BeginSlingShot()
    {
        AnimatorBridge?.BeginAim();
        _initialPos = Node.Position;
        SetGroundMovementEnabled(false);
        TimeManager.ChangeTimeScale(Engine, _slowTime, 0.3f);
        Controller?.CameraController?.SetSlingShotCameraEnable(true);
        _slingShotElapsedTime = 0f;
        _hasMinDistanceToJump = false;
        GetNearbyNPCs(maxShootForce, Node.Position, _nearbyNPCs);
    }

    /// <summary>One frame of the aim with the stick <paramref name="input"/>.</summary>
    public void SlingShotAim(Vec2 input)
    {
        if (input.Length() < minValueToJump)
        {
            input = Vec2.Zero;
            _hasMinDistanceToJump = false;
        }
        else
        {
            _hasMinDistanceToJump = true;
        }

        RotatePlayer(true);
        float a = input.Length();
        if (a == 0f)
        {
            AimController?.ResetLines();
            SetGroundTargetEnabled(true);
            SetGroundTargetPosition(Node.Position);
            AnimatorBridge?.UpdateJumpForce(0f);
            return;
        }

        Vec3 start = Node.Position;
        Vec3 target = start + (Node.Forward * (a * maxShootForce));
        float height = hasHeightVariation ? maxHeight * a : maxHeight;
        FillPositionListWithAParabola(start, target, height, PathStep, ref _positionList);
        HandleTrailCollisions(ref _positionList, out bool enableTarget);
        Vec3 end = _positionList[^1];

        NpcController? best = null;
        float bestDistance = _aimThreshold;
        for (int i = 0; i < _nearbyNPCs.Count; i++)
        {
            NpcController npc = _nearbyNPCs[i];
            if (!npc.IsAlive())
            {
                continue;
            }

            float d = UtilClass.DistanceIgnoreY(end, npc.Node.Position);
            if (d < bestDistance)
            {
                best = npc;
                bestDistance = d;
            }
        }

        _npcLocked = best;
        if (best is not null)
        {
            end = best.Node.Position;
        }

        float dt = Time.DeltaTime;
        _smoothForce = Smooth.Damp(_smoothForce, input, ref _blendForceVelocity, _blendForceTime, dt, float.MaxValue);
        AnimatorBridge?.UpdateJumpForce(_smoothForce.Length());

        if (Node.Position.Y > 0.5f && best is null)
        {
            end = HighGroundMarkerTarget(end);
        }

        SetGroundTargetEnabled(best is not null || enableTarget);
        SetGroundTargetPosition(end);
        if (GroundTarget is { } marker)
        {
            marker.Node.Rotation = Quat.Identity;
        }

        AimController?.CreateTrajectory(_positionList, best is not null);
    }

    /// <summary>
    /// Rebuilds <paramref name="positionList"/> as a jump arc from <paramref name="startPosition"/> toward
    /// <paramref name="targetPosition"/>: points evenly spaced on the ground line, one per
    /// <paramref name="step"/> of the arc's length, their heights from the jump curve over the take-off height.
    /// </summary>
    public void FillPositionListWithAParabola(Vec3 startPosition, Vec3 targetPosition, float height, float step, ref List<Vec3> positionList)
    {
        positionList ??= [];
        positionList.Clear();
        float length = CalculateParabolaLength(startPosition, targetPosition, height);
        if (length <= step)
        {
            positionList.Add(startPosition);
            return;
        }

        int n = (int)MathF.Ceiling(length / step) + 1;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            Vec3 p = UtilClass.Parabola(startPosition, targetPosition, height, t);
            positionList.Add(new Vec3(p.X, GetAnimationCurveYPos(height, t), p.Z));
        }
    }

    /// <summary>An estimate of the arc's length, used for the number of path points.</summary>
    public float CalculateParabolaLength(Vec3 startPosition, Vec3 targetPosition, float height)
    {
        float d = Vec3.Distance(startPosition, targetPosition);
        if (d <= 1e-4f)
        {
            return 0f;
        }

        float h = startPosition.Y + height - startPosition.Y;
        float s = d / 2f;
        return 2f * MathF.Sqrt((h * h) + (s * s)) * MathF.Atan2(h, s);
    }

    /// <summary>The path's height at <paramref name="percentage"/> (0..1) of an arc of <paramref name="targetHeight"/>.</summary>
    public float GetAnimationCurveYPos(float targetHeight, float percentage) =>
        _initialPos.Y + ((_jumpAnimationCurve?.Evaluate(percentage) ?? 0f) * targetHeight);

    /// <summary>
    /// Clips the path where it meets the ground and bends it off walls: a wall point is inserted and the
    /// rest of the path mirrored off the wall's plane, so several bounces are possible.
    /// <paramref name="enableTarget"/> is false when a wall was hit on its upward-facing top.
    /// </summary>
    public void HandleTrailCollisions(ref List<Vec3> trailPositions, out bool enableTarget)
    {
        enableTarget = true;
        LayerBits ground = GameManager.Instance?.groundLayer.Mask ?? LayerBits.None;
        LayerBits wall = GameManager.Instance?.wallLayer.Mask ?? LayerBits.None;
        int inserted = 0;
        for (int i = 1; i < trailPositions.Count; i++)
        {
            Vec3 from = trailPositions[i - 1];
            Vec3 seg = trailPositions[i] - from;
            float len = seg.Length();
            if (!(len > float.Epsilon))
            {
                continue;
            }

            Vec3 dir = seg / len;
            if (ClipCast(from, dir, len, ground, out RaycastHit groundHit))
            {
                Vec3 p = trailPositions[i];
                trailPositions[i] = new Vec3(p.X, groundHit.Point.Y, p.Z);
                trailPositions.RemoveRange(i + 1, trailPositions.Count - i - 1);
                return;
            }

            if (ClipCast(from, dir, len, wall, out RaycastHit wallHit))
            {
                Vec3 h = wallHit.Point;
                Vec3 n = wallHit.Normal;
                if (inserted == MaxBouncePoints)
                {
                    trailPositions[i] = h;
                    trailPositions.RemoveRange(i + 1, trailPositions.Count - i - 1);
                    return;
                }

                trailPositions.Insert(i, h);
                inserted++;
                if ((n - Vec3.UnitY).LengthSquared() < 1e-10f)
                {
                    enableTarget = false;
                }

                for (int j = i + 1; j < trailPositions.Count; j++)
                {
                    Vec3 v = trailPositions[j] - h;
                    trailPositions[j] = h + (v - (2f * Vec3.Dot(v, n) * n));
                }
            }
        }
    }

    /// <summary>The NPCs around <see cref="maxShootForce"/> of the creature (see the two-argument form).</summary>
    public NpcController[] GetNearbyNPCs() => GetNearbyNPCs(maxShootForce, Node.Position);

    /// <summary>
    /// The NPCs whose colliders meet a sphere of <paramref name="radius"/> at ground height below
    /// <paramref name="position"/>, in the physics query's order (an NPC with several colliders comes once
    /// per collider); the possessed NPC is left out.
    /// </summary>
    public NpcController[] GetNearbyNPCs(float radius, Vec3 position)
    {
        GetNearbyNPCs(radius, position, _candidates);
        return [.. _candidates];
    }

    /// <summary>The NPC within <see cref="maxShootForce"/> that the stick points at most closely (see the two-argument form).</summary>
    public NpcController? CheckNearbyNpc() => CheckNearbyNpc(aimMinValue, maxShootForce);

    /// <summary>The NPC within <see cref="maxShootForce"/> that the stick points at by more than <paramref name="minDotValue"/>.</summary>
    public NpcController? CheckNearbyNpc(float minDotValue) => CheckNearbyNpc(minDotValue, maxShootForce);

    /// <summary>
    /// The NPC within <paramref name="radius"/> that the live stick (not normalised) points at by more than
    /// <paramref name="minDotValue"/>; a later one replaces the choice only when better aligned and no farther.
    /// </summary>
    public NpcController? CheckNearbyNpc(float minDotValue, float radius)
    {
        GetNearbyNPCs(radius, Node.Position, _candidates);
        Vec2 a = InputController.Instance?.GetInputAxis() ?? Vec2.Zero;
        NpcController? best = null;
        float bestDot = -99f;
        float bestDistance = 99f;
        Vec3 c = Node.Position;
        for (int i = 0; i < _candidates.Count; i++)
        {
            NpcController npc = _candidates[i];
            Vec3 v = UtilClass.DirectionIgnoreY(npc.Node.Position, c);
            float dist = v.Length();
            Vec3 u = dist > 1e-5f ? v / dist : Vec3.Zero;
            float dot = (a.X * u.X) + (a.Y * u.Z);
            if (dot > minDotValue && dot > bestDot && dist <= bestDistance)
            {
                best = npc;
                bestDot = dot;
                bestDistance = dist;
            }
        }

        return best;
    }

    // Fills results with the NPC search of GetNearbyNPCs without making an array.
    private void GetNearbyNPCs(float radius, Vec3 position, List<NpcController> results)
    {
        results.Clear();
        Physics.OverlapSphere(new Vec3(position.X, 0f, position.Z), radius, LayerBits.All, _overlap);
        NpcController? possessed = Controller?.PossessedNpc;
        for (int i = 0; i < _overlap.Count; i++)
        {
            GameObject go = _overlap[i].GameObject;
            if (go.CompareTag(NpcTag) && go.GetComponent<NpcController>() is { } npc && npc != possessed)
            {
                results.Add(npc);
            }
        }

        _overlap.Clear();
    }

    // A ray along a path segment that ignores a hit right at its start (a wall point the path was just bent at).
    private bool ClipCast(Vec3 from, Vec3 dir, float len, LayerBits layers, out RaycastHit result)
    {
        if (len <= MinClipDistance)
        {
            result = default;
            return false;
        }

        bool found = Physics.Raycast(from + (dir * MinClipDistance), dir, out result, len - MinClipDistance, layers, includeTriggers: true);
        if (found)
        {
            result.Distance += MinClipDistance;
        }

        return found;
    }

    // Standing on raised ground with no lock: the marker goes to the ground below the first of the path's
    // last three points that has ground within 10 units under it, else it stays at the path's end.
    private Vec3 HighGroundMarkerTarget(Vec3 end)
    {
        LayerBits ground = GameManager.Instance?.groundLayer.Mask ?? LayerBits.None;
        int n = _positionList.Count;
        for (int k = Math.Max(0, n - 3); k < n; k++)
        {
            Vec3 p = _positionList[k];
            if (Physics.Raycast(p, -Vec3.UnitY, out hit, 10f, ground, includeTriggers: true))
            {
                return new Vec3(p.X, hit.Point.Y, p.Z);
            }
        }

        return end;
    }
}
