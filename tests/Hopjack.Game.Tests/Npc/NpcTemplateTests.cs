using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Npc;

/// <summary>The shipped NPC templates in a small level with the shipped creature and camera rig: each kind reaches the creature.</summary>
public sealed class NpcTemplateTests : IDisposable
{
    private readonly GameWorld _world = new(WorldOptions.Animated);

    public void Dispose() => _world.Dispose();

    private T Get<T>(string name)
        where T : class => _world.Engine.Scenes.ActiveScene.Roots.First(r => r.Name == name).GetComponent<T>()!;

    private void Load(string template, float distance)
    {
        string[] objects =
        [
            """{ "name": "Game Manager", "template": "GameManager" }""",
            """{ "name": "Level", "components": { "LevelController": { "_cameraConfinerCollider": "Camera Rig/Camera Bounds" } } }""",
            """{ "name": "Camera Rig", "template": "CameraRig", "children": [ { "name": "Target Group", "components": { "TargetGroup": { "members": [ { "node": "Creature", "weight": 1, "radius": 1.5 } ] } } } ] }""",
            """{ "name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": { "BoxCollider": { "size": [30, 0.2, 30] } } }""",
            """{ "name": "Creature", "template": "Creature", "components": { "Hittable": { "_maxHealth": 20 } } }""",
            $$"""{ "name": "Shooter", "template": "{{template}}", "position": [0, 0, {{distance}}], "rotation": [0, 180, 0] }""",
        ];
        _world.WriteScene("Yard", objects);
        _world.Engine.Scenes.LoadScene("Yard");
    }

    [Fact]
    public void EveryShippedKindOfGuardIsListedForTheseTests()
    {
        Assert.Equal(NpcKinds.Shipped(), NpcKinds.Names.Select(static (object[] row) => (string)row[0]).Order(StringComparer.Ordinal));
    }

    // The creature is small and its wall sensor is a trigger a little larger than its body: the sight ray
    // and the shots must count that sensor as the creature, and pass through the camera's bounds volume.
    [Theory]
    [MemberData(nameof(NpcKinds.WithReach), MemberType = typeof(NpcKinds))]
    public void EachKindSeesTheCreatureAndHurtsItWithin3Seconds(string template, float distance)
    {
        Load(template, distance);
        _world.Engine.Advance(3f);

        Assert.True(Get<NpcController>("Shooter").TargetIsOnSight);
        Assert.InRange(Get<Hittable>("Creature").CurrentHealth, 1, 19);
    }

    [Theory]
    [MemberData(nameof(NpcKinds.WithReach), MemberType = typeof(NpcKinds))]
    public void WhenTheShootingStopsEveryRoundAndEffectCopyGoes(string template, float distance)
    {
        Load(template, distance);
        _world.Engine.RunFrames(2);
        int roots = RootsInPlay();
        _world.Engine.Advance(3f);
        Assert.True(Get<Hittable>("Creature").CurrentHealth < 20);

        Get<NpcController>("Shooter").Enabled = false;
        _world.Engine.Advance(6f);

        Assert.Equal(roots, RootsInPlay());
    }

    // The shotgunner's three pellets fan out 15 degrees apart: two of a blast find the small creature up close, one from afar.
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(4.2f, 1)]
    public void AShotgunnersBlastHurtsMoreTheCloserItsTarget(float distance, int damage)
    {
        Load("NpcShotgunner", distance);

        // The first blast comes after the spot delay and its first wait; the next waits 1.6 s more.
        _world.Engine.Advance(2f);

        Assert.Equal(20 - damage, Get<Hittable>("Creature").CurrentHealth);
    }

    // The character object stays where it stood when its body falls as a ragdoll: the shadow goes with the body.
    [Theory]
    [MemberData(nameof(NpcKinds.Names), MemberType = typeof(NpcKinds))]
    public void AFallenNpcsShadowLiesUnderItsBodyNotWhereItStood(string template)
    {
        Load(template, 6f);
        _world.Engine.RunFrames(2);
        GameObject shooter = _world.Engine.Scenes.ActiveScene.Roots.First(r => r.Name == "Shooter");
        Get<Hittable>("Shooter").Damage(100, new Vec3(0f, 0.5f, 5f), false);
        _world.Engine.Advance(3f);

        // Wherever the body came to rest: here a metre and a half beside the spot the NPC stood on.
        SceneNode hips = shooter.Node.Find("Hips")!;
        hips.Position = shooter.Node.Position + new Vec3(1.5f, 0.3f, 0f);
        _world.Engine.RunFrames(1);

        (Vec3 centre, _, float opacity) = shooter.GetComponent<BlobShadow>()!.Current;
        Assert.Equal(hips.Position.X, centre.X, 3);
        Assert.Equal(hips.Position.Z, centre.Z, 3);
        Assert.True(opacity > 0f);
    }

    // Copies parked in their pools wait out of play; they are not left behind.
    private int RootsInPlay() => _world.Engine.Scenes.ActiveScene.Roots.Count(r => !r.IsParked);
}
