/*
 * Runs a two-layer animation machine without an engine or scene, and reads its state, clock and
 * pose after fixed time steps. Each test case takes a fresh machine from NewMachine, steps once so
 * that it settles in Idle, then sets parameters by name and steps on. The Idle, Run, Jump and Aim
 * clips hold constant positions, so a bone's coordinate tells which clip is acting and with what
 * weight. The frame counts in the tests follow from the step length and the durations in the
 * machine text.
 */
using Hopjack.Platform.Animation;

namespace Hopjack.Platform.Tests.Animation;

/// <summary>Transitions, cross-fades, triggers and layers of the running machine, read from the pose it builds.</summary>
public class AnimMachineRuntimeTests
{
    /// <summary>
    /// Step counts depend on this value: the 0.2 s fade takes four steps after the one that starts
    /// it, and the 0.5 s jump takes ten.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// Run has no arm channel, so in that state the arm shows its rest place plus whatever the Arms
    /// layer adds.
    /// </summary>
    private static readonly Dictionary<string, string> Clips = new()
    {
        ["Idle"] = """{ "length": 1, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 0, 0, 0]] }, { "bone": "Hips/Arm", "property": "position", "keys": [[0, 0, 0, 0]] } ] }""",
        ["Run"] = """{ "length": 1, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 1, 0, 0]] } ] }""",
        ["Jump"] = """{ "length": 0.5, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 0, 2, 0]] } ] }""",
        ["Aim"] = """{ "length": 1, "channels": [ { "bone": "Hips/Arm", "property": "position", "keys": [[0, 0, 0, 4]] } ] }""",
        ["Dead"] = """{ "length": 1, "channels": [ { "bone": "Hips", "property": "position", "keys": [[0, 0, 0, 0], [1, 0, -1, 0]] } ] }""",
    };

    /// <summary>
    /// Conditions in one list must all hold, while separate transitions between the same states are
    /// alternatives. Either IsRunning or a Speed above 0.5 starts Run, but leaving without Brake
    /// needs both to have dropped.
    /// </summary>
    private const string Machine = """
        {
          "parameters": [
            { "name": "IsRunning", "type": "bool" },
            { "name": "Speed", "type": "float" },
            { "name": "Jump", "type": "trigger" },
            { "name": "IsDead", "type": "bool" },
            { "name": "Brake", "type": "bool" }
          ],
          "layers": [
            {
              "name": "Base",
              "states": [
                { "name": "Idle", "clip": "Idle" },
                { "name": "Run", "clip": "Run" },
                { "name": "Jump", "clip": "Jump", "loop": false },
                { "name": "Dead", "clip": "Dead", "loop": false }
              ],
              "transitions": [
                { "from": "any", "to": "Jump", "conditions": ["Jump"], "duration": 0 },
                { "from": "any", "to": "Dead", "conditions": ["IsDead"], "duration": 0 },
                { "from": "Idle", "to": "Run", "conditions": ["IsRunning"], "duration": 0.2 },
                { "from": "Idle", "to": "Run", "conditions": ["Speed > 0.5"], "duration": 0.2 },
                { "from": "Run", "to": "Idle", "conditions": ["!IsRunning", "Speed < 0.5"], "duration": 0.2 },
                { "from": "Run", "to": "Idle", "conditions": ["Brake"], "exitTime": 0.5, "duration": 0 },
                { "from": "Jump", "to": "Idle", "exitTime": 1, "duration": 0 }
              ]
            },
            { "name": "Arms", "weight": 1, "states": [ { "name": "Aim", "clip": "Aim" } ] }
          ]
        }
        """;

    private static AnimMachineRuntime NewMachine()
    {
        AnimStateMachineAsset asset = AnimAssetParser.ParseMachine("Test", "Test.json", Machine,
            name => AnimAssetParser.ParseClip(name, name + ".json", Clips[name]), _ => null);
        return new AnimMachineRuntime(asset, owner: null);
    }

