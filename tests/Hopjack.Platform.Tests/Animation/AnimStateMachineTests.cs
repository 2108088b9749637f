/*
 * Builds a small rig of JSON clips, a two-layer machine and a level in a temporary asset folder,
 * then steps an engine frame by frame and checks states, layer weights and bone poses. The
 * constructor writes those files before each test, because xUnit creates a new instance per test,
 * and Load hands back the machine with the two bones the clips move. The two behaviours above the
 * tests are named in the machine's JSON, so the tests reach them only through what they log or
 * change. The broken-file tests add one more JSON file and check the error text instead of the
 * motion.
 */
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Animation;

/// <summary>Logs the notifications it receives as "State:Enter"/"State:Exit".</summary>
public sealed class LoggingBehaviour : AnimStateBehaviour
{
    /// <summary>
    /// Static because the behaviour instances are created from the names in Rig.json and the tests
    /// hold no reference to them.
    /// </summary>
    public static readonly List<string> Log = [];

    /// <summary>
    /// While a fade runs, the state being entered is the next one, so its name is taken first; when
    /// there is no next state the current one is used.
    /// </summary>
    public override void OnStateEnter(AnimStateMachine machine, int layerIndex) => Log.Add($"{machine.GetNextState(layerIndex)?.Name ?? machine.GetCurrentState(layerIndex)!.Name}:Enter");

    /// <summary>
    /// Carries no state name, so the tests tell exits apart only by their place among the entries.
    /// </summary>
    public override void OnStateExit(AnimStateMachine machine, int layerIndex) => Log.Add("Exit");
}

/// <summary>Halves layer 1 while its state plays, as the NPCs' aiming states do.</summary>
public sealed class HalfArmsBehaviour : AnimStateBehaviour
{
    /// <summary>
    /// Writes to layer 1 whatever layerIndex says: the behaviour sits on the base layer's Run state
    /// but weakens the Arms layer.
    /// </summary>
    public override void OnStateEnter(AnimStateMachine machine, int layerIndex) => machine.SetLayerWeight(1, 0.5f);

    /// <summary>
    /// Goes back to a fixed 1, not to a remembered weight, which fits this rig because Arms starts
    /// at full weight.
    /// </summary>
    public override void OnStateExit(AnimStateMachine machine, int layerIndex) => machine.SetLayerWeight(1, 1f);
}

public sealed class AnimStateMachineTests : IDisposable
{
    /// <summary>
    /// Must name the same parameter as the "parameters" list in Rig.json.
    /// </summary>
    private static readonly int IsRunning = AnimStateMachine.ParameterId("IsRunning");
    private readonly TempAssets _assets = new();

