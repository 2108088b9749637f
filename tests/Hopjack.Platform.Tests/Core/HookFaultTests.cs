/*
 * Checks what the engine does when game code throws from a hook, a routine or a button's wired
 * call. Each test writes a level containing a Faulty component, loads it in an engine whose log
 * goes to a list, and runs a few frames. With rethrowing off, the faulty component or the button
 * must end up disabled with one log line, while a Recorder elsewhere keeps updating. With
 * rethrowing on, the exception leaves RunFrame and nothing is logged.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.UI;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

/// <summary>A component whose hook throws is disabled with one line in the log; the rest of the game plays on.</summary>
public sealed class HookFaultTests : IDisposable
{
    private readonly TempAssets _assets = new();
    /// <summary>
    /// Receives the engine's log lines, so a count of one proves the fault was not reported again
    /// in later frames.
    /// </summary>
    private readonly List<string> _log = [];

    public HookFaultTests() => Recorder.Log.Clear();

    public void Dispose() => _assets.Dispose();

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("routine")]
    [InlineData("OnTriggerEnter")]
    public void AThrowingHookDisablesOnlyItsComponentAndIsReportedOnce(string hook)
    {
        // The level text is the same for each case apart from the hook name put in for the marker.
        // Mover and Spark both lie at the origin with box colliders, one of them a trigger, so
        // that the OnTriggerEnter case has a contact to throw in.
        _assets.Level("Level", """
            {"objects": [
              {"name": "Fx", "children": [{"name": "Spark", "components": {"Faulty": {"hook": "@HOOK@"}, "BoxCollider": {"isTrigger": true}}}]},
              {"name": "Player", "components": {"Recorder": {"label": "p"}}},
              {"name": "Mover", "components": {"PhysicsBody": {"motion": "Kinematic"}, "BoxCollider": {}}}
            ]}
            """.Replace("@HOOK@", hook, StringComparison.Ordinal));
        using Engine engine = Create(rethrow: false);
        engine.Scenes.LoadScene("Level");

        engine.RunFrames(5);

        Faulty faulty = engine.Scenes.ActiveScene.Roots[0].Node.GetChild(0).GameObject.GetComponent<Faulty>()!;
        Assert.False(faulty.Enabled);
        string line = Assert.Single(_log);
        // The object is named by its path from the root, which tells apart objects of the same
        // name.
        Assert.Contains("'Fx/Spark': Faulty", line, StringComparison.Ordinal);
        Assert.Contains($"{(hook == "routine" ? "routine" : hook)} threw InvalidOperationException: broken effect", line, StringComparison.Ordinal);
        // No control characters means no line breaks, so the report stays on one line whatever the
        // exception message holds.
        Assert.DoesNotContain(line, char.IsControl);
        // Five frames give five updates, so the player missed none, not even in the frame of the
        // fault.
        Assert.Equal(5, Recorder.Log.Count(e => e == "p:Update"));
    }

    [Fact]
    public void AButtonWhoseWiredCallThrowsIsDisabledAndTheGameGoesOn()
    {
        // The button is 4000 units on each side so that it covers the press at (10, 10) wherever
        // the canvas puts its centre.
        _assets.Level("Menu", """
            {"objects": [
              {"name": "Camera", "components": {"Camera": {}, "CameraBrain": {}}},
              {"name": "Canvas", "components": {"Canvas": {}}, "children": [
                {"name": "Play", "components": {"UIRect": {"sizeDelta": [4000, 4000]}, "UIImage": {}, "UIButton": {
                  "onClick": [{"action": "Call", "target": {"ref": ".", "component": "Faulty"}, "method": "Explode"}]}, "Faulty": {}}}
              ]},
              {"name": "Player", "components": {"Recorder": {"label": "p"}}}
            ]}
            """);
        using Engine engine = Create(rethrow: false);
        engine.Scenes.LoadScene("Menu");
        // Create sets no touch source, so the cast relies on the engine's default one being
        // scripted.
        var finger = (ScriptedTouchSource)engine.TouchSource;

        finger.Press(new Vec2(10, 10));
        engine.RunFrame(1f / 60f);
        // The press needs a frame of its own before the release, or the engine would never see the
        // finger down.
        finger.Release();
        engine.RunFrames(3);

        Assert.Contains("'Canvas/Play': UIButton.OnClick threw InvalidOperationException: broken effect", Assert.Single(_log), StringComparison.Ordinal);
        // The button is the one switched off, since its click ran the call, even though the
        // exception came from Faulty.
        Assert.False(engine.Scenes.ActiveScene.Roots[1].Node.GetChild(0).GameObject.GetComponent<UIButton>()!.Enabled);
        // One frame with the finger down and three after it make four updates.
        Assert.Equal(4, Recorder.Log.Count(e => e == "p:Update"));
    }

    [Fact]
    public void WithTheTestSwitchTheFaultSurfaces()
    {
        _assets.Level("Level", """{"objects": [{"name": "Spark", "components": {"Faulty": {"hook": "Update"}}}]}""");
        using Engine engine = Create(rethrow: true);
        // Loading must not throw by itself: the fault sits in Update and surfaces only when the
        // frame runs.
        engine.Scenes.LoadScene("Level");

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => engine.RunFrame(1f / 60f));
        Assert.StartsWith("broken effect", e.Message, StringComparison.Ordinal);
        Assert.Empty(_log);
    }

    /// <summary>
    /// Registers the test assembly so that level JSON can name its components, and leaves the
    /// choice between reporting and rethrowing to the test.
    /// </summary>
    private Engine Create(bool rethrow) => new(new EngineOptions
    {
        AssetRoot = _assets.Root,
        ComponentAssemblies = [typeof(HookFaultTests).Assembly],
        Log = _log.Add,
        RethrowHookExceptions = rethrow,
    });
}
