/*
 * Checks that colliders, bodies and joints written as scene data arrive as working components with
 * the values given. The test writes a level into a temporary asset folder, loads it through the
 * engine, runs one frame and then reads the components back. A final query of the physics world
 * shows that a loaded collider can also be found there.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Physics;

public sealed class PhysicsSceneFileTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void CollidersBodiesAndJointsComeFromSceneData()
    {
        _assets.Level("Yard", """
        {
          "objects": [
            {"name": "Floor", "layer": "Ground", "position": [0, -0.5, 0],
             "components": {"BoxCollider": {"size": [20, 1, 20]}}},
            {"name": "Zone", "position": [0, 0, 5],
             "components": {"SphereCollider": {"radius": 1.5, "isTrigger": true, "center": [0, 1, 0]}}},
            {"name": "Pelvis", "id": "pelvis", "layer": "Ragdoll", "position": [0, 2, 0],
             "components": {
               "CapsuleCollider": {"radius": 0.2, "height": 0.8},
               "PhysicsBody": {"motion": "Kinematic", "mass": 3, "useGravity": true, "detectCollisions": false}
             },
             "children": [
               {"name": "Spine", "layer": "Ragdoll", "position": [0, 0.9, 0],
                "components": {
                  "CapsuleCollider": {"radius": 0.2, "height": 0.8},
                  "PhysicsBody": {"motion": "Kinematic", "detectCollisions": false},
                  "RagdollJoint": {"connectedBody": {"ref": "pelvis", "component": "PhysicsBody"}, "anchor": [0, -0.45, 0],
                                   "twistAxis": [0, 1, 0], "swingLimit": 30, "lowTwistLimit": -10, "highTwistLimit": 15}
                }}
             ]}
          ]
        }
        """);
        using Engine engine = TestEngine.Create(_assets.Root);

        Scene scene = engine.Scenes.LoadScene("Yard");
        // The joint is checked for being built only after this frame, which gives the physics a
        // step with the loaded objects.
        engine.RunFrames(1);

        // Roots are in the order of the file: Zone is 1 and Pelvis is 2, while Spine is a child
        // and not a root.
        SphereCollider zone = scene.Roots[1].GetComponent<SphereCollider>()!;
        Assert.True(zone.IsTrigger);
        Assert.Equal(1.5f, zone.Radius);
        // The object's position (0, 0, 5) plus the collider's own center (0, 1, 0).
        Assert.Equal(new Vec3(0, 1, 5), zone.WorldCenter);
        PhysicsBody pelvis = scene.Roots[2].GetComponent<PhysicsBody>()!;
        Assert.Equal(BodyMotion.Kinematic, pelvis.Motion);
        Assert.Equal(3f, pelvis.Mass);
        Assert.False(pelvis.DetectCollisions);
        RagdollJoint joint = scene.Roots[2].Node.GetChild(0).GameObject.GetComponent<RagdollJoint>()!;
        // The reference names an id and a component type, and must give the very body on the
        // pelvis, not an equal copy.
        Assert.Same(pelvis, joint.ConnectedBody);
        Assert.Equal((30f, -10f, 15f), (joint.SwingLimit, joint.LowTwistLimit, joint.HighTwistLimit));
        Assert.True(joint.IsBuilt);

        var found = new List<Collider>();
        // The zone is a trigger, so the query has to ask for triggers. Floor and pelvis are out of
        // reach of this small sphere, so the zone must be the only result.
        engine.GetSystem<PhysicsWorld>().OverlapSphere(new Vec3(0, 1, 5), 0.1f, LayerBits.All, found, includeTriggers: true);
        Assert.Equal([zone], found);
    }
}
