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

    // Objects and components destroyed since the lists were last rid of them. Every walk of the lists
    // skips destroyed entries, so they are dropped in bulk, once they make up an eighth of the components,
    // rather than by a walk of tens of thousands of entries at the end of every frame that destroys a bullet.
    private int _deadSinceCompact;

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
        Type type = c.GetType();
        if (!_hooksByType.TryGetValue(type, out FrameHooks hooks))
        {
            hooks = HooksOf(type);
            _hooksByType.Add(type, hooks);
        }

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

    private void Compact()
    {
        if (_deadSinceCompact > 0 && _deadSinceCompact * 8 >= _components.Count)
        {
            CompactNow();
        }
    }

    private void CompactNow()
    {
        if (_deadSinceCompact == 0)
        {
            return;
        }

        _deadSinceCompact = 0;
        _components.RemoveAll(static c => c.IsDestroyed);
        _objects.RemoveAll(static o => o.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
    }
}
