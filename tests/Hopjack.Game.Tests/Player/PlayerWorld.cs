using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Game.Tests.Player;

/// <summary>
/// A level around the shipped creature: the game manager and the input rig, a camera looking straight down
/// on a 40×40 floor, the creature at the origin (overrides of its components may be given), and whatever
/// walls, raised ground and NPCs a test adds. The level is playing when the constructor returns.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    public const string Camera = """
        { "name": "Main Camera", "tag": "MainCamera", "position": [0, 20, 0], "rotation": [90, 0, 0], "components": { "Camera": { "fieldOfView": 60 } } }
        """;

    public const string Floor = Objects.Floor;

    public PlayerWorld(string creatureComponents = "", params string[] objects)
        : this(creatureComponents, Vec3.Zero, objects)
    {
    }

    public PlayerWorld(string creatureComponents, Vec3 creatureAt, params string[] objects)
        : this(creatureComponents, creatureAt, true, objects)
    {
    }

    /// <summary>As the other forms; without <paramref name="floor"/> the level has only the ground the test adds.</summary>
    public PlayerWorld(string creatureComponents, Vec3 creatureAt, bool floor, params string[] objects)
    {
        World = new GameWorld(WorldOptions.Animated);
        string creature = $$"""
            { "template": "Creature", "position": {{V(creatureAt)}}{{(creatureComponents.Length > 0 ? $", \"components\": {{ {creatureComponents} }}" : "")}} }
            """;
        World.Load([.. new[] { """{ "template": "GameManager" }""", """{ "template": "InputRig" }""", Objects.Level, Camera, floor ? Floor : Camera.Replace("Main Camera", "Spare Camera").Replace("MainCamera", "Untagged"), creature }, .. objects]);
        Frames(1);
        Player = World.Get<PlayerController>("Creature");
        Movement = World.Get<PlayerMovement>("Creature");
        Health = World.Get<Hittable>("Creature");
    }

    private Vec2 _pressedAt;

    public GameWorld World { get; }

    public PlayerController Player { get; }

    public PlayerMovement Movement { get; }

    public Hittable Health { get; }

    public Engine Engine => World.Engine;

    public Joystick Stick => InputController.Instance!.Joystick!;

    public Camera Cam => World.Get<Camera>("Main Camera");

    /// <summary>A wall-layer box (a wall, or a block whose top faces up).</summary>
    public static string Wall(string name, Vec3 centre, Vec3 size) => $$"""
        { "name": "{{name}}", "layer": "Wall", "position": {{V(centre)}}, "components": { "BoxCollider": { "size": {{V(size)}} } } }
        """;

    /// <summary>A ground-layer box.</summary>
    public static string Ground(string name, Vec3 centre, Vec3 size) => $$"""
        { "name": "{{name}}", "layer": "Ground", "position": {{V(centre)}}, "components": { "BoxCollider": { "size": {{V(size)}} } } }
        """;

    /// <summary>An NPC that sees nothing (unless given a detection range) and fires nothing, walks when possessed, with its seat 2 units up.</summary>
    public static string Npc(string name, Vec3 at, int health = 5, bool hat = false, float attackRange = 6f, float playerAttackRange = 4f, float detectionRange = 0f) => $$"""
        { "name": "{{name}}", "tag": "Npc", "layer": "Npc", "position": {{V(at)}},
          "components": {
            "NpcController": { "_hittable": ".", "agent": ".", "alienPoint": "./Seat", "possessedSpeed": 3, "rotationSpeed": 4, "_hasHat": {{(hat ? "true" : "false")}},
                               "_attackRange": {{F(attackRange)}}, "_playerAttackRange": {{F(playerAttackRange)}}, "_detectionRange": {{F(detectionRange)}} },
            "Hittable": { "_maxHealth": {{health}} },
            "NavAgent": { "radius": 0.4 },
            "CapsuleCollider": { "radius": 0.4, "height": 1.8, "center": [0, 0.9, 0] },
            "PhysicsBody": { "motion": "Kinematic", "useGravity": false } },
          "children": [ { "name": "Seat", "position": [0, 2, 0] } ] }
        """;

    public NpcController GetNpc(string name) => World.Get<NpcController>(name);

    public void Frames(int n) => World.Frames(n);

    /// <summary>Presses the finger on the screen point where <paramref name="world"/> shows and runs a frame.</summary>
    public void PressAt(Vec3 world)
    {
        Vec3 s = Cam.WorldToScreenPoint(world);
        _pressedAt = new Vec2(s.X, s.Y);
        World.Touch.Press(_pressedAt);
        Frames(1);
    }

    /// <summary>
    /// Moves the finger so that the stick reads <paramref name="stick"/> (radii of the ring drawn around the
    /// finger, measured from where the finger went down) and runs a frame.
    /// </summary>
    public void Drag(Vec2 stick)
    {
        Joystick j = Stick;
        float radius = j.background!.Size.X * 0.5f * j.canvas!.ScaleFactor;
        World.Touch.MoveTo(_pressedAt + (stick * radius));
        Frames(1);
    }

    public void Release()
    {
        World.Touch.Release();
        Frames(1);
    }

    /// <summary>Presses on the creature, pulls the stick to <paramref name="stick"/> for a few frames and lets go.</summary>
    public void Jump(Vec2 stick, int aimFrames = 5)
    {
        PressAt(Player.Node.Position + new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < aimFrames; i++)
        {
            Drag(stick);
        }

        Release();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/>); true when it held.</summary>
    public bool FramesUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }

            Frames(1);
        }

        return done();
    }

    public void Dispose() => World.Dispose();

    private static string F(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string V(Vec3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
}
