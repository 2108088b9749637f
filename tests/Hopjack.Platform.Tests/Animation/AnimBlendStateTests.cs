/*
 * Builds a one-state machine from JSON text and reads the blend back from the pose and the
 * normalised time. `NewMachine` parses the machine and the clips it names, and `HipsXAt` sets the
 * parameter, updates and builds the pose. The same builder serves the refusal tests, where parsing
 * has to throw.
 */
using Hopjack.Platform.Animation;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Tests.Animation;

/// <summary>A state that blends idle, walk and run along a float parameter, read from the pose it builds.</summary>
public class AnimBlendStateTests
{
    // Each clip holds the hips at one x, so the pose shows the weights directly; the lengths differ so
    // the pace of the mix shows in the normalised time.
    private static readonly Dictionary<string, string> Clips = new()
    {
        ["Idle"] = """{ "length": 2, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 0, 0, 0]] } ] }""",
        ["Walk"] = """{ "length": 1, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 1, 0, 0]] } ] }""",
        ["Run"] = """{ "length": 0.5, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 3, 0, 0]] }, { "bone": "Hips/Arm", "property": "position", "keys": [[0, 0, 5, 0]] } ] }""",
    };

    /// <summary>
    /// The clips stand at 0, 2 and 6, unevenly spaced, so weights must come from the distance
    /// between neighbours and not from their order in the list.
    /// </summary>
    private const string Machine = """
        {
          "parameters": [ { "name": "Speed", "type": "float" } ],
          "layers": [ { "states": [
            { "name": "Move", "blend": { "parameter": "Speed", "motions": [
              { "clip": "Idle", "at": 0 }, { "clip": "Walk", "at": 2 }, { "clip": "Run", "at": 6 } ] } }
          ] } ]
        }
        """;

    private static AnimMachineRuntime NewMachine(string json = Machine)
    {
        // Clips are looked up by name in `Clips` and parsed as the machine asks for them.
        AnimStateMachineAsset asset = AnimAssetParser.ParseMachine("Move", "Move.json", json,
            name => AnimAssetParser.ParseClip(name, name + ".json", Clips[name]), _ => null);
        return new AnimMachineRuntime(asset, owner: null);
    }

    /// <summary>
    /// The order matters: the parameter must be set before the update, and the pose built after it.
    /// With `dt` left at 0 no time passes, so only the weights shape the pose.
    /// </summary>
    private static float HipsXAt(AnimMachineRuntime m, float speed, out float armY, float dt = 0f)
    {
        m.SetValue(m.FindParameter(AnimStateMachine.ParameterId("Speed")), speed);
        m.Update(dt);
        m.BuildPose();
        armY = m.Pose[Array.IndexOf(m.BonePaths, "Hips/Arm")].Position.Y;
        return m.Pose[Array.IndexOf(m.BonePaths, "Hips")].Position.X;
    }

    /// <summary>
    /// Speed 3 is a quarter of the way from 2 to 6: the hips are at 0.75 * 1 + 0.25 * 3 = 1.5 and
    /// the arm at 0.25 * 5 = 1.25. Speeds outside 0 to 6 keep the end clip.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(3f, 1.5f, 1.25f)]
    [InlineData(6f, 3f, 5f)]
    [InlineData(9f, 3f, 5f)]
    public void ThePoseMixesTheTwoClipsAroundTheParameter(float speed, float hipsX, float armY)
    {
        // The arm is animated by the run alone: elsewhere it keeps its rest pose (0) and fades in with the run.
        AnimMachineRuntime m = NewMachine();

        Assert.Equal(hipsX, HipsXAt(m, speed, out float arm), 3);
        Assert.Equal(armY, arm, 3);
    }

    /// <summary>
    /// The lengths are mixed with the same weights. Speed 4 is half walk and half run, 0.75 s long,
    /// so 0.5 s is two thirds of it; at 0 the idle's 2 s make it a quarter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(2f, 0.5f)]
    [InlineData(4f, 2f / 3f)]
    [InlineData(6f, 1f)]
    public void TheStatePlaysAtThePaceOfTheMixedLengths(float speed, float playsAfterHalfASecond)
    {
        AnimMachineRuntime m = NewMachine();
        HipsXAt(m, speed, out _, dt: 0.5f);

        Assert.Equal(playsAfterHalfASecond, m.NormalizedTime(0), 3);
    }

    /// <summary>
    /// Each row holds a name for the case, the faulty state and a piece of the message expected.
    /// </summary>
    public static TheoryData<string, string, string> BadBlends => new()
    {
        { "both clip and blend", """{ "name": "Move", "clip": "Idle", "blend": { "parameter": "Speed", "motions": [ { "clip": "Idle", "at": 0 } ] } }""", "not both" },
        { "no such parameter", """{ "name": "Move", "blend": { "parameter": "Pace", "motions": [ { "clip": "Idle", "at": 0 } ] } }""", "float parameter" },
        { "values not increasing", """{ "name": "Move", "blend": { "parameter": "Speed", "motions": [ { "clip": "Idle", "at": 1 }, { "clip": "Walk", "at": 1 } ] } }""", "above the previous" },
        { "value missing", """{ "name": "Move", "blend": { "parameter": "Speed", "motions": [ { "clip": "Idle" } ] } }""", "motions[0].at" },
        { "no clips", """{ "name": "Move", "blend": { "parameter": "Speed", "motions": [] } }""", "at least one clip" },
    };

    [Theory]
    [MemberData(nameof(BadBlends))]
    public void ABrokenBlendIsRefusedWithThePlaceNamed(string _, string state, string expected)
    {
        // With two dollar signs only doubled braces insert a value, so the single ones stay plain
        // JSON.
        string json = $$"""{ "parameters": [ { "name": "Speed", "type": "float" } ], "layers": [ { "states": [ {{state}} ] } ] }""";

        SceneDataException e = Assert.Throws<SceneDataException>(() => NewMachine(json));

        // The message must name the file as well as the fault, so that a broken asset can be
        // found.
        Assert.Contains("Move.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
