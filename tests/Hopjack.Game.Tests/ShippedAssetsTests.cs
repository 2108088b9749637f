using System.Text.Json;
using Hopjack.Game.Core;
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Tests;

/// <summary>Every level the game ships loads and runs headless for two seconds; every template copies with what it is made of.</summary>
public sealed class ShippedAssetsTests
{
    private static readonly string Assets = AssetLibrary.FindAssetRoot() ?? throw new InvalidOperationException("assets/ not found");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(Assets, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("asset", out _))
            {
                data.Add(Path.GetFileNameWithoutExtension(file));
            }
        }

        return data;
    }

    [Fact]
    public void EveryShippedTemplateIsListedBelow()
    {
        string[] shipped = Directory.GetFiles(Path.Combine(Assets, "templates"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

        Assert.Equal(shipped, Templates.Select(row => (string)row[0]).Order(StringComparer.Ordinal));
    }

    // Each template: the root's name and components, one descendant by path and a component it carries.
    public static TheoryData<string, string, string[], string, string> Templates => new()
    {
        { "BurstPuff", "BurstPuff", ["ParticleEffect"], "", "ParticleEffect" },
        { "GameManager", "Game Manager", ["GameManager", "StallGuard"], "", "GameManager" },
        { "InputRig", "Input", ["InputController"], "Joystick Canvas/Stick/Ring/Knob", "UIImage" },
        { "RigCharacter", "RigCharacter", ["AnimStateMachine", "BlobShadow"], "Hips/Spine/Chest/Head", "MeshRenderer" },
        { "Bullet", "Bullet", ["PhysicsBody", "SphereCollider", "BaseProjectile"], "", "PhysicsBody" },
        { "BulletExpire", "BulletExpire", ["ParticleEffect"], "", "ParticleEffect" },
        { "BulletHit", "BulletHit", ["ParticleEffect"], "", "ParticleEffect" },
        { "CameraRig", "Camera Rig", ["CameraController"], "Main Camera", "Camera" },
        { "Creature", "Creature", ["PlayerController", "PlayerMovement", "Hittable", "PlayerAnimatorController", "AnimStateMachine", "AimController", "NavAgent", "CapsuleCollider", "PhysicsBody", "BlobShadow"], "", "PlayerController" },
        { "CreatureAimLine", "CreatureAimLine", ["DashedLineDrawer"], "", "DashedLineDrawer" },
        { "CreatureGroundMarker", "CreatureGroundMarker", ["DiscShape"], "Dot", "DiscShape" },
        { "CreatureWallHit", "CreatureWallHit", ["ParticleEffect"], "", "ParticleEffect" },
        { "Grenade", "Grenade", ["PhysicsBody", "SphereCollider", "ExplosiveProjectile"], "", "PhysicsBody" },
        { "GrenadeRange", "GrenadeRange", ["ParticleEffect", "ExplosionRangeFeedback"], "", "ParticleEffect" },
        { "LevelUi", "Level UI", ["Canvas", "UIEventSystem", "UIButtonUtility", "UIController"], "", "Canvas" },
        { "LevelUiLevelButton", "Level Button", ["UIRect", "UIImage", "UIButton"], "", "UIRect" },
        { "LimbArm", "LimbArm", [], "Torso", "MeshRenderer" },
        { "LimbSpline", "LimbSpline", ["HyperIK_Spline"], "Base", "MeshRenderer" },
        { "LimbStretchy", "LimbStretchy", ["HyperIK"], "Post", "MeshRenderer" },
        { "NpcAlert", "NpcAlert", ["ParticleEffect"], "", "ParticleEffect" },
        { "NpcBase", "NpcBase", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "Hips/Spine/Chest/Weapon/Muzzle/Effect", "ParticleEffect" },
        { "NpcDeathPuff", "NpcDeathPuff", ["ParticleEffect"], "", "ParticleEffect" },
        { "NpcFlamer", "NpcFlamer", ["NPCFlameThrower", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "", "NPCFlameThrower" },
        { "NpcFlamerHat", "NpcFlamerHat", ["NPCFlameThrower", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "Hips/Spine/Chest/Head/Hat/Crown", "MeshRenderer" },
        { "NpcGrenadier", "NpcGrenadier", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "", "NpcController" },
        { "NpcGrenadierHat", "NpcGrenadierHat", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "Hips/Spine/Chest/Head/Hat/Crown", "MeshRenderer" },
        { "NpcGunner", "NpcGunner", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "", "NpcController" },
        { "NpcGunnerHat", "NpcGunnerHat", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "", "NpcController" },
        { "NpcHitPuff", "NpcHitPuff", ["ParticleEffect"], "", "ParticleEffect" },
        { "NpcShotgunner", "NpcShotgunner", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "Hips/Spine/Chest/Weapon/Model/Pump", "MeshRenderer" },
        { "NpcShotgunnerHat", "NpcShotgunnerHat", ["NpcController", "Hittable", "NavAgent", "CapsuleCollider", "AnimStateMachine", "NpcAnimationController", "MaterialController", "IKController", "PhysicsBody", "BlobShadow"], "Hips/Spine/Chest/Head/Hat/Crown", "MeshRenderer" },
        { "PropCrate", "Crate", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "PropGround", "Ground", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "PropLawn", "Lawn", ["MeshRenderer"], "", "MeshRenderer" },
        { "PropWall", "Wall", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "GardenGround", "Ground", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "GardenHedge", "Wall", ["MeshRenderer", "BoxCollider"], "Top", "MeshRenderer" },
        { "GardenPlanter", "Crate", ["MeshRenderer", "BoxCollider"], "Bloom", "MeshRenderer" },
        { "WarehouseFloor", "Ground", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "WarehouseWall", "Wall", ["MeshRenderer", "BoxCollider"], "Band", "MeshRenderer" },
        { "WarehouseCrate", "Crate", ["MeshRenderer", "BoxCollider"], "Lid", "MeshRenderer" },
        { "WarehouseDock", "Ground", ["MeshRenderer", "BoxCollider"], "Lip North", "MeshRenderer" },
        { "RoofFloor", "Ground", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "RoofParapet", "Wall", ["MeshRenderer", "BoxCollider"], "Coping", "MeshRenderer" },
        { "RoofUnit", "Crate", ["MeshRenderer", "BoxCollider"], "Fan", "MeshRenderer" },
        { "RoofDeck", "Ground", ["MeshRenderer", "BoxCollider"], "Lip North", "MeshRenderer" },
        { "SnowGround", "Ground", ["MeshRenderer", "BoxCollider"], "", "BoxCollider" },
        { "SnowWall", "Wall", ["MeshRenderer", "BoxCollider"], "Snow", "MeshRenderer" },
        { "SnowCrate", "Crate", ["MeshRenderer", "BoxCollider"], "Snow", "MeshRenderer" },
        { "SnowTerrace", "Ground", ["MeshRenderer", "BoxCollider"], "Lip North", "MeshRenderer" },
        { "GardenSurround", "Garden", [], "Lawn", "MeshRenderer" },
        { "WarehouseSurround", "Warehouse", [], "Hall Floor", "MeshRenderer" },
        { "RoofSurround", "Rooftop", [], "Street", "MeshRenderer" },
        { "SnowSurround", "Snow", [], "Snowfield", "MeshRenderer" },
        { "Timer", "Timer", ["Timer"], "", "Timer" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryShippedLevelLoadsAndRunsWithoutAMessage(string level)
    {
        var messages = new List<string>();
        using Engine engine = Start(messages.Add);
        engine.Scenes.LoadScene(level);
        engine.Advance(2f);

        // The loader scene moves on by itself to the first level of the list.
        string expected = level == LevelLoader.LoaderSceneName ? engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels[0] : level;
        for (int i = 0; i < 100_000 && engine.Scenes.IsLoading; i++)
        {
            engine.RunFrame(1f / 60f);
            Thread.Yield();
        }

        Assert.Equal(expected, engine.Scenes.ActiveScene.Name);
        Assert.Empty(messages);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryShippedTemplateCopiesWithWhatItIsMadeOf(string template, string rootName, string[] rootComponents, string descendant, string descendantComponent)
    {
        using Engine engine = Start();
        engine.Scenes.LoadScene("Sandbox");
        GameObject copy = engine.Instantiate(engine.GetTemplate(template), Vec3.Zero, Quat.Identity);
        engine.RunFrames(10);

        Assert.True(copy.IsAlive());
        Assert.Equal(rootName, copy.Name);
        Assert.Equal(rootComponents, copy.Components.Select(c => c.GetType().Name));
        SceneNode? node = descendant.Length == 0 ? copy.Node : copy.Node.Find(descendant);
        Assert.NotNull(node);
        Assert.Contains(descendantComponent, node.GameObject.Components.Select(c => c.GetType().Name));
    }

    [Fact]
    public void TheCharacterRigCopyPlaysItsMachineAndTheManagerCopyTakesCharge()
    {
        using Engine engine = Start();
        engine.Scenes.LoadScene("Sandbox");
        GameObject rig = engine.Instantiate(engine.GetTemplate("RigCharacter"), Vec3.Zero, Quat.Identity);
        GameObject manager = engine.Instantiate(engine.GetTemplate("GameManager"), Vec3.Zero, Quat.Identity);
        engine.RunFrames(10);

        Assert.Equal("Idle", rig.GetComponent<AnimStateMachine>()!.GetCurrentState(0)?.Name);
        Assert.Same(manager.GetComponent<GameManager>(), GameManager.Instance);
    }

    private static Engine Start(Action<string>? log = null) => new(new EngineOptions
    {
        Log = log,
        RethrowHookExceptions = true,
        AssetRoot = Assets,
        ComponentAssemblies = [typeof(GameManager).Assembly],
    });
}
