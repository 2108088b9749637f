/*
 * Loads a level from scene data and probes the navigation mesh made from its colliders. The mesh
 * is read straight after LoadScene, with no frame run, so loading has to bake it.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Physics;

public sealed class ColliderNavigationTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void TheNavigationMeshIsBakedFromStandingSolidCollidersOnly()
    {
        // The floor's top is at height 0, where the probes below are taken, each under the middle
        // of one object. Zone and Cart are boxes of the same size resting on the floor; they
        // differ from an obstacle only by the trigger flag and the body.
        _assets.Level("Yard", """
        {
          "objects": [
            {"name": "Floor", "layer": "Ground", "position": [0, -0.5, 0], "components": {"BoxCollider": {"size": [20, 1, 20]}}},
            {"name": "Pillar", "layer": "Wall", "position": [4, 1, 0], "components": {"CapsuleCollider": {"radius": 1, "height": 2}}},
            {"name": "Crate", "layer": "Wall", "position": [-4, 0.5, 0], "components": {"BoxCollider": {}}},
            {"name": "Zone", "layer": "Wall", "position": [0, 1, 4], "components": {"BoxCollider": {"size": [2, 2, 2], "isTrigger": true}}},
            {"name": "Cart", "layer": "Wall", "position": [0, 1, -4], "components": {"BoxCollider": {"size": [2, 2, 2]}, "PhysicsBody": {"motion": "Kinematic"}}}
          ]
        }
        """);
        using Engine engine = TestEngine.Create(_assets.Root);

        engine.Scenes.LoadScene("Yard");
        NavMesh mesh = engine.GetSystem<NavWorld>().Mesh;

        // Open floor, well inside the edge at 10, shows that there is a mesh at all before the
        // misses count.
        Assert.True(mesh.IsOnMesh(new Vec3(8, 0, 8)));
        Assert.False(mesh.IsOnMesh(new Vec3(4, 0, 0)));   // the pillar is an obstacle
        Assert.False(mesh.IsOnMesh(new Vec3(-4, 0, 0)));  // so is the crate
        Assert.True(mesh.IsOnMesh(new Vec3(0, 0, 4)));    // a trigger is not
        Assert.True(mesh.IsOnMesh(new Vec3(0, 0, -4)));   // nor a moving body
    }
}