    /// <summary>
    /// The pose is rebuilt after each update, so a test can read it straight after stepping.
    /// </summary>
    private static void Step(AnimMachineRuntime m, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            m.Update(Dt);
            m.BuildPose();
        }
    }

    private static int Slot(AnimMachineRuntime m, string path) => Array.IndexOf(m.BonePaths, path);

    /// <summary>
    /// Bools and triggers go through the same float value as real floats, with 1 for set and 0 for
    /// clear.
    /// </summary>
    private static void Set(AnimMachineRuntime m, string parameter, float value) =>
        m.SetValue(m.FindParameter(AnimStateMachine.ParameterId(parameter)), value);

    [Theory]
    [InlineData("IsRunning", 1f, "Run")]
    [InlineData("Speed", 0.6f, "Run")]
    [InlineData("Speed", 0.4f, "Idle")]
    [InlineData("Jump", 1f, "Jump")]
    public void ConditionsOnBoolsFloatsAndTriggersChooseTheState(string parameter, float value, string expected)
    {
        AnimMachineRuntime m = NewMachine();
        Step(m);
        Set(m, parameter, value);
        // Six steps are one to start the fade, four to run it and one to spare.
        Step(m, 6);
        Assert.Equal(expected, m.CurrentState(0).Name);
    }

    [Fact]
    public void ACrossFadeMovesThePoseOverItsDurationThenTheDestinationTakesOver()
    {
        AnimMachineRuntime m = NewMachine();
        Step(m);
        Set(m, "IsRunning", 1f);
        int hips = Slot(m, "Hips");
        var xs = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Step(m);
            xs.Add(m.Pose[hips].Position.X);
        }
        // Fired on the first frame (weight 0), then 0.05 s of the 0.2 s fade per frame.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], xs.Select(x => MathF.Round(x, 4)));
        // On the same frame that the weight reaches 1, Run has already become the current state
        // and no next state remains.
        Assert.Equal("Run", m.CurrentState(0).Name);
        Assert.Null(m.NextState(0));
    }

    [Fact]
    public void ATriggerFiresOneTransitionAndIsConsumed()
    {
        AnimMachineRuntime m = NewMachine();
        Step(m);
        Set(m, "Jump", 1f);
        Step(m);
        int jump = m.FindParameter(AnimStateMachine.ParameterId("Jump"));
        Assert.Equal("Jump", m.CurrentState(0).Name);
        // The trigger reads back as 0 once its transition has fired.
        Assert.Equal(0f, m.GetValue(jump));

        // The non-looping jump leaves at its end (0.5 s) and nothing sends it back.
        Step(m, 10);
        Assert.Equal("Idle", m.CurrentState(0).Name);
        // A trigger still set would send Idle back to Jump during these extra steps, as that
        // transition leaves from any state.
        Step(m, 20);
        Assert.Equal("Idle", m.CurrentState(0).Name);
    }

    [Fact]
    public void ATriggerSetDuringACrossFadeWaitsForItToEnd()
    {
        AnimMachineRuntime m = NewMachine();
        Step(m);
        Set(m, "IsRunning", 1f);
        Step(m, 2);
        Set(m, "Jump", 1f);
        Step(m);
        // The fade is at half weight here and the trigger has not displaced its destination.
        Assert.Equal("Run", m.NextState(0)?.Name);
        // Two of these steps finish the fade and the third takes the waiting trigger. The jump has
        // no fade of its own, so it is current at once.
        Step(m, 3);
        Assert.Equal("Jump", m.CurrentState(0).Name);
    }

    [Theory]
    [InlineData("IsDead", "Dead")]  // a condition that keeps holding: the fall must play, not freeze on its first frame
    [InlineData("Jump", "Jump")]    // a second press in the air does not restart the jump
    public void AnAnyStateTransitionDoesNotEnterItsOwnStateAgain(string parameter, string state)
    {
        AnimMachineRuntime m = NewMachine();
        Step(m);
        Set(m, parameter, 1f);
        Step(m);
        Assert.Equal(state, m.CurrentState(0).Name);
        float length = m.CurrentState(0).Length;

        Step(m, 3);
        Set(m, parameter, 1f);
        Step(m);

        Assert.Equal(state, m.CurrentState(0).Name);
        // The entry frame leaves the clock at 0 and four steps follow, giving 0.2 for Dead (1 s)
        // and 0.4 for Jump (0.5 s). Entering the state again would have reset the clock.
        Assert.Equal(4 * Dt / length, m.NormalizedTime(0), 4);
    }

    [Fact]
    public void ALoopingStatesExitTimeFiresWhereTheClockCrossesIt()
    {
        // Braking late in a stride waits for the stride's middle to come round again instead of cutting at once.
        AnimMachineRuntime m = NewMachine();
        Step(m);
        Set(m, "IsRunning", 1f);
        Step(m, 6);
        Assert.Equal(("Run", null), (m.CurrentState(0).Name, m.NextState(0)?.Name));
        // Steps until the stride is well past its middle, so that the 0.5 exit point has just been
        // missed. The clock keeps counting past 1 in a loop, hence the remainder.
        while (m.NormalizedTime(0) % 1f is < 0.6f or > 0.9f)
        {
            Step(m);
        }

        Set(m, "Brake", 1f);
        float before = m.NormalizedTime(0);
        int frames = 0;
        // The cap ends the loop if the transition never fires, so the test fails instead of
        // hanging.
        while (m.CurrentState(0).Name == "Run" && frames < 100)
        {
            // Taken before the step, so after the loop it holds the clock just before Run was
            // left.
            before = m.NormalizedTime(0);
            Step(m);
            frames++;
        }

        Assert.Equal("Idle", m.CurrentState(0).Name);
        Assert.True(frames > 1, "left at once, in the middle of the stride's second half");
        // Finds the first half-way mark after that clock value. For 1.47 it is floor(0.97) + 1.5 =
        // 1.5, which lies between 1.47 and 1.52. Run lasts one second, so Dt is also the step in
        // normalised time.
        float crossing = MathF.Floor(before - 0.5f) + 1.5f;
        Assert.InRange(crossing, before, before + Dt);
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 0f)]
    public void ALayerOverridesOnlyItsOwnBonesByItsWeight(float weight, float armZ)
    {
        AnimMachineRuntime m = NewMachine();
        Step(m);
        // Run moves the hips to 1, a value that would show if the Arms layer disturbed them. Run
        // leaves the arm at rest (0), so its Z is 4 times the layer weight.
        Set(m, "IsRunning", 1f);
        m.SetLayerWeight(1, weight);
        Step(m, 6);
        Assert.Equal(armZ, m.Pose[Slot(m, "Hips/Arm")].Position.Z, 4);
        Assert.Equal(1f, m.Pose[Slot(m, "Hips")].Position.X, 4);
    }
}
