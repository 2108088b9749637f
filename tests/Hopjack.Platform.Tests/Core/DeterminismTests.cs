/*
 * Plays one scripted session twice in separate engines and compares a hash of the scene after each
 * frame. Run builds the engine, loads a scene whose LoadOnStart component loads the yard, feeds
 * touches through Script and collects one hash per frame. The two components at the end are named
 * by the level JSON: TapToWalk turns the scripted touches into agent destinations and animation
 * parameters. Checks inside and after the run make sure the yard loaded, the walker moved and the
 * hashes varied, so that two idle runs cannot pass.
 */
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Tests.Core;

/// <summary>
/// A scripted run through a loader scene into a yard with falling crates, a character that walks where
/// the finger taps and animates as it goes: run twice, every frame's state must be the same.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    /// <summary>
    /// At the 1/60 second step used in Run, 240 frames are four seconds of play.
    /// </summary>
    private const int Frames = 240;

    /// <summary>
    /// The crates start tilted or turned and nearly above each other, so they tumble and collide,
    /// which makes small differences in physics grow into different hashes.
    /// </summary>
    private const string Yard = """
        {"objects": [
          {"name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": {"BoxCollider": {"size": [20, 0.2, 20]}}},
          {"name": "Pillar", "layer": "Wall", "position": [1, 1, 1], "components": {"BoxCollider": {"size": [1, 2, 1]}}},
          {"name": "CrateA", "position": [0.2, 3, -1], "rotation": [10, 20, 30], "components": {"BoxCollider": {"size": [0.6, 0.6, 0.6]}, "PhysicsBody": {}}},
          {"name": "CrateB", "position": [0.4, 4.2, -0.9], "rotation": [0, 45, 0], "components": {"BoxCollider": {"size": [0.6, 0.6, 0.6]}, "PhysicsBody": {"mass": 2}}},
          {"name": "Ball", "position": [1.2, 5, 1.1], "components": {"SphereCollider": {"radius": 0.3}, "PhysicsBody": {}}},
          {"name": "Walker", "template": "RigCharacter", "position": [-3, 0, -3], "components": {"NavAgent": {"speed": 3}, "TapToWalk": {}}}
        ]}
        """;

    /// <summary>
    /// Both runs read the same asset folder, so a difference between them cannot come from the
    /// files.
    /// </summary>
    private readonly TempAssets _assets = new TempAssets()
        .CopyFromRepo("animation")
        .CopyFromRepo("templates")
        .Level("Loader", """{"objects": [{"name": "Loader", "components": {"LoadOnStart": {"scene": "Yard"}}}]}""")
        .Level("Yard", Yard);

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void AScriptedRunThroughALoaderIsTheSameFrameByFrameWhenRunTwice()
    {
        List<ulong> first = Run(out string firstEnd);
        List<ulong> second = Run(out string secondEnd);

        Assert.Equal(firstEnd, secondEnd);
        for (int i = 0; i < Frames; i++)
        {
            // Frames are compared in order, so the message names the first frame that differs; i
            // is zero-based and the script counts from 1, hence the added one.
            Assert.True(first[i] == second[i], $"the runs part at frame {i + 1}");
        }

        // Equal but constant hashes would also pass the loop above, so more than 120 of the 240
        // must be distinct.
        Assert.True(first.Distinct().Count() > Frames / 2, "the scene hardly changed: the run shows nothing");
    }

    /// <summary>Plays the script in a fresh engine; a hash of every object's placement and state per frame.</summary>
    private List<ulong> Run(out string end)
    {
        var touches = new ScriptedTouchSource();
        using var engine = new Engine(new EngineOptions
        {
            AssetRoot = _assets.Root,
            ComponentAssemblies = [typeof(DeterminismTests).Assembly],
            TouchSource = touches,
            FinishLoadsInTheirFrame = true,
        });
        // TapToWalk subtracts 270 and 480, half of this width and height, so the screen size and
        // that mapping must change together.
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        engine.Scenes.LoadScene("Loader");
        // The loader is fetched before the first frame because that frame replaces the active
        // scene, after which Roots no longer holds it.
        LoadOnStart loader = engine.Scenes.ActiveScene.Roots[0].GetComponent<LoadOnStart>()!;
        var hashes = new List<ulong>(Frames);
        for (int frame = 1; frame <= Frames; frame++)
        {
            // Touches are set before the frame runs, so the frame with the same number sees them.
            Script(touches, frame);
            engine.RunFrame(1f / 60f);
            if (frame == 1)
            {
                Assert.Null(loader.Load!.Error);
                // The load started in the loader's first frame and finished at its end.
                Assert.Equal("Yard", engine.Scenes.ActiveScene.Name);
            }

            hashes.Add(Hash(engine.Scenes.ActiveScene));
        }

        GameObject walker = engine.Scenes.ActiveScene.Roots.Single(r => r.Name == "Walker");
        Assert.True(Vec3.Distance(walker.Node.Position, new Vec3(-3, 0, -3)) > 1f, "the walker never walked");
        end = $"{walker.Node.Position} {walker.GetComponent<AnimStateMachine>()!.GetCurrentState(0)!.Name}";
        return hashes;
    }

    private static void Script(ScriptedTouchSource touches, int frame)
    {
        switch (frame)
        {
            // The press at (400, 600) maps to x = 130 / 40 = 3.25 and z = 120 / 40 = 3; the later
            // one at (150, 300) maps to x = -3 and z = -4.5, so the walker has to turn round
            // midway.
            case 10: touches.Press(new Vec2(400, 600)); break;
            case 12: touches.MoveTo(new Vec2(410, 610)); break;
            case 14: touches.Release(); break;
            case 120: touches.Press(new Vec2(150, 300)); break;
            case 123: touches.Release(); break;
        }
    }

    private static ulong Hash(Scene scene)
    {
        ulong h = 14695981039346656037UL;
        foreach (GameObject root in scene.Roots)
        {
            h = Hash(root, h);
        }

        return h;
    }

    /// <summary>
    /// Folds the object, then its children depth first, into the running hash. Local placement is
    /// enough because the parents' placements are hashed too.
    /// </summary>
    private static ulong Hash(GameObject go, ulong h)
    {
        h = Mix(h, (uint)go.Name.Length);
        h = Mix(h, go.ActiveSelf ? 1u : 0u);
        SceneNode n = go.Node;
        h = Mix(h, n.LocalPosition.X, n.LocalPosition.Y, n.LocalPosition.Z);
        h = Mix(h, n.LocalRotation.X, n.LocalRotation.Y, n.LocalRotation.Z);
        h = Mix(h, n.LocalRotation.W);
        if (go.GetComponent<PhysicsBody>() is { } body)
        {
            h = Mix(h, body.Velocity.X, body.Velocity.Y, body.Velocity.Z);
        }

        if (go.GetComponent<NavAgent>() is { } agent)
        {
            h = Mix(h, agent.Velocity.X, agent.Velocity.Y, agent.Velocity.Z);
        }

        if (go.GetComponent<AnimStateMachine>() is { } animator)
        {
            // String hash codes are seeded per process in .NET, so these hashes can be compared
            // within one test run but not stored as expected values.
            h = Mix(h, (uint)animator.GetCurrentState(0)!.Name.GetHashCode(StringComparison.Ordinal));
            h = Mix(h, animator.GetNormalizedTime(0));
        }

        for (int i = 0; i < n.ChildCount; i++)
        {
            h = Hash(n.GetChild(i).GameObject, h);
        }

        return h;
    }

    private static ulong Mix(ulong h, float x, float y, float z) => Mix(Mix(Mix(h, x), y), z);

    /// <summary>
    /// Hashing the raw bits makes the comparison exact: a difference in the last bit of a float, or
    /// 0 against -0, gives another hash.
    /// </summary>
    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    /// <summary>
    /// The multiplication after each xor makes the result depend on the order of the values;
    /// overflow simply wraps.
    /// </summary>
    private static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211UL;
}

