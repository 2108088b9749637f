/*
 * Fixes the order in which an engine frame calls component hooks, systems, routines and the render
 * callback, and the rules for when a component is woken, started, stopped and destroyed.
 * Components and systems append "label:Hook" to the static Recorder.Log, and tests compare that
 * log with an expected sequence. Most tests therefore set up their objects, clear the log to drop
 * the creation hooks, run frames and then compare. A frame of zero length runs Start, Update and
 * LateUpdate without a physics step, which keeps many of the expected lists short.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    /// <summary>
    /// The log is static and outlives a test, so it is emptied before each one.
    /// </summary>
    public FrameOrderTests() => Recorder.Log.Clear();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void OneFrameRunsTheHooksInTheEngineOrder()
    {
        var go = new GameObject("a");
        Recorder r = go.AddComponent<Recorder>();
        r.label = "a";
        // Asking for a system is enough to create it and put it into the frame.
        _engine.GetSystem<LoggingSystem>();
        // The label is written after the wait, so it marks the moment the routine is resumed:
        // between Update and LateUpdate for one, after rendering for the other.
        r.StartRoutine(Routine(RoutineWait.NextFrame, "routine:after-updates"));
        r.StartRoutine(Routine(RoutineWait.EndOfFrame, "routine:end-of-frame"));
        Recorder.Log.Clear();

        _engine.RunFrame(1f / 60f, render: () => Recorder.Log.Add("render"));

        Assert.Equal(
            ["a:Start", "a:FixedUpdate", "system:PhysicsStep", "a:Update", "routine:after-updates", "a:LateUpdate", "system:AfterLateUpdate", "render", "routine:end-of-frame"],
            Recorder.Log);

        Recorder.Log.Clear();
        _engine.RunFrame(1f / 60f);
        // Start and both routines were one-time events, and no render callback is passed, so they
        // are missing from the second frame.
        Assert.Equal(["a:FixedUpdate", "system:PhysicsStep", "a:Update", "a:LateUpdate", "system:AfterLateUpdate"], Recorder.Log);
    }

    [Fact]
    public void CreationHooksRunAtOnceAndStartWaitsForTheNextFrameInCreationOrder()
    {
        Recorder first = new GameObject("1").AddComponent<Recorder>();
        first.label = "1";
        Recorder second = new GameObject("2").AddComponent<Recorder>();
        second.label = "2";
        // The label is still the default "r" because AddComponent has already run Awake and
        // OnEnable by the time it returns.
        Assert.Equal(["r:Awake", "r:OnEnable", "r:Awake", "r:OnEnable"], Recorder.Log);

        Recorder.Log.Clear();
        _engine.RunFrame(0f);
        Assert.Equal(["1:Start", "2:Start", "1:Update", "2:Update", "1:LateUpdate", "2:LateUpdate"], Recorder.Log);
    }

    [Fact]
    public void EachFrameHookReachesEveryComponentWhoseClassHasItOwnOrInheritedInCreationOrder()
    {
        new GameObject("a").AddComponent<UpdateOnly>().label = "a";
        new GameObject("b").AddComponent<LateOnly>().label = "b";
        new GameObject("c").AddComponent<InheritsUpdate>().label = "c";
        new GameObject("d").AddComponent<Recorder>().label = "d";
        var e = new GameObject("e");
        e.AddComponent<LateOnly>().label = "e1";
        e.AddComponent<UpdateOnly>().label = "e2";
        Recorder.Log.Clear();

        _engine.RunFrame(1f / 60f);

        // The order follows the creation of the components, hook by hook: all updates come before
        // any late update, and e2 is reached in the update pass although e1 sits before it on the
        // same object.
        Assert.Equal(["d:Start", "d:FixedUpdate", "a:Update", "c:Update", "d:Update", "e2:Update", "b:LateUpdate", "d:LateUpdate", "e1:LateUpdate"], Recorder.Log);
    }

    [Theory]
    [InlineData("object activated")]
    [InlineData("component enabled")]
    public void StartsFollowCreationOrderWhenAnEarlierComponentIsSwitchedOnLater(string switchedOn)
    {
        // Object 1 is inactive when its component is added, so 2 is switched on first. Ordering by
        // the time of enabling would put 2:Start ahead.
        var go = new GameObject("1");
        go.SetActive(false);
        Recorder first = go.AddComponent<Recorder>();
        first.label = "1";
        new GameObject("2").AddComponent<Recorder>().label = "2";
        if (switchedOn == "component enabled")
        {
            // Switched off while the object is still inactive, so that activating the object does
            // not enable the component and the last line does.
            first.Enabled = false;
            go.SetActive(true);
            first.Enabled = true;
        }
        else
        {
            go.SetActive(true);
        }

        Recorder.Log.Clear();
        _engine.RunFrame(0f);

        Assert.Equal(["1:Start", "2:Start"], Recorder.Log.Where(l => l.EndsWith(":Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAtTheFixedStep()
    {
        Recorder r = new GameObject("a").AddComponent<Recorder>();
        _engine.RunFrame(0f);
        Recorder.Log.Clear();

        _engine.Time.TimeScale = 0.5f;
        _engine.RunFrames(4, 1f / 60f);
        // Four frames of 1/60 s at half speed hold 2/60 s of scaled time, which makes two steps of
        // 1/60 s.
        Assert.Equal(2, Recorder.Log.Count(l => l == "r:FixedUpdate"));

        Recorder.Log.Clear();
        _engine.Time.TimeScale = 0f;
        _engine.RunFrames(10);
        Assert.DoesNotContain("r:FixedUpdate", Recorder.Log);
        // A time scale of 0 stops the physics steps but not the frames: Update still runs ten
        // times.
        Assert.Equal(10, Recorder.Log.Count(l => l == "r:Update"));
    }

    [Fact]
    public void AStallIsClampedSoOneFrameDoesNotRunManySteps()
    {
        Recorder r = new GameObject("a").AddComponent<Recorder>();
        _engine.RunFrame(0f);
        Recorder.Log.Clear();

        _engine.RunFrame(3f);

        Assert.Equal(Time.MaxUnscaledDeltaTime, _engine.Time.UnscaledDeltaTime);
        // The three-second frame is cut to the maximum, and what is left gives six steps instead
        // of the 180 that three seconds would hold at 1/60 s.
        Assert.Equal(6, Recorder.Log.Count(l => l == "r:FixedUpdate"));
    }

    [Fact]
    public void DeactivatingAnObjectDisablesItsTreeAndReactivatingResumesWithoutANewStart()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Node.SetParent(parent.Node);
        Recorder r = child.AddComponent<Recorder>();
        _engine.RunFrame(0f);
        Recorder.Log.Clear();

        parent.SetActive(false);
        _engine.RunFrame(0f);
        // OnDisable reaches the child through its parent and appears once. The frame after it adds
        // nothing, since an inactive tree gets no frame hooks.
        Assert.Equal(["r:OnDisable"], Recorder.Log);
        Assert.False(r.IsActiveAndEnabled);

        Recorder.Log.Clear();
        parent.SetActive(true);
        _engine.RunFrame(0f);
        Assert.Equal(["r:OnEnable", "r:Update", "r:LateUpdate"], Recorder.Log);
    }

    [Fact]
    public void AnObjectCreatedInactiveIsAwokenOnlyWhenFirstActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        Recorder r = parent.AddComponent<Recorder>();
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        // No frame has run: the two hooks held back by the inactive object run inside SetActive
        // itself.
        Assert.Equal(["r:Awake", "r:OnEnable"], Recorder.Log);
    }

    [Fact]
    public void MovingAnObjectUnderAnInactiveParentAndBackRunsTheDisableAndEnableHooks()
    {
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var moved = new GameObject("moved");
        moved.AddComponent<Recorder>().label = "moved";
        var born = new GameObject("born");
        // Parented before the component is added, so the Recorder is created under an inactive
        // parent and is not woken yet.
        born.Node.SetParent(hidden.Node);
        born.AddComponent<Recorder>().label = "born";
        _engine.RunFrame(0f);
        Recorder.Log.Clear();

        moved.Node.SetParent(hidden.Node);
        _engine.RunFrame(0f);
        moved.Node.SetParent(shown.Node);
        born.Node.SetParent(shown.Node);
        _engine.RunFrame(0f);

        // Changing the parent runs the hooks at once, as SetActive does. The moved object was
        // started in the first frame and just resumes, while born is woken, enabled and started
        // for the first time. Updates then follow creation order, moved before born.
        Assert.Equal(
            ["moved:OnDisable", "moved:OnEnable", "born:Awake", "born:OnEnable", "born:Start", "moved:Update", "born:Update", "moved:LateUpdate", "born:LateUpdate"],
            Recorder.Log);
    }

    [Fact]
    public void ASystemCreatedByAnotherSystemsHookJoinsFromTheNextPassAndShiftsNoOneIntoASecondCall()
    {
        _engine.GetSystem<LateSystem>();
        _engine.RunFrame(1f / 60f);
        // The new system has the lower order and belongs in front of the running one. Walking the
        // live list by index would push the running system one place on and call it twice.
        Assert.Equal(["late:AfterLateUpdate"], Recorder.Log);

        Recorder.Log.Clear();
        _engine.RunFrame(1f / 60f);
        // The hook asks for the early system again, but gets the existing one, so a single early
        // entry appears.
        Assert.Equal(["early:AfterLateUpdate", "late:AfterLateUpdate"], Recorder.Log);
    }

    [Fact]
    public void AComponentsLifeIsOneStateThatFollowsItsHooksFromCreationToDestruction()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        Recorder r = hidden.AddComponent<Recorder>();
        var states = new List<LifecycleState> { r.Lifecycle };

        // Records the state after each action, so entry n + 1 of the list belongs to step n.
        void Step(Action act)
        {
            act();
            states.Add(r.Lifecycle);
        }

        Step(() => hidden.SetActive(true));
        Step(() => r.Enabled = false);
        Step(() => r.Enabled = true);
        Step(() => _engine.RunFrame(0f));
        Step(() => hidden.SetActive(false));
        Step(() => hidden.SetActive(true));
        Step(() => _engine.DestroyImmediate(r));

        // Two states stand for "switched off": Awake if Start has not run yet, Stopped if it has.
        // That is why switching on again leads to Enabled in the first case and straight to
        // Running in the second.
        Assert.Equal(
            [LifecycleState.Created, LifecycleState.Enabled, LifecycleState.Awake, LifecycleState.Enabled, LifecycleState.Running, LifecycleState.Stopped, LifecycleState.Running, LifecycleState.Destroyed],
            states);
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate", "r:OnDisable", "r:OnEnable", "r:OnDisable", "r:OnDestroy"], Recorder.Log);
    }

    /// <summary>
    /// Pairs of the state to bring the component to and the step to refuse. The name has to match
    /// the state's own name in lower case, because the test compares the two at the end.
    /// </summary>
    public static TheoryData<string, LifecycleState> StepsItCannotTake => new()
    {
        { "created", LifecycleState.Running },
        { "created", LifecycleState.Enabled },
        { "running", LifecycleState.Destroyed },
        { "running", LifecycleState.Parked },
        { "running", LifecycleState.Enabled },
        { "stopped", LifecycleState.Enabled },
        { "stopped", LifecycleState.Created },
        { "destroyed", LifecycleState.Awake },
        { "destroyed", LifecycleState.Running },
    };

    [Theory]
    [MemberData(nameof(StepsItCannotTake))]
    public void AStepItsLifeCannotTakeIsRefusedAndLeavesTheComponentWhereItWas(string reached, LifecycleState next)
    {
        var go = new GameObject("a");
        // An inactive object keeps its component at Created through the frame below; an active one
        // is carried on to Running.
        go.SetActive(reached != "created");
        Recorder r = go.AddComponent<Recorder>();
        _engine.RunFrame(0f);
        if (reached == "stopped")
        {
            r.Enabled = false;
        }
        else if (reached == "destroyed")
        {
            _engine.DestroyImmediate(r);
        }

        LifecycleState before = r.Lifecycle;
        InvalidOperationException refused = Assert.Throws<InvalidOperationException>(() => r.MoveTo(next));

        Assert.Contains($"cannot go from {before} to {next}", refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, r.Lifecycle);
        // Proves that the setup reached the state named in the data, so a case cannot pass from
        // the wrong starting point.
        Assert.Equal(reached, before.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Waits once, writes its label when resumed, and ends.
    /// </summary>
    private static IEnumerator<RoutineWait> Routine(RoutineWait wait, string label)
    {
        yield return wait;
        Recorder.Log.Add(label);
    }

    /// <summary>Creates a system that runs before it the first time its own hook runs (as a click handler may).</summary>
    private sealed class LateSystem : EngineSystem
    {
        public override int Order => 10;

        protected internal override void AfterLateUpdate()
        {
            Recorder.Log.Add("late:AfterLateUpdate");
            // Creates the other system in the middle of the pass that is calling this hook.
            Engine.GetSystem<EarlySystem>();
        }
    }

    private sealed class EarlySystem : EngineSystem
    {
        public override int Order => -10;

        protected internal override void AfterLateUpdate() => Recorder.Log.Add("early:AfterLateUpdate");
    }

    private sealed class LoggingSystem : EngineSystem
    {
        protected internal override void PhysicsStep(float dt) => Recorder.Log.Add("system:PhysicsStep");

        protected internal override void AfterLateUpdate() => Recorder.Log.Add("system:AfterLateUpdate");
    }
}

internal class UpdateOnly : Component
{
    public string label = "u";

    protected internal override void Update() => Recorder.Log.Add($"{label}:Update");
}

/// <summary>
/// Left empty so that its Update comes from the base class alone; looking just at methods declared
/// on the class itself would miss it.
/// </summary>
internal sealed class InheritsUpdate : UpdateOnly
{
}

internal sealed class LateOnly : Component
{
    public string label = "l";

    protected internal override void LateUpdate() => Recorder.Log.Add($"{label}:LateUpdate");
}
