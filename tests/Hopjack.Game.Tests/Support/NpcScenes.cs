using Hopjack.Game.Npc;
using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// A small yard for the NPC and projectile tests: a 40×40 floor on the ground layer with its top at y = 0,
/// the manager and the level, the creature, and NPCs given by their controller's fields. Test templates
/// (a probe bullet, a probe effect, an explosive round and its indicator) are written into the world's
/// asset folder before the first load.
/// </summary>
internal sealed class NpcScenes : IDisposable
{
    public NpcScenes()
    {
        World = new GameWorld();
        World.WriteTemplate("TestFx", """
            { "name": "TestFx", "components": { "ParticleEffect": { "duration": 0.2, "startLifetime": 0.2 }, "EffectProbe": {} } }
            """);
        World.WriteTemplate("TestBullet", """
            { "name": "TestBullet", "tag": "Projectile", "layer": "Projectile", "components": {
                "PhysicsBody": { "motion": "Kinematic", "useGravity": false },
                "SphereCollider": { "radius": 0.1, "isTrigger": true },
                "BaseProjectile": { "bulletSpeed": 0, "HitFX": "TestFx", "ExpireFX": "TestFx" },
                "ShotProbe": {} } }
            """);
        World.WriteTemplate("TestIndicator", """
            { "name": "TestIndicator", "components": { "ParticleEffect": { "looping": true }, "ExplosionRangeFeedback": { "_explosionRangeFX": "." } } }
            """);
        foreach (string trigger in new[] { "Distance", "Hit", "Distance_and_Hit" })
        {
            World.WriteTemplate($"TestRound{trigger}", Round($"TestRound{trigger}", trigger, sight: false));
        }

        World.WriteTemplate("TestRoundSight", Round("TestRoundSight", "Distance", sight: true));
        World.WriteTemplate("materials/TestNpcBody", """
            { "_BaseColor": "#cc3333", "_ColorDim": "#992222", "_ColorDimExtra": "#661111" }
            """);
        string animation = Path.Combine(World.Engine.Assets.Root, "animation");
        Directory.CreateDirectory(animation);
        File.WriteAllText(Path.Combine(animation, "TestNpc.json"), """
            { "parameters": [ { "name": "SpottedTarget", "type": "bool" }, { "name": "Shoot", "type": "trigger" }, { "name": "Speed", "type": "float" },
                              { "name": "IsStunned", "type": "bool" }, { "name": "IsScared", "type": "bool" }, { "name": "IsPossessed", "type": "bool" } ],
              "layers": [
                { "name": "Base", "states": [ { "name": "Idle" }, { "name": "Fire", "behaviours": ["NPCBehavior"] } ],
                  "transitions": [ { "from": "any", "to": "Fire", "conditions": ["Shoot"], "duration": 0 }, { "from": "Fire", "to": "Idle", "conditions": ["IsStunned"], "duration": 0 } ] },
                { "name": "Arms", "states": [ { "name": "Hold" } ] } ] }
            """);
        ShotProbe.Shots.Clear();
        EffectProbe.Count = 0;
    }

    public GameWorld World { get; }

    /// <summary>True once a copy is out of play: destroyed, or parked in its template's pool.</summary>
    public static bool IsGone(Component c) => !c.IsAlive() || c.GameObject.IsParked;

    public Engine Engine => World.Engine;

    public const string Floor = Objects.Floor;

    /// <summary>The creature: tagged "Player" on the player layer, with a capsule body and 3 health.</summary>
    public static string Creature(float x, float z, int health = 3) => $$"""
        { "name": "Creature", "tag": "Player", "layer": "Player", "position": [{{x}}, 0, {{z}}], "components": {
            "CapsuleCollider": { "radius": 0.3, "height": 0.8, "center": [0, 0.4, 0] },
            "PlayerController": { "_hittable": ".", "_playerMovement": "." }, "PlayerMovement": {}, "Hittable": { "_maxHealth": {{health}} } } }
        """;

    /// <summary>A wall on the wall layer, 1 unit thick along x, 4 long along z, 2 high.</summary>
    public static string Wall(float x, float z) => $$"""
        { "name": "Wall", "layer": "Wall", "position": [{{x}}, 1, {{z}}], "components": { "BoxCollider": { "size": [1, 2, 4] } } }
        """;

