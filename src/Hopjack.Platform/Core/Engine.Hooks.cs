using System.Reflection;

namespace Hopjack.Platform.Core;

public sealed partial class Engine
{
    // The frame passes walk only the components whose type has the hook of its own: a crowd scene holds
    // tens of thousands of renderers, colliders and bones that never update, and calling their empty
    // base hooks cost more than a physics step. Each list is the creation order of the components list
    // with the others left out, so every pass calls the same components in the same order as before.
    private readonly List<Component> _fixedUpdaters = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly Dictionary<Type, FrameHooks> _hooksByType = [];

    // Objects and components destroyed or parked since the lists were last rid of them. Every walk of the
    // lists skips destroyed and inactive entries, so they are dropped in bulk, once they make up an eighth
    // of the components, rather than by a walk of tens of thousands of entries at the end of every frame
    // that gives back a bullet.
    private int _deadSinceCompact;

    // Pooled components taken again while still at their old place in the lists (see Spawn).
    private readonly List<Component> _relisted = [];

    // The components of the copies parked since the pools were last dropped, in all and by hook: the lists
    // they join when taken have room for them all, so that a fight's shots, effects and timers going live
    // do not double a list in play.
    private int _parkedComponents;
    private int _parkedFixedUpdaters;
    private int _parkedUpdaters;
    private int _parkedLateUpdaters;

    [Flags]
    private enum FrameHooks
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    /// <summary>Adds a component just appended to the components list to the passes of the hooks its type has.</summary>
    private void EnlistHooks(Component c)
    {
        FrameHooks hooks = HooksFor(c.GetType());

        if ((hooks & FrameHooks.FixedUpdate) != 0)
        {
            _fixedUpdaters.Add(c);
        }

        if ((hooks & FrameHooks.Update) != 0)
        {
            _updaters.Add(c);
        }

        if ((hooks & FrameHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
    }

    private FrameHooks HooksFor(Type type)
    {
        if (!_hooksByType.TryGetValue(type, out FrameHooks hooks))
        {
            hooks = HooksOf(type);
            _hooksByType.Add(type, hooks);
        }

        return hooks;
    }

    /// <summary>
    /// Makes room in the frame lists for <paramref name="copies"/> more parked copies made of
    /// <paramref name="components"/> (one copy's), as the pools build them at load; their types' hooks are
    /// read now too, not at their first use in play.
    /// </summary>
    internal void MakeRoomForParked(ReadOnlySpan<Component> components, int copies)
    {
        for (int i = 0; i < components.Length; i++)
        {
            FrameHooks hooks = HooksFor(components[i].GetType());
            _parkedFixedUpdaters += (hooks & FrameHooks.FixedUpdate) != 0 ? copies : 0;
            _parkedUpdaters += (hooks & FrameHooks.Update) != 0 ? copies : 0;
            _parkedLateUpdaters += (hooks & FrameHooks.LateUpdate) != 0 ? copies : 0;
        }

        _parkedComponents += components.Length * copies;
        _components.EnsureCapacity(_components.Count + _parkedComponents);
        _fixedUpdaters.EnsureCapacity(_fixedUpdaters.Count + _parkedFixedUpdaters);
        _updaters.EnsureCapacity(_updaters.Count + _parkedUpdaters);
        _lateUpdaters.EnsureCapacity(_lateUpdaters.Count + _parkedLateUpdaters);

        // A copy taken again before the lists were compacted waits in the relisted list, and each taken
        // copy's components wait for their Start: at most every parked component at once.
        _relisted.EnsureCapacity(_parkedComponents);
        _startQueue.EnsureCapacity(_parkedComponents);
        _startBatch.EnsureCapacity(_parkedComponents);
    }

    /// <summary>Forgets the parked copies counted for the lists' room (the pools were dropped with their scene).</summary>
    internal void ForgetParked()
    {
        _parkedComponents = 0;
        _parkedFixedUpdaters = 0;
        _parkedUpdaters = 0;
        _parkedLateUpdaters = 0;
    }

    private static FrameHooks HooksOf(Type type)
    {
        FrameHooks hooks = FrameHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            hooks |= FrameHooks.FixedUpdate;
        }

        if (Overrides(type, nameof(Component.Update)))
        {
            hooks |= FrameHooks.Update;
        }

        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            hooks |= FrameHooks.LateUpdate;
        }

        return hooks;
    }

    // True when the hook the engine calls on a component of this type is not the empty one of Component.
    private static bool Overrides(Type type, string hook)
    {
        MethodInfo? method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is null || method.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// Takes the components of a copy going into its pool out of play: they leave the lists when next
    /// compacted. A part of the copy still out on its own (a blast playing out) plays on, and is parked
    /// when it comes home (<paramref name="countAsLeaving"/> false then: it was counted with its copy).
    /// </summary>
    internal void Park(ReadOnlySpan<Component> components, bool countAsLeaving = true)
    {
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            switch (c.Lifecycle)
            {
                case LifecycleState.Created:
                    c.MoveTo(LifecycleState.ParkedAsleep);
                    break;
                case LifecycleState.Awake or LifecycleState.Stopped:
                    c.MoveTo(LifecycleState.Parked);
                    break;
            }
        }

        if (countAsLeaving)
        {
            _deadSinceCompact += components.Length;
        }
    }

    /// <summary>
    /// Puts the components of a copy taken from its pool back in play, after every component there is now
    /// (as a new copy's would be), to start again before their next frame. Engine components restart their
    /// running state.
    /// </summary>
    internal void Unpark(ReadOnlySpan<Component> components)
    {
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            c.MoveTo(c.Lifecycle == LifecycleState.ParkedAsleep ? LifecycleState.Created : LifecycleState.Awake);
            c.Sequence = _nextSequence++;
            if (c.Listing == ListPlace.Off)
            {
                _components.Add(c);
                c.Listing = ListPlace.Listed;
                EnlistHooks(c);
            }
            else if (c.Listing == ListPlace.Listed)
            {
                // Parked since the lists were last compacted, so still at its old place, which a pass may be
                // walking now: it moves to the end when the frame ends, before it starts, so that it runs after
                // every component that existed before it, as a new copy would.
                c.Listing = ListPlace.Moving;
                _relisted.Add(c);
            }

            c.OnReused();
        }
    }

    // Runs when the frame ends, never while a pass walks the lists.
    private void Compact()
    {
        if (_relisted.Count > 0 || (_deadSinceCompact > 0 && _deadSinceCompact * 8 >= _components.Count))
        {
            CompactNow();
        }
    }

    private void CompactNow()
    {
        _deadSinceCompact = 0;
        // Parked copies leave the lists too; a copy taken again joins at the end, as a new one would.
        _components.RemoveAll(static c =>
        {
            if (c.IsDestroyed || ComponentLifecycle.IsParked(c.Lifecycle) || c.Listing == ListPlace.Moving)
            {
                c.Listing = ListPlace.Off;
                return true;
            }

            return false;
        });
        _objects.RemoveAll(static o => o.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.Listing == ListPlace.Off);
        _updaters.RemoveAll(static c => c.Listing == ListPlace.Off);
        _lateUpdaters.RemoveAll(static c => c.Listing == ListPlace.Off);
        for (int i = 0; i < _relisted.Count; i++)
        {
            Component c = _relisted[i];
            if (!c.IsDestroyed && !ComponentLifecycle.IsParked(c.Lifecycle))
            {
                _components.Add(c);
                c.Listing = ListPlace.Listed;
                EnlistHooks(c);
            }
        }

        _relisted.Clear();
    }
}