/// <summary>Starts loading another scene in its first frame, as the game's loader scene does.</summary>
public sealed class LoadOnStart : Component
{
    public string scene = "";

    public SceneLoad? Load { get; private set; }

    /// <summary>
    /// The load is kept so the test can read its error after this object's scene has been replaced.
    /// </summary>
    protected internal override void Start() => Load = Engine.Scenes.LoadSceneAsync(scene);
}

/// <summary>Walks the object's agent to where the finger taps (a point on the floor under the screen), runs while moving, jumps on release.</summary>
public sealed class TapToWalk : Component
{
    protected internal override void Update()
    {
        ITouchInput touches = Engine.Touch;
        NavAgent agent = GetComponent<NavAgent>()!;
        AnimStateMachine animator = GetComponent<AnimStateMachine>()!;
        if (touches.TouchCount > 0)
        {
            Touch touch = touches.GetTouch(0);
            // Only the start and the end of a touch matter here, so the scripted drag at frame 12
            // leaves the destination alone.
            if (touch.Phase == TouchPhase.Began)
            {
                agent.SetDestination(new Vec3((touch.Position.X - 270f) / 40f, 0f, (touch.Position.Y - 480f) / 40f));
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                animator.SetTrigger("Jump");
            }
        }

        // The limit is on the squared speed, so 0.01 means running above 0.1 units per second.
        animator.SetBool("IsRunning", agent.Velocity.LengthSquared() > 0.01f);
    }
}