    /// <summary>
    /// An NPC standing at (x, y, z) facing the yaw in degrees: health, agent, body capsule, a muzzle ahead of
    /// it, and a controller with the given extra fields (JSON members, comma-separated) over quiet defaults:
    /// it sees the player, NPC and wall layers and shoots the probe bullet with no spot delay.
    /// </summary>
    public static string Npc(string name, float x, float z, float yaw = 0f, string fields = "", int health = 5, float y = 0f, string controller = "NpcController") => $$"""
        { "name": "{{name}}", "tag": "Npc", "layer": "Npc", "position": [{{x}}, {{y}}, {{z}}], "rotation": [0, {{yaw}}, 0], "components": {
            "Hittable": { "_maxHealth": {{health}} },
            "NavAgent": { "speed": 2, "radius": 0.3, "acceleration": 0 },
            "CapsuleCollider": { "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0] },
            "AnimStateMachine": { "controller": "TestNpc" },
            "NpcAnimationController": { "_animator": ".", "_weaponController": "{{name}}/Gun" },
            "IKController": { "_rigidbodies": ["./Bone"] },
            "MaterialController": { "_meshRenderer": "./Body" },
            "{{controller}}": { "agent": ".", "_hittable": ".", "_capsuleCollider": ".", "_sightLayer": ["Player", "Npc", "Wall"],
                "_animationController": ".", "_ikController": ".", "_materialController": ".",
                "projectileTemplate": "TestBullet", "_spawnPoints": ["./Muzzle"], "_cooldown": [1.0],
                "_spotAttackDelay": 0, "baseSpeed": 2, "fleeSpeed": 4, "possessedSpeed": 3, "rotationSpeed": 10, "_stunTime": 1{{(fields.Length > 0 ? ", " + fields : "")}} } },
          "children": [
            { "name": "Muzzle", "position": [0, 1, 0.5] },
            { "name": "Gun", "components": { "AnimStateMachine": { "controller": "TestNpc" }, "WeaponController": { "_animator": "." } } },
            { "name": "Bone", "layer": "Ragdoll", "position": [0, 1, 0], "components": {
                "CapsuleCollider": { "radius": 0.2, "height": 0.8 }, "PhysicsBody": { "motion": "Kinematic" } } },
            { "name": "Body", "components": { "SkinnedMeshRenderer": { "bones": ["{{name}}/Bone", "{{name}}/Muzzle"], "material": "TestNpcBody" } } } ] }
        """;

    // An explosive round: 8 units a second, a 3-unit blast of 2 damage 0.5 s after its countdown starts.
    private static string Round(string name, string trigger, bool sight) => $$"""
        { "name": "{{name}}", "tag": "Projectile", "layer": "Projectile", "components": {
            "PhysicsBody": { "motion": "Kinematic", "useGravity": false },
            "SphereCollider": { "radius": 0.1, "isTrigger": true },
            "ExplosiveProjectile": { "bulletSpeed": 8, "HitFX": "TestFx", "ExpireFX": "TestFx", "_bulletVisual": "{{name}}/Visual",
                "_rangeFeedbackTemplate": "TestIndicator", "_explosionRange": 3, "_explosionDamage": 2, "_explosionDelay": 0.5,
                "_explosionTrigger": "{{trigger}}", "_checkVisionToExplosionTargets": {{(sight ? "true" : "false")}}, "_explosionFX": "{{name}}/Blast" },
            "ShotProbe": {} },
          "children": [ { "name": "Visual" }, { "name": "Blast", "components": { "ParticleEffect": { "playOnAwake": false } } } ] }
        """;

    /// <summary>Loads the manager, the level, the floor and the given objects, and runs the first frame.</summary>
    public void Load(params string[] objects)
    {
        World.Load([Objects.Manager, Objects.Level, Floor, .. objects]);
        World.Frames(1);
    }

    public NpcController Npc(string name) => World.Get<NpcController>(name);

    public T Get<T>(string path)
        where T : class => World.Get<T>(path);

    public void Frames(int n) => World.Frames(n);

    public void Seconds(float s) => Engine.Advance(s);

    public void Dispose() => World.Dispose();
}
