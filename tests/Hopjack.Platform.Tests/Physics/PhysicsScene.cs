/*
 * Builds named objects with one collider each for the physics tests, and supplies the components
 * that drive and observe them. A collider made here has no body until Body is called on it, so it
 * stands as static geometry. Mover changes positions in Update, LateQuery casts its ray after
 * that, and ContactLog collects the resulting notifications for the test to compare.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;

namespace Hopjack.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes made in code; layers are those of the repository's project.json.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// These are constants so that they can serve as default parameter values; the tests depend on
    /// which pairs of these layers collide.
    /// </summary>
    public const int Default = 0;
    public const int Player = 8;
    public const int Npc = 9;
    public const int Wall = 10;
    public const int Ground = 11;
    public const int Ragdoll = 13;

    public static GameObject Object(string name, Vec3 position, int layer = Default, Quat? rotation = null)
    {
        // The layer is set before a collider is added, so the collider starts out on the right
        // one.
        var go = new GameObject(name) { Layer = layer };
        go.Node.Position = position;
        // A default argument cannot be Quat.Identity, so null stands for no rotation; a default
        // Quat would be all zeros, which is not a rotation.
        go.Node.Rotation = rotation ?? Quat.Identity;
        return go;
    }

    public static BoxCollider Box(string name, Vec3 position, Vec3 size, int layer = Default, bool trigger = false, Quat? rotation = null)
    {
        BoxCollider box = Object(name, position, layer, rotation).AddComponent<BoxCollider>();
        // Size is the full extent: 0.2 centred on z 5 spans 4.9 to 5.1.
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vec3 position, float radius, int layer = Default, bool trigger = false)
    {
        SphereCollider sphere = Object(name, position, layer).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(string name, Vec3 position, float radius, float height, int layer = Default)
    {
        CapsuleCollider capsule = Object(name, position, layer).AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    public static PhysicsBody Body(Collider collider, BodyMotion motion)
    {
        PhysicsBody body = collider.GameObject.AddComponent<PhysicsBody>();
        body.Motion = motion;
        return body;
    }

    /// <summary>
    /// The log sits on the collider's object and hears whatever is reported to that object.
    /// </summary>
    public static ContactLog Log(Collider collider) => collider.GameObject.AddComponent<ContactLog>();
}

/// <summary>Records the trigger and contact notifications of its object as "Hook:other".</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Entries are only appended, in order of arrival, and the list stays readable after the
    /// component is destroyed.
    /// </summary>
    public List<string> Events { get; } = [];

    /// <summary>
    /// Null until the first solid contact, and kept after the exit.
    /// </summary>
    public Collision? LastCollision { get; private set; }

    protected internal override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter:{other.GameObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit:{other.GameObject.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        LastCollision = collision;
        Events.Add($"CollisionEnter:{collision.GameObject.Name}");
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"CollisionExit:{collision.GameObject.Name}");
}

/// <summary>Moves its object by a constant velocity (world units per second of game time) every frame.</summary>
public sealed class Mover : Component
{
    public Vec3 velocity;

    /// <summary>
    /// Writes the node and not the body's velocity: at 30 units/s and 60 frames a second the object
    /// jumps 0.5 a frame.
    /// </summary>
    protected internal override void Update() => Node.Position += velocity * Time.DeltaTime;
}

/// <summary>Casts a ray after every frame's updates, as a camera or an aim line does: queries place moved bodies.</summary>
public sealed class LateQuery : Component
{
    /// <summary>
    /// The ray runs down the y axis from 10 to -10 and its result is dropped; only the query's
    /// effect on moved bodies matters.
    /// </summary>
    protected internal override void LateUpdate() => Engine.GetSystem<PhysicsWorld>().Raycast(new Vec3(0, 10, 0), -Vec3.UnitY, out _, 20f, LayerBits.All);
}
