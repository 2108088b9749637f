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
            if (_targets[i].IsActiveAndEnabled)
            {
                _targets[i].OnTriggerEnter(other);
            }
        }

        _targets.Clear();
    }

    public void TriggerExit(GameObject target, Collider other)
    {
        Collect(target);
        for (int i = 0; i < _targets.Count; i++)
        {
            if (_targets[i].IsActiveAndEnabled)
            {
                _targets[i].OnTriggerExit(other);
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
                _targets[i].OnCollisionEnter(collision);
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
                _targets[i].OnCollisionExit(collision);
            }
        }

        _targets.Clear();
    }

    private void Collect(GameObject target)
    {
        _targets.Clear();
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            _targets.Add(components[i]);
        }
    }
}
