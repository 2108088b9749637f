using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// Places its <see cref="VirtualCamera"/> at a fixed world-space offset from the camera's follow target
/// (a node, or the weighted centre of a <see cref="TargetGroup"/>), lagging behind by a damping time per
/// axis. When following a group the offset is lengthened, never shortened, so that the group's bounding
/// sphere stays within <see cref="GroupFramingSize"/> of the view's narrower side. Main thread only.
/// </summary>
public sealed class FollowBody : Component
{
    [SceneField, SceneRange(-1e5, 1e5)]
    private Vec3 followOffset = new(0f, 10f, -10f);

    [SceneField, SceneRange(0, 100)]
    private Vec3 damping = new(0.5f, 0.5f, 0.5f);

    [SceneField, SceneRange(0, 100)]
    private float groupFramingSize = 0.8f;

    /// <summary>World-space offset from the followed point to the camera, in world units.</summary>
    public Vec3 FollowOffset
    {
        get => followOffset;
        set => followOffset = value;
    }

    /// <summary>Seconds (per world axis) to cover 99% of the way to the goal position; 0 follows rigidly.</summary>
    public Vec3 Damping
    {
        get => damping;
        set => damping = Vec3.Max(Vec3.Zero, value);
    }

    /// <summary>
    /// The largest share (0..1] of the narrower side of the drawn view (the width on a portrait screen) a followed group's bounding sphere may fill before the
    /// camera backs off along its offset; 0 turns the backing off.
    /// </summary>
    public float GroupFramingSize
    {
        get => groupFramingSize;
        set => groupFramingSize = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The goal position for a followed point, before damping, for a view of <paramref name="fieldOfView"/>
    /// degrees (vertical) and <paramref name="aspect"/> (width over height).
    /// </summary>
    public Vec3 GoalPosition(Vec3 followPoint, TargetGroup? group, float fieldOfView, float aspect)
    {
        Vec3 offset = followOffset;
        if (group is not null && groupFramingSize > 0f)
        {
            // The narrower side of the view decides: the width on a portrait screen.
            float halfView = MathF.Tan(fieldOfView * 0.5f * (MathF.PI / 180f)) * Math.Min(1f, aspect);
            float needed = halfView > 1e-5f ? group.Radius / (groupFramingSize * halfView) : 0f;
            float length = offset.Length();
            if (length > 1e-5f && needed > length)
            {
                offset *= needed / length;
            }
        }

        return followPoint + offset;
    }

    /// <summary>The damped position for this frame, moving from <paramref name="current"/> toward the goal.</summary>
    internal Vec3 Place(Vec3 current, Vec3 followPoint, TargetGroup? group, float fieldOfView, float aspect, float deltaTime, bool snap)
    {
        Vec3 goal = GoalPosition(followPoint, group, fieldOfView, aspect);
        return snap ? goal : current + CameraDamping.Damp(goal - current, damping, deltaTime);
    }
}
