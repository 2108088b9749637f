using Hopjack.Platform.Core;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private long _querySyncFrame = -1;

    /// <summary>
    /// Moves static colliders and kinematic bodies to where their nodes are now. Runs before every step, and
    /// before the first query after a step or in a new frame; call it after moving objects by code when a
    /// later query of the same frame must see the new places.
    /// </summary>
    public void SyncTransforms()
    {
        SyncOwnStatics();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Motion == BodyMotion.Dynamic) continue;
            var node = body.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            if (position == body.SyncedPosition && rotation == body.SyncedRotation) continue;
            var jbody = body.JBody!;
            jbody.Position = position.ToJ();
            jbody.Orientation = rotation.ToJ();
        }

        _querySyncFrame = CurrentFrame();
    }

    private void SyncForQuery()
    {
        if (_querySyncFrame != CurrentFrame()) SyncTransforms();
    }

    private long CurrentFrame() => Engine.Time.FrameCount;

    private void SyncOwnStatics()
    {
        for (int i = 0; i < _ownStatic.Count; i++)
        {
            var collider = _ownStatic[i];
            var node = collider.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            if (position == collider.SyncedPosition && rotation == collider.SyncedRotation) continue;
            var host = collider.Host!;
            host.Position = position.ToJ();
            host.Orientation = rotation.ToJ();
            collider.SyncedPosition = position;
            collider.SyncedRotation = rotation;
        }
    }

    private void SyncBeforeStep(float dt)
    {
        SyncOwnStatics();
        float inverseDt = dt > 0f ? 1f / dt : 0f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jbody = body.JBody!;
            var node = body.Node;
            var position = node.Position;
            var rotation = node.Rotation;
            if (!body.HasStepPose)
            {
                // Placed since it became live (a copy put at its muzzle): start from there, not from the copy's origin.
                body.SyncedPosition = position;
                body.SyncedRotation = rotation;
                body.HasStepPose = true;
                jbody.Position = position.ToJ();
                jbody.Orientation = rotation.ToJ();
            }

            bool moved = position != body.SyncedPosition || rotation != body.SyncedRotation;
            body.StepStartPosition = body.SyncedPosition;
            body.MovedThisStep = moved;
            switch (body.Motion)
            {
                case BodyMotion.Kinematic:
                    // Start from last step's pose with the velocity that reaches the node's pose, so the
                    // solver pushes dynamic bodies out of the way; the pose is snapped after the step.
                    jbody.Position = body.SyncedPosition.ToJ();
                    jbody.Orientation = body.SyncedRotation.ToJ();
                    jbody.Velocity = ((position - body.SyncedPosition) * inverseDt).ToJ();
                    jbody.AngularVelocity = (AngularDelta(body.SyncedRotation, rotation) * inverseDt).ToJ();
                    body.SyncedPosition = position;
                    body.SyncedRotation = rotation;
                    break;
                case BodyMotion.Dynamic:
                    if (moved)
                    {
                        // Code placed the body somewhere else: teleport it there.
                        jbody.Position = position.ToJ();
                        jbody.Orientation = rotation.ToJ();
                        jbody.SetActivationState(true);
                        body.SyncedPosition = position;
                        body.SyncedRotation = rotation;
                    }

                    break;
                default:
                    if (moved)
                    {
                        jbody.Position = position.ToJ();
                        jbody.Orientation = rotation.ToJ();
                        body.SyncedPosition = position;
                        body.SyncedRotation = rotation;
                    }

                    break;
            }
        }
    }

    private void SyncAfterStep()
    {
        // Bodies are kept sorted by depth, so a parent bone is written before its children.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var jbody = body.JBody!;
            if (body.Motion == BodyMotion.Kinematic)
            {
                jbody.Position = body.SyncedPosition.ToJ();
                jbody.Orientation = body.SyncedRotation.ToJ();
            }
            else if (body.Motion == BodyMotion.Dynamic && jbody.IsActive)
            {
                var node = body.Node;
                node.Position = jbody.Position.ToVec3();
                node.Rotation = Quat.Normalize(jbody.Orientation.ToQuat());
                body.SyncedPosition = node.Position;
                body.SyncedRotation = node.Rotation;
            }
        }

        // The frame's updates come next and move things again: the first query after them syncs anew.
        _querySyncFrame = -1;
    }

    /// <summary>Rotation from <paramref name="from"/> to <paramref name="to"/> as axis × angle (radians).</summary>
    private static Vec3 AngularDelta(Quat from, Quat to)
    {
        var delta = to * Quat.Inverse(from);
        if (delta.W < 0f) delta = -delta;
        var axis = new Vec3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vec3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / sin);
    }

    internal static JBoundingBox TightBox(ColliderShape shape)
    {
        var host = shape.RigidBody!;
        shape.CalculateBoundingBox(host.Orientation, host.Position, out var box);
        return box;
    }
}
