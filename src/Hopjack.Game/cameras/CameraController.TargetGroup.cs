using Hopjack.Game.Core;
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Game.Cameras;

/// <summary>
/// The framing of the possessed NPC's shooting target: it joins the target group behind the fixed member
/// (the creature) with a weight that rises from 0 to 1 over <c>_addingNPCTime</c>, and a target that is
/// replaced or lost falls back to 0 over <c>_removingNPCTime</c> before it leaves. Fading members are
/// keyed by their node, so two targets of one name fade independently, and one destroyed mid-fade drops
/// its entries.
/// </summary>
public sealed partial class CameraController
{
    /// <summary>The name of the timer of a fade-in.</summary>
    public const string SmoothTargetTimerName = "Smooth Target";

    /// <summary>The name of the timer of a fade-out.</summary>
    public const string SmoothRemovalTimerName = "Smooth Removal Target";

    // Sized at creation: a collection made empty takes its storage at its first entry, in the middle of
    // the first fight of the level.
    private readonly Dictionary<SceneNode, TimerRef> _smoothRemovalTimers = new(4);
    private readonly List<SceneNode> _pendingRemovalList = new(4);
    private TimerRef _addNPCTimer;
    private readonly TimerJobs<TargetFadeIn> _fadeIns = new();
    private readonly TimerJobs<TargetFadeOut> _fadeOuts = new();

    /// <summary>The nodes whose fade-out is running.</summary>
    public IReadOnlyList<SceneNode> PendingRemovalList => _pendingRemovalList;

    /// <summary>
    /// Frames <paramref name="target"/> as the shooting target, or, with none, lets the last member of the
    /// group fade out (only when the group holds more than its one fixed member). The same target again, a
    /// dead one, or one still in the group (fading out) changes nothing.
    /// </summary>
    public void ChangeTarget(Hittable? target)
    {
        RemoveNulls();
        TargetGroup? group = TargetGroup;
        if (!target.IsAlive())
        {
            if (group is not null && group.Members.Length >= 2)
            {
                RemoveTarget(group.Members[^1].node);
            }

            _currentTarget = null;
            return;
        }

        SceneNode node = target.Node;
        if (node == _currentTarget || target.CurrentHealthState == HealthStates.Dead)
        {
            return;
        }

        if (group is not null && group.FindMember(node) >= 0)
        {
            return;
        }

        if (CurrentTarget is { } current)
        {
            RemoveTarget(current);
        }

        _currentTarget = node;
        AddTarget(node);
    }

    /// <summary>Drops the members whose node is gone; the others keep their order.</summary>
    internal void RemoveNulls() => TargetGroup?.RemoveMembersWithoutNode();

    internal void AddTarget(SceneNode node)
    {
        if (_smoothRemovalTimers.TryGetValue(node, out TimerRef removalRef) && removalRef.Timer is { } removal)
        {
            // The fade-out stops where it is: the node keeps its weight and stays pending.
            removal.EndTimer(true);
            _smoothRemovalTimers.Remove(node);
        }

        TargetGroup? group = TargetGroup;
        if (group is null)
        {
            return;
        }

        TargetGroupMember[] snapshot = group.Members;
        int index = group.FindMember(node);
        if (index < 0)
        {
            group.AddMember(node, 0f, 1f);
        }

        const float goal = 1f;
        if (_addNPCTimer.Timer is { } adding)
        {
            adding.EndTimer(true);
        }

        float initial = index >= 0 ? snapshot[index].weight : 0f;
        var timer = Timer.CreateTimer(Engine, null, _addingNPCTime, SmoothTargetTimerName, UpdateMode.ScaleTime);
        _addNPCTimer = new TimerRef(timer);
        TargetFadeIn fade = _fadeIns.For(timer);
        fade.group = group;
        fade.node = node;
        fade.initial = initial;
        fade.goal = goal;
        timer.OnStep.Subscribe(fade.Step);
        timer.OnComplete.Subscribe(fade.Complete);
    }

    internal void RemoveTarget(SceneNode? node)
    {
        RemoveNulls();
        TargetGroup? group = TargetGroup;
        if (node is null || group is null || _pendingRemovalList.Contains(node))
        {
            return;
        }

        _pendingRemovalList.Add(node);
        if (_addNPCTimer.Timer is { } adding)
        {
            adding.EndTimer(true);
        }

        var timer = Timer.CreateTimer(Engine, null, _removingNPCTime, SmoothRemovalTimerName, UpdateMode.ScaleTime);
        int index = group.FindMember(node);
        TargetFadeOut fade = _fadeOuts.For(timer);
        fade.owner = this;
        fade.group = group;
        fade.node = node;
        fade.timer = timer;
        fade.initial = index >= 0 ? group.Members[index].weight : 1f;
        timer.OnStep.Subscribe(fade.Step);
        timer.OnComplete.Subscribe(fade.Complete);
        _smoothRemovalTimers[node] = new TimerRef(timer);
    }

    // A target's weight easing in from where it was to its goal.
    private sealed class TargetFadeIn : TimerJob
    {
        public TargetGroup group = null!;
        public SceneNode node = null!;
        public float initial;
        public float goal;

        public TargetFadeIn()
        {
            Step = p =>
            {
                TargetGroupMember[] members = group.Members;
                int i = group.FindMember(node);
                if (i >= 0)
                {
                    members[i].weight = initial + (Math.Clamp(p, 0f, 1f) * (goal - initial));
                }
            };
            Complete = () =>
            {
                TargetGroupMember[] members = group.Members;
                int i = group.FindMember(node);
                if (i >= 0)
                {
                    members[i].weight = goal;
                }
            };
        }

        public Action<float> Step { get; }

        public Action Complete { get; }
    }

    // A target's weight easing out, then the target leaving the group.
    private sealed class TargetFadeOut : TimerJob
    {
        public CameraController owner = null!;
        public TargetGroup group = null!;
        public SceneNode node = null!;
        public Timer timer = null!;
        public float initial;

        public TargetFadeOut()
        {
            Step = p =>
            {
                TargetGroupMember[] members = group.Members;
                int i = group.FindMember(node);
                if (i < 0)
                {
                    // The member went with its node: nothing is left to fade, and nothing of it stays pending.
                    timer.EndTimer(true);
                    owner.ForgetRemoval(node, timer);
                    return;
                }

                members[i].weight = initial * (1f - Math.Clamp(p, 0f, 1f));
            };
            Complete = () =>
            {
                if (owner._currentTarget == node)
                {
                    owner._currentTarget = null;
                }

                if (!group.RemoveMember(node))
                {
                    owner.RemoveNulls();
                }

                owner.ForgetRemoval(node, timer);
            };
        }

        public Action<float> Step { get; }

        public Action Complete { get; }
    }

    private void ForgetRemoval(SceneNode node, Timer timer)
    {
        _pendingRemovalList.Remove(node);
        if (_smoothRemovalTimers.TryGetValue(node, out TimerRef registered) && registered.Is(timer))
        {
            _smoothRemovalTimers.Remove(node);
        }
    }
}
