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

    // The arrays this group made and let go of, by length: the members come and go as the camera's
    // target changes, and each change takes its array from here rather than making one. An array given
    // from outside (scene data, a caller) is never reused: its owner may still hold it.
    private TargetGroupMember[]?[] _spares = [];
    private bool _ownsMembers;

    // Spares made with the group, for the few members a camera frames at once (the creature and a
    // target or two fading in and out), so that even the first change of a level takes no new array.
    private const int SparesAtCreation = 4;

    /// <summary>
    /// The members in order; setting replaces the array (null gives an empty group). A change of members
    /// replaces the array: one read before it is not the group's any more.
    /// </summary>
    public TargetGroupMember[] Members
    {
        get => members ??= [];
        set
        {
            Replace(value ?? []);
            _ownsMembers = false;
        }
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

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _spares = new TargetGroupMember[]?[SparesAtCreation + 1];
        for (int length = 1; length <= SparesAtCreation; length++)
        {
            _spares[length] = new TargetGroupMember[length];
        }
    }

    /// <summary>Appends a member.</summary>
    public void AddMember(SceneNode node, float weight, float radius)
    {
        TargetGroupMember[] current = Members;
        TargetGroupMember[] next = Take(current.Length + 1);
        Array.Copy(current, next, current.Length);
        next[^1] = new TargetGroupMember(node, weight, radius);
        Replace(next);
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
        TargetGroupMember[] next = Take(current.Length - 1);
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        Replace(next);
        return true;
    }

    /// <summary>Drops the members whose node is gone; the others keep their order. False when every member has its node.</summary>
    public bool RemoveMembersWithoutNode()
    {
        TargetGroupMember[] current = Members;
        int keep = 0;
        for (int i = 0; i < current.Length; i++)
        {
            if (current[i].HasNode)
            {
                keep++;
            }
        }

        if (keep == current.Length)
        {
            return false;
        }

        TargetGroupMember[] next = Take(keep);
        int j = 0;
        for (int i = 0; i < current.Length; i++)
        {
            if (current[i].HasNode)
            {
                next[j++] = current[i];
            }
        }

        Replace(next);
        return true;
    }

    // An array of length members, from the spares when there is one.
    private TargetGroupMember[] Take(int length)
    {
        if (length == 0)
        {
            return [];
        }

        if (length < _spares.Length && _spares[length] is { } spare)
        {
            _spares[length] = null;
            return spare;
        }

        return new TargetGroupMember[length];
    }

    // Makes next the members; the array it replaces goes to the spares when the group made it.
    private void Replace(TargetGroupMember[] next)
    {
        TargetGroupMember[] old = Members;
        members = next;
        if (_ownsMembers && old.Length > 0 && old != next)
        {
            if (old.Length >= _spares.Length)
            {
                Array.Resize(ref _spares, old.Length + 4);
            }

            // No node is kept alive by a spare.
            Array.Clear(old);
            _spares[old.Length] = old;
        }

        _ownsMembers = true;
    }

    private static bool Pulls(in TargetGroupMember m) => m.weight > 0f && m.HasNode;
}