    public AnimStateMachineTests()
    {
        // The log outlives each test instance, and leftover entries would break the exact list
        // comparisons.
        LoggingBehaviour.Log.Clear();
        string clips = Path.Combine(_assets.Root, "animation", "clips");
        Directory.CreateDirectory(clips);
        // A key is time, then x, y, z, so this single key holds Hips at (0, 1, 0).
        File.WriteAllText(Path.Combine(clips, "Stand.json"), """{ "length": 1, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 0, 1, 0]] } ] }""");
        // Hips slides from x = 1 to x = 3 over one second. The arm gets a rotation but no
        // position, so the base layer leaves its place alone.
        File.WriteAllText(Path.Combine(clips, "Stride.json"), """
            { "length": 1, "channels": [
              { "bone": "Hips", "property": "position", "interpolation": "linear", "keys": [[0, 1, 1, 0], [1, 3, 1, 0]] },
              { "bone": "Hips/Arm", "property": "rotation", "keys": [[0, 0, 0, 90]] } ] }
            """);
        // The mirror case: a position for the arm and no rotation.
        File.WriteAllText(Path.Combine(clips, "Point.json"), """{ "length": 1, "channels": [ { "bone": "Hips/Arm", "property": "position", "keys": [[0, 0, 0, 2]] } ] }""");
        // Idle fades into Run over 0.1 s, while Run cuts back to Idle with duration 0, so both
        // kinds of transition are covered. Arms has a single state and no transitions, so Point
        // plays throughout.
        File.WriteAllText(Path.Combine(_assets.Root, "animation", "Rig.json"), """
            {
              "parameters": [ { "name": "IsRunning", "type": "bool" } ],
              "layers": [
                { "name": "Base", "states": [
                    { "name": "Idle", "clip": "Stand", "behaviours": ["LoggingBehaviour"] },
                    { "name": "Run", "clip": "Stride", "behaviours": ["LoggingBehaviour", "HalfArmsBehaviour"] } ],
                  "transitions": [
                    { "from": "Idle", "to": "Run", "conditions": ["IsRunning"], "duration": 0.1 },
                    { "from": "Run", "to": "Idle", "conditions": ["!IsRunning"], "duration": 0 } ] },
                { "name": "Arms", "states": [ { "name": "Point", "clip": "Point" } ] }
              ]
            }
            """);
        // The node names must form the paths used in the clips, "Hips" and "Hips/Arm", counted
        // from the node that carries the machine. The arm rests at x = 0.5, away from Point's
        // position, so that a blend of the two can be seen.
        _assets.Level("Rig", """
            { "objects": [ { "name": "Rig", "components": { "AnimStateMachine": { "controller": "Rig" } },
                             "children": [ { "name": "Hips", "children": [ { "name": "Arm", "position": [0.5, 0, 0] } ] } ] } ] }
            """);
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// The caller owns the engine and must keep it alive while it uses the returned nodes.
    /// </summary>
    private static (AnimStateMachine Machine, SceneNode Hips, SceneNode Arm) Load(Engine engine)
    {
        engine.Scenes.LoadScene("Rig");
        GameObject rig = engine.Scenes.ActiveScene.Roots[0];
        return (rig.GetComponent<AnimStateMachine>()!, rig.Node.Find("Hips")!, rig.Node.Find("Hips/Arm")!);
    }

    [Fact]
    public void StateBehavioursHearEntriesWhenFadesStartAndExitsWhenTheyEnd()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        (AnimStateMachine? machine, SceneNode _, SceneNode _) = Load(engine);
        engine.RunFrames(2);
        machine.SetBool(IsRunning, true);
        engine.RunFrames(3);
        // Three frames leave the 0.1 s fade unfinished, so Idle has not logged its exit yet.
        Assert.Equal(["Idle:Enter", "Run:Enter"], LoggingBehaviour.Log);
        // Lets the fade end, which logs the first Exit; the second comes from Run when the cut
        // happens.
        engine.RunFrames(5);
        machine.SetBool(IsRunning, false);
        engine.RunFrames(1);
        // A cut leaves the old state before entering the new one.
        Assert.Equal(["Idle:Enter", "Run:Enter", "Exit", "Exit", "Idle:Enter"], LoggingBehaviour.Log);
    }

    [Fact]
    public void BonesFollowTheClipsAndABehaviourCanChangeALayerWeight()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        (AnimStateMachine? machine, SceneNode? hips, SceneNode? arm) = Load(engine);
        engine.RunFrames(1);
        // Hips comes from Stand on the base layer and the arm from Point on a full-weight layer 1.
        Assert.Equal(new Vec3(0, 1, 0), hips.LocalPosition);
        Assert.Equal(new Vec3(0, 0, 2), arm.LocalPosition);

        machine.SetBool(IsRunning, true);
        // Long enough for the fade to finish, so that Run is the current state and no longer the
        // next one.
        engine.RunFrames(30);
        Assert.Equal("Run", machine.GetCurrentState(0)!.Name);
        Assert.Equal(0.5f, machine.GetLayerWeight(1));
        // Half way between the arm's rest place (the base layer leaves it) and the pointing layer's.
        Assert.Equal(new Vec3(0.25f, 0, 1), arm.LocalPosition);
        // The exact x depends on how far the clip has played, so only Stride's range from 1 to 3
        // is checked.
        Assert.InRange(hips.LocalPosition.X, 1f, 3f);
        // Point has no rotation channel, so layer 1 at half weight must not dilute Stride's 90
        // degrees.
        Assert.Equal(90f, QuatAngleAboutZ(arm.LocalRotation), 2);

