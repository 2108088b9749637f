/*
 * Delivers physics notifications to the components of one object. Each of the four public methods
 * copies the target's components into one shared list, walks it in order and passes each enabled
 * component to Deliver, which runs the hook with allocation metering and fault handling. Because
 * the list is shared, a delivery must finish before another starts on the same instance.
 */
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Physics;

/// <summary>Calls the trigger and contact hooks of an object's components.</summary>
/// <remarks>
/// Only components that are active and enabled at the time of the call hear about a contact; a handler
/// may add, remove or destroy components, so each delivery works on a copy of the component list.
/// </remarks>
internal sealed class ColliderMessages
{
    private readonly List<Component> _targets = new(8);

    public void TriggerEnter(GameObject target, Collider other)
    {
        Collect(target);
        for (int i = 0; i < _targets.Count; i++)
        {
            // Tested just before each call, not while copying, so a component that an earlier
            // handler disabled is skipped.
            if (_targets[i].IsActiveAndEnabled)
            {
                Deliver(_targets[i], other, static (c, a) => c.OnTriggerEnter(a), nameof(Component.OnTriggerEnter));
            }
        }

        // Drops the references so the list does not keep destroyed components alive between
        // deliveries.
        _targets.Clear();
    }

    public void TriggerExit(GameObject target, Collider other)
    {
        Collect(target);
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].IsActiveAndEnabled)
            {
                Deliver(_targets[i], other, static (c, a) => c.OnTriggerExit(a), nameof(Component.OnTriggerExit));
            }
        }

        _targets.Clear();
    }

    public void CollisionEnter(GameObject target, Collision collision)
    {
        Collect(target);
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].IsActiveAndEnabled)
            {
                Deliver(_targets[i], collision, static (c, a) => c.OnCollisionEnter(a), nameof(Component.OnCollisionEnter));
            }
        }

        _targets.Clear();
    }

    public void CollisionExit(GameObject target, Collision collision)
    {
        Collect(target);
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].IsActiveAndEnabled)
            {
                Deliver(_targets[i], collision, static (c, a) => c.OnCollisionExit(a), nameof(Component.OnCollisionExit));
            }
        }

        _targets.Clear();
    }

    /// <summary>
    /// The static lambdas capture nothing and receive the component and argument as parameters, so
    /// a delivery allocates no closure.
    /// </summary>
    private static void Deliver<T>(Component c, T arg, Action<Component, T> hook, string name)
    {
        FrameAllocations? meter = c.Engine.AllocationMeter;
        long before = meter is null ? 0 : FrameAllocations.Now();
        try
        {
            hook(c, arg);
        }
        catch (Exception e) when (c.Engine.PlaysOnThroughHookFaults)
        {
            c.Engine.HookFailed(c, name, e);
        }

        meter?.Count(name, c.GetType(), before);
    }

    private void Collect(GameObject target)
    {
        // Needed although deliveries clear at their end: an exception that escapes a hook skips
        // that clear.
        _targets.Clear();
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            _targets.Add(components[i]);
        }
    }
}
