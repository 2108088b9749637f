using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// One member of a <see cref="TargetGroup"/>: a node, how strongly it pulls the framing, and how much room
/// around it stays in view. A member whose node is gone, or whose weight is 0 or less, does not count.
/// </summary>
public struct TargetGroupMember
{
    /// <summary>The framed node; a destroyed node counts as missing.</summary>
    public SceneNode? node;

    /// <summary>Pull on the framed point, usually 0..1 (0: no pull).</summary>
    [SceneRange(0, 1e3)]
    public float weight;

    /// <summary>Room around the node that stays in view, in world units.</summary>
    [SceneRange(0, 1e4)]
    public float radius;

    /// <summary>A member for <paramref name="node"/>.</summary>
    public TargetGroupMember(SceneNode? node, float weight, float radius)
    {
        this.node = node;
        this.weight = weight;
        this.radius = radius;
    }

    /// <summary>True when the node exists and has not been destroyed.</summary>
    public readonly bool HasNode => node is not null && node.GameObject.IsAlive();
}
