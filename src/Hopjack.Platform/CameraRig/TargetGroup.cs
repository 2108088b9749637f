using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.CameraRig;

/// <summary>
/// A weighted set of nodes that cameras frame as one target: the framed point is the weight-average of
/// the members' positions; members of weight 0 and members whose node is gone do not pull. With no member
/// pulling, the group's own node is the framed point. Members are kept by value in <see cref="Members"/>;
/// code may edit <c>Members[i].weight</c> in place. Main thread only.
/// </summary>
public sealed class TargetGroup : Component
{
    [SceneField]
    private TargetGroupMember[] members = [];

    /// <summary>The members in order; setting replaces the array (null gives an empty group).</summary>
    public TargetGroupMember[] Members
    {
        get => members ??= [];
        set => members = value ?? [];
    }

    /// <summary>True when no member pulls on the framing.</summary>
    public bool IsEmpty
    {
        get
        {
            TargetGroupMember[] all = Members;
            for (int i = 0; i < all.Length; i++)
            {
                if (Pulls(all[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The framed point in world space: the weight-average of the pulling members.</summary>
    public Vec3 Center
    {
        get
        {
            Vec3 sum = Vec3.Zero;
            float total = 0f;
            TargetGroupMember[] all = Members;
            for (int i = 0; i < all.Length; i++)
            {
                TargetGroupMember m = all[i];
                if (Pulls(m))
                {
                    sum += m.node!.Position * m.weight;
                    total += m.weight;
                }
            }

            return total > 0f ? sum / total : Node.Position;
        }
    }

    /// <summary>
    /// The radius in world units of the sphere around <see cref="Center"/> that holds every pulling member
    /// with its radius; a member of weight below 1 counts as drawn toward the centre by its weight, so a
    /// member fading in widens the framing gradually.
    /// </summary>
    public float Radius
    {
        get
        {
            Vec3 center = Center;
            float radius = 0f;
            TargetGroupMember[] all = Members;
            for (int i = 0; i < all.Length; i++)
            {
                TargetGroupMember m = all[i];
                if (Pulls(m))
                {
                    float w = Math.Min(1f, m.weight);
                    radius = Math.Max(radius, w * (Vec3.Distance(m.node!.Position, center) + Math.Max(0f, m.radius)));
                }
            }

            return radius;
        }
    }

    /// <summary>The index of the first member holding <paramref name="node"/>, or -1.</summary>
    public int FindMember(SceneNode? node)
    {
        if (node is null)
        {
            return -1;
        }

        TargetGroupMember[] all = Members;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].node == node)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Appends a member (allocates a new array).</summary>
    public void AddMember(SceneNode node, float weight, float radius)
    {
        TargetGroupMember[] current = Members;
        var next = new TargetGroupMember[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = new TargetGroupMember(node, weight, radius);
        members = next;
    }

    /// <summary>Removes the first member holding <paramref name="node"/>; the others keep their order. False when there is none.</summary>
    public bool RemoveMember(SceneNode? node)
    {
        int index = FindMember(node);
        if (index < 0)
        {
            return false;
        }

        TargetGroupMember[] current = Members;
        var next = new TargetGroupMember[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        members = next;
        return true;
    }

    private static bool Pulls(in TargetGroupMember m) => m.weight > 0f && m.HasNode;
}
