/*
 * Breaks one part of an engine at a time and checks what is reported and what keeps running.
 * Levels are written as JSON into a temporary asset folder, and Create builds an engine over it
 * that either reports faults or lets them surface. Two logs serve as evidence: _log takes the
 * engine's own lines, while the static Recorder.Log takes hook calls from components, which shows
 * how many frames were played in full. A further test follows a changed setting from memory to
 * disk across two scene loads.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Settings;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

/// <summary>
/// A fault in one of the engine's own passes (a system's step, the picture, a system refusing a
/// component) costs that pass or that component, is reported in one line once, and the frames go on.
/// </summary>
public sealed class SystemFaultTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly List<string> _log = [];

    public SystemFaultTests()
    {
        // Recorder.Log is static and outlives a test, so entries left by an earlier one would
        // spoil the counts below.
        Recorder.Log.Clear();
        _assets.Level("Level", """{"objects": [{"name": "Player", "components": {"Recorder": {"label": "p"}}}]}""");
    }

    public void Dispose() => _assets.Dispose();

    [Theory]
    [InlineData("PhysicsStep", "FaultySystem.PhysicsStep threw InvalidOperationException: broken pass")]
    [InlineData("AfterLateUpdate", "FaultySystem.AfterLateUpdate threw InvalidOperationException: broken pass")]
    [InlineData("OnSceneLoaded", "FaultySystem.OnSceneLoaded threw InvalidOperationException: broken pass")]
    [InlineData("Render", "Renderer.Render threw InvalidOperationException: broken pass")]
    public void AThrowingPassIsReportedOnceAndEveryFrameStillRunsToItsEnd(string pass, string expected)
    {
        using Engine engine = Create(rethrow: false);
        FaultySystem system = engine.GetSystem<FaultySystem>();
        // Set before the level is loaded, so that the OnSceneLoaded case is armed when that pass
        // comes.
        system.Pass = pass;
        engine.Scenes.LoadScene("Level");

        for (int i = 0; i < 5; i++)
        {
            // The callback runs as the frame's drawing, which is why this fault is reported under
            // Renderer.Render and not under FaultySystem. In the other cases Fail("Render") does
            // nothing.
            engine.RunFrame(1f / 60f, () => system.Fail("Render"));
        }

        string line = Assert.Single(_log);
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
        // The thrown message holds a line break, so this proves that the report was brought down
        // to a single line.
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Equal(5, Recorder.Log.Count(e => e == "p:Update"));
        Assert.Equal(5, Recorder.Log.Count(e => e == "p:LateUpdate"));
    }

    [Fact]
    public void AJointTheLibraryRefusesIsSwitchedOffAloneAndTheOthersHold()
    {
        // A twist axis set from code to NaN is never seen by the scene checks: the library refuses it.
        using Engine engine = Create(rethrow: false);
        engine.Scenes.LoadScene("Level");
        RagdollJoint broken = Bone("broken", new Vec3(0, 3, 0)).GameObject.AddComponent<RagdollJoint>();
        broken.Configure(null, Vec3.Zero, new Vec3(float.NaN, 1, 0), 30f, -10f, 10f);
        RagdollJoint sound = Bone("sound", new Vec3(3, 3, 0)).GameObject.AddComponent<RagdollJoint>();
        sound.Configure(null, new Vec3(0, 0.5f, 0), Vec3.UnitY, 30f, -10f, 10f);

        engine.RunFrames(30);

        Assert.Contains("'broken': RagdollJoint.building its joint threw ArgumentException", Assert.Single(_log), StringComparison.Ordinal);
        Assert.False(broken.Enabled);
        Assert.False(broken.IsBuilt);
        Assert.True(sound.IsBuilt);
        // The anchor lies 0.5 above a bone placed at (3, 3, 0), so it starts at (3, 3.5, 0) and
        // must still be within 0.05 of that point after 30 frames.
        Assert.True(Vec3.Distance(sound.Node.TransformPoint(sound.Anchor), new Vec3(3, 3.5f, 0)) < 0.05f, "the sound joint holds its bone");
        Assert.Equal(30, Recorder.Log.Count(e => e == "p:Update"));
    }

    [Fact]
    public void AComponentItsSystemsRefuseIsSwitchedOffBeforeItIsEnabled()
    {
        // The Recorder sits on the same object as the refused component, so its three updates show
        // that the object and its other component stay in play.
        _assets.Level("Refused", """{"objects": [{"name": "Odd", "components": {"RefusedBySystems": {}, "Recorder": {"label": "o"}}}]}""");
        using Engine engine = Create(rethrow: false);
        engine.Scenes.LoadScene("Refused");

        engine.RunFrames(3);

        RefusedBySystems odd = engine.Scenes.ActiveScene.Roots[0].GetComponent<RefusedBySystems>()!;
        Assert.False(odd.Enabled);
        Assert.Contains("'Odd': RefusedBySystems.joining the engine's systems threw InvalidOperationException", Assert.Single(_log), StringComparison.Ordinal);
        Assert.Equal(3, Recorder.Log.Count(e => e == "o:Update"));
    }

    [Fact]
    public void ASettingAScenesFirstFramesChangeReachesTheDiskOnlyOnceTheSceneHasPlayedThem()
    {
        // The process dying in a level's first frames (a native crash) must not leave that level stored
        // as the one to start with: the next start would die the same way.
        _assets.Level("First", """{"objects": [{"name": "Loader", "components": {"StoresLevel": {"level": 1}}}]}""")
            .Level("Second", """{"objects": [{"name": "Loader", "components": {"StoresLevel": {"level": 2}}}]}""");
        string data = Path.Combine(_assets.Root, "data");
        using Engine engine = new(new EngineOptions { AssetRoot = _assets.Root, ComponentAssemblies = [typeof(SystemFaultTests).Assembly], DataFolder = data, RethrowHookExceptions = true });
        engine.Scenes.LoadScene("First");
        // Playing the full probation puts level 1 on disk, the known value that the second scene
        // must not replace too early.
        engine.RunFrames(Engine.SettingsProbationFrames);
        Assert.Equal(1, Stored());

        engine.Scenes.LoadScene("Second");
        engine.RunFrames(Engine.SettingsProbationFrames - 1);
        // One frame short of the probation, the running engine already sees 2 while the disk still
        // holds 1. The next frame completes the count and the write.
        Assert.Equal((2, 1), (engine.Settings.GetInt("LEVEL"), Stored()));

        engine.RunFrame(1f / 60f);
        Assert.Equal(2, Stored());

        // Opens a new store on the folder at each call, so it reads what is on disk and not the
        // engine's values in memory. It gives -1 when nothing has been stored.
        int Stored() => new SettingsStore(data).GetInt("LEVEL", -1);
    }

    [Fact]
    public void WithTheTestSwitchASystemFaultSurfaces()
    {
        using Engine engine = Create(rethrow: true);
        engine.GetSystem<FaultySystem>().Pass = "PhysicsStep";

        // With rethrow on, the exception leaves RunFrame itself instead of becoming a line in
        // _log.
        Assert.Throws<InvalidOperationException>(() => engine.RunFrame(1f / 60f));
    }

    private static PhysicsBody Bone(string name, Vec3 at)
    {
        var go = new GameObject(name);
        go.Node.Position = at;
        go.AddComponent<CapsuleCollider>().Radius = 0.1f;
        return go.AddComponent<PhysicsBody>();
    }

    /// <summary>
    /// All engine log output goes to _log, so Assert.Single on it also proves that nothing else was
    /// reported.
    /// </summary>
    private Engine Create(bool rethrow) => new(new EngineOptions
    {
        AssetRoot = _assets.Root,
        ComponentAssemblies = [typeof(SystemFaultTests).Assembly],
        Log = _log.Add,
        RethrowHookExceptions = rethrow,
    });

    /// <summary>A system that throws in the pass <see cref="Pass"/> names.</summary>
    private sealed class FaultySystem : EngineSystem
    {
        public string Pass { get; set; } = "";

        /// <summary>
        /// Public because the test itself calls it for "Render", a pass this system has no override
        /// for.
        /// </summary>
        public void Fail(string now)
        {
            if (Pass == now)
            {
                throw new InvalidOperationException("broken pass\nsecond line");
            }
        }

        protected internal override void PhysicsStep(float dt) => Fail("PhysicsStep");

        protected internal override void AfterLateUpdate() => Fail("AfterLateUpdate");

        protected internal override void OnSceneLoaded(Scene scene) => Fail("OnSceneLoaded");
    }
}
