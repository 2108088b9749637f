using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// One candidate view for the real camera. Of all active and enabled virtual cameras the one with the
/// highest <see cref="Priority"/> is live (among equals, the one enabled last); the <see cref="CameraBrain"/>
/// on the real camera shows it, blending when the live camera changes. The view is computed each frame
/// after all frame updates: the <see cref="FollowBody"/> on this object places it, the
/// <see cref="CameraConfiner"/> keeps it inside a volume, it turns toward <see cref="LookAt"/> (or keeps
/// its node's rotation), and the <see cref="CameraNoise"/> shakes it. The computed place and rotation
/// (before noise) are written to this object's node. Main thread only.
/// </summary>
public sealed class VirtualCamera : Component
{
    [SceneField]
    private int priority = 10;

    [SceneField, SceneRange(1, 179)]
    private float fieldOfView = 40f;

    [SceneField]
    private SceneNode? follow;

    [SceneField]
    private SceneNode? lookAt;

    [SceneField, SceneRange(-1, 1e3)]
    private float blendInTime = -1f;

    private CameraState _state;
    private bool _hasState;
    private int _updatedFrame = -1;

    /// <summary>The camera's rank: the highest priority among live candidates wins.</summary>
    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>Vertical field of view in degrees that the real camera takes while this one is live.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>
    /// The node the <see cref="FollowBody"/> follows; when its object carries a <see cref="TargetGroup"/>,
    /// the group's weighted centre is followed instead. None: the camera stays where its node is.
    /// </summary>
    public SceneNode? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>
    /// The node the camera turns toward (a <see cref="TargetGroup"/>'s weighted centre when its object has
    /// one). None: the camera keeps its node's rotation.
    /// </summary>
    public SceneNode? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>Seconds of blend when this camera becomes live; negative uses the brain's blend time.</summary>
    public float BlendInTime
    {
        get => blendInTime;
        set => blendInTime = value;
    }

    /// <summary>True while this camera is the one its brain blends toward or shows.</summary>
    public bool IsLive => Engine.GetSystem<CameraRigSystem>().IsLive(this);

    /// <summary>The view computed this frame (noise included), in world units and degrees.</summary>
    public CameraState State => _hasState ? _state : PoseOfNode();

    /// <summary>When this camera was last enabled; breaks priority ties (later wins).</summary>
    internal long ActivationStamp { get; private set; }

    /// <summary>Makes the next update place the camera at once, without damping (after a cut or a teleport).</summary>
    public void SnapNextUpdate() => _hasState = false;

    /// <summary>
    /// Computes this frame's view once, whatever the number of brains asking; <paramref name="aspect"/> is
    /// the width over height of the view it will be drawn in.
    /// </summary>
    internal void UpdateState(float deltaTime, int frame, float aspect)
    {
        if (_updatedFrame == frame)
        {
            return;
        }

        _updatedFrame = frame;
        bool snap = !_hasState;
        SceneNode node = Node;
        Vec3 position = node.Position;

        FollowBody? body = GetComponent<FollowBody>();
        if (body.IsAlive() && body.Enabled && TargetPoint(follow, out Vec3 followPoint, out TargetGroup? group))
        {
            position = body.Place(position, followPoint, group, fieldOfView, aspect, deltaTime, snap);
        }

        CameraConfiner? confiner = GetComponent<CameraConfiner>();
        if (confiner.IsAlive() && confiner.Enabled)
        {
            position = confiner.Confine(position);
        }

        Quat rotation = node.Rotation;
        if (TargetPoint(lookAt, out Vec3 aimPoint, out _) && Vec3.DistanceSquared(aimPoint, position) > 1e-8f)
        {
            rotation = QuatUtil.LookRotation(aimPoint - position);
        }

        node.SetPositionAndRotation(position, rotation);
        var state = new CameraState(position, rotation, fieldOfView);

        CameraNoise? noise = GetComponent<CameraNoise>();
        if (noise.IsAlive() && noise.Enabled)
        {
            state = noise.Apply(state, deltaTime);
        }

        _state = state;
        _hasState = true;
    }

    internal override void JoinSystems()
    {
        ActivationStamp = Engine.GetSystem<CameraRigSystem>().Register(this);
        _hasState = false;
    }

    internal override void LeaveSystems() => Engine.GetSystem<CameraRigSystem>().Unregister(this);

    private static bool TargetPoint(SceneNode? target, out Vec3 point, out TargetGroup? group)
    {
        group = null;
        point = default;
        if (target is null || !target.GameObject.IsAlive())
        {
            return false;
        }

        group = target.GameObject.GetComponent<TargetGroup>();
        if (group.IsAlive() && group.Enabled)
        {
            point = group.Center;
            return true;
        }

        group = null;
        point = target.Position;
        return true;
    }

    private CameraState PoseOfNode() => new(Node.Position, Node.Rotation, fieldOfView);
}