        machine.SetBool(IsRunning, false);
        // One frame is enough, because the way back to Idle has no fade and Run's exit restores
        // the weight at once.
        engine.RunFrames(1);
        Assert.Equal(1f, machine.GetLayerWeight(1));
    }

    [Fact]
    public void ADisabledMachineLeavesTheBonesWhereTheyAre()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        (AnimStateMachine? machine, SceneNode? hips, SceneNode _) = Load(engine);
        // Run is chosen because Stride keeps Hips moving; under Stand an unchanged position would
        // prove nothing.
        machine.SetBool(IsRunning, true);
        engine.RunFrames(20);
        machine.Enabled = false;
        Vec3 frozen = hips.LocalPosition;
        engine.RunFrames(20);
        Assert.Equal(frozen, hips.LocalPosition);

        // Something else (a ragdoll's body) moves the bone: the machine does not pull it back.
        hips.LocalPosition = new Vec3(5, 0, 0);
        // On an enabled machine this would cut to Idle and put Hips at (0, 1, 0).
        machine.SetBool(IsRunning, false);
        engine.RunFrames(5);
        Assert.Equal(new Vec3(5, 0, 0), hips.LocalPosition);
    }

    /// <summary>
    /// Each row pairs a machine file with a piece of the message it must cause. Places are written
    /// as paths with zero-based indices, such as layers[0].states[0].
    /// </summary>
    public static TheoryData<string, string> BrokenMachines => new()
    {
        { """{ "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B", "exitTime": 1 } ] } ] }""", "field 'layers[0].transitions[0].to': no state named \"B\"" },
        { """{ "parameters": [ { "name": "Speed", "type": "float" } ], "layers": [ { "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "A", "conditions": ["Speed"] } ] } ] }""", "a float parameter is tested with" },
        { """{ "layers": [ { "states": [ { "name": "A", "clip": "Missing" } ] } ] }""", "animation/clips/Missing.json" },
        { """{ "layers": [ { "states": [ { "name": "A", "behaviours": ["Nope"] } ] } ] }""", "no state behaviour type named \"Nope\"" },
        { """{ "layers": [ { "states": [ { "name": "A", "looping": true } ] } ] }""", "field 'layers[0].states[0].looping': unknown field" },
        { """{ "layers": [ { "states": [""", "animation/Bad.json: is not valid JSON (line 1)" },
        { """[]""", "animation/Bad.json: expected an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenMachines))]
    public void ABrokenMachineFileFailsWithOneMessageNamingThePlace(string json, string expected)
    {
        // The name "Bad" also appears in the expected text of the last two rows.
        File.WriteAllText(Path.Combine(_assets.Root, "animation", "Bad.json"), json);
        using Engine engine = TestEngine.Create(_assets.Root);
        // Asks the library directly, so the message is checked without a scene around it.
        SceneDataException e = Assert.Throws<SceneDataException>(() => AnimationLibrary.For(engine.Assets).GetMachine("Bad"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASceneNamingAMissingMachineFailsBeforeItReplacesTheRunningScene()
    {
        // The level itself is well formed; only the machine it names has no file.
        _assets.Level("Broken", """{ "objects": [ { "name": "Rig", "components": { "AnimStateMachine": { "controller": "Nowhere" } } } ] }""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Rig");
        SceneDataException e = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Broken"));
        // The message must give both ends of the problem: the object and field in the level, and
        // the file that was looked for.
        Assert.Contains("levels/Broken.json: object 'Rig', field 'AnimStateMachine.controller'", e.Message, StringComparison.Ordinal);
        Assert.Contains("animation/Nowhere.json", e.Message, StringComparison.Ordinal);
        Assert.Equal("Rig", engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// For a turn about z alone, q.Z is the sine and q.W the cosine of half the angle. At 90
    /// degrees both are about 0.707, Atan2 gives 45 degrees, and doubling it gives 90.
    /// </summary>
    private static float QuatAngleAboutZ(Quat q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
}
