using System.Reflection;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Component types by whether they override a trigger or contact hook; filled as colliders join, so a
    // step only reads it.
    private readonly Dictionary<Type, bool> _listenerTypes = new(64);

    /// <summary>
    /// Whether a component of the collider's object (or of its body's object, which hears of its child
    /// colliders too) has a trigger or contact hook. Asked once per collider and step.
    /// </summary>
    private bool Listens(Collider collider)
    {
        if (collider.ListenStep == StepCount)
        {
            return collider.ListensCached;
        }

        GameObject? bodyObject = collider.AttachedBody?.GameObject;
        bool listens = ObjectListens(collider.GameObject)
            || (bodyObject is not null && bodyObject != collider.GameObject && ObjectListens(bodyObject));
        collider.ListenStep = StepCount;
        collider.ListensCached = listens;
        return listens;
    }

    /// <summary>Whether a collider that stands still for the pass (no body, or a static one) listens, this step.</summary>
    private bool AnyStaticListener()
    {
        for (int i = 0; i < _ownStatic.Count; i++)
        {
            if (_ownStatic[i].IsLive && Listens(_ownStatic[i]))
            {
                return true;
            }
        }

        List<PhysicsBody> bodies = AwakeBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            PhysicsBody body = bodies[i];
            if (body.Motion != BodyMotion.Static || !body.DetectCollisions)
            {
                continue;
            }

            Jitter2.DataStructures.ReadOnlyList<Jitter2.Collision.Shapes.RigidBodyShape> shapes = body.JBody!.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                if (shapes[s] is ColliderShape shape && Listens(shape.Owner))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Reads the hooks of the collider's object's components into the type table ahead of the steps.</summary>
    private void LearnListeners(Collider collider)
    {
        collider.ListenStep = -1;
        LearnListenerTypes(collider);
    }

    // Reads the component types of the collider's object and of those above it into the table (a first
    // look at a type reflects over its hooks, which allocates): at a join, and for a pooled copy's collider
    // when the copy is built, so that its first use in play finds its types known.
    private void LearnListenerTypes(Collider collider)
    {
        for (SceneNode? node = collider.Node; node is not null; node = node.Parent)
        {
            ObjectListens(node.GameObject);
        }
    }

    private bool ObjectListens(GameObject gameObject)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        bool any = false;
        for (int i = 0; i < components.Count; i++)
        {
            Type type = components[i].GetType();
            if (!_listenerTypes.TryGetValue(type, out bool listens))
            {
                listens = HasHook(type);
                _listenerTypes[type] = listens;
            }

            any |= listens;
        }

        return any;
    }

    private static bool HasHook(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        return Overrides(type.GetMethod(nameof(Component.OnTriggerEnter), flags, [typeof(Collider)]))
            || Overrides(type.GetMethod(nameof(Component.OnTriggerExit), flags, [typeof(Collider)]))
            || Overrides(type.GetMethod(nameof(Component.OnCollisionEnter), flags, [typeof(Collision)]))
            || Overrides(type.GetMethod(nameof(Component.OnCollisionExit), flags, [typeof(Collision)]));
    }

    private static bool Overrides(MethodInfo? method) => method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
}
