using System.Reflection;
using Hopjack.Game.Cameras;
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Platform.CameraRig;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// A level with the shipped camera rig framing the creature, a stick, an NPC and two plain targets
/// ("Target A", "Target B") for the framing, loaded into a <see cref="GameWorld"/> and run past its start.
/// </summary>
internal sealed class CameraScene
{
    private static readonly FieldInfo PossessedField =
        typeof(PlayerController).GetField("_possessedNpc", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("PlayerController keeps its possessed NPC elsewhere");

    public CameraScene(GameWorld world, string extraObjects = "")
    {
        World = world;
        var objects = new List<string>
        {
            """{ "name": "Game", "components": { "GameManager": {} } }""",
            Objects.Stick(),
            Objects.Input,
            """{ "name": "Level", "components": { "LevelController": { "_cameraConfinerCollider": "Camera Rig/Camera Bounds" } } }""",
            """{ "name": "Creature", "tag": "Player", "components": { "PlayerController": { "_hittable": ".", "_cameraController": "Camera Rig" }, "Hittable": { "_maxHealth": 3 } } }""",
            """
            { "name": "Camera Rig", "template": "CameraRig", "children": [
                { "name": "Target Group", "components": { "TargetGroup": { "members": [ { "node": "Creature", "weight": 1, "radius": 1 } ] } } } ] }
            """,
            """{ "name": "Guard", "tag": "Npc", "position": [0, 0, 4], "components": { "NpcController": { "_hittable": "." }, "Hittable": { "_maxHealth": 3 } } }""",
            """{ "name": "Target A", "position": [3, 0, 3], "components": { "Hittable": { "_maxHealth": 3 } } }""",
            """{ "name": "Target B", "position": [-3, 0, 3], "components": { "Hittable": { "_maxHealth": 3 } } }""",
        };
        if (extraObjects.Length > 0)
        {
            objects.Add(extraObjects);
        }

        world.Load([.. objects]);
        world.Frames(1);
    }

    public GameWorld World { get; }

    public CameraController Controller => World.Get<CameraController>("Camera Rig");

    public VirtualCamera Ground => World.Get<VirtualCamera>("Camera Rig/Ground Camera");

    public VirtualCamera Sling => World.Get<VirtualCamera>("Camera Rig/Sling Shot Camera");

    public VirtualCamera NpcCam => World.Get<VirtualCamera>("Camera Rig/NPC Camera");

    public TargetGroup Group => World.Get<TargetGroup>("Camera Rig/Target Group");

    public PlayerController Player => World.Get<PlayerController>("Creature");

    public NpcController Npc => World.Get<NpcController>("Guard");

    public Hittable Target(string name) => World.Get<Hittable>(name);

    /// <summary>Holds the stick at (<paramref name="x"/>, <paramref name="y"/>) ring radii.</summary>
    public void Stick(float x, float y) => InputController.Instance!.Joystick!.input = new Vec2(x, y);

    /// <summary>Records <paramref name="npc"/> as the creature's possessed NPC (or none), as possession does before it calls the camera.</summary>
    public void SetPossessed(NpcController? npc) => PossessedField.SetValue(Player, npc);

    /// <summary>The group's members as "name weight" with weights to two decimals.</summary>
    public string[] Members() => [.. Group.Members.Select(m => $"{m.node!.GameObject.Name} {m.weight:0.00}")];
}
