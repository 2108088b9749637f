/*
 * Follows a component's lifecycle state from creation to destruction and checks that MoveTo
 * refuses steps outside the allowed path. One test drives the engine through activation, enabling,
 * a frame and destruction, noting the state after each step; the other puts a component into a
 * named state and asks for a forbidden step. Both rely on the static Recorder.Log or the state
 * itself, so the constructor empties the log first.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

/// <summary>A component's life is one state that the engine moves on with its hooks, and a step the life cannot take is refused.</summary>
public sealed class LifecycleTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheStateFollowsTheHooksFromCreationToDestruction()
    {
        var hidden = new GameObject("hidden");
        // Inactive before the component is added, otherwise the first recorded state would already
        // be past Created.
        hidden.SetActive(false);
        Recorder r = hidden.AddComponent<Recorder>();
        var states = new List<LifecycleState> { r.Lifecycle };

        void Step(Action act)
        {
            act();
            states.Add(r.Lifecycle);
        }

        Step(() => hidden.SetActive(true));
        // Disabled before any frame has run, so Start is still due and the state falls back to
        // Awake, not to Stopped.
        Step(() => r.Enabled = false);
        Step(() => r.Enabled = true);
        Step(() => _engine.RunFrame(0f));
        Step(() => hidden.SetActive(false));
        Step(() => hidden.SetActive(true));
        // The component is running here, so the log ends with OnDisable followed by OnDestroy.
        Step(() => _engine.DestroyImmediate(r));

        Assert.Equal(
            [LifecycleState.Created, LifecycleState.Enabled, LifecycleState.Awake, LifecycleState.Enabled, LifecycleState.Running, LifecycleState.Stopped, LifecycleState.Running, LifecycleState.Destroyed],
            states);
        Assert.Equal(["r:Awake", "r:OnEnable", "r:OnDisable", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate", "r:OnDisable", "r:OnEnable", "r:OnDisable", "r:OnDestroy"], Recorder.Log);
    }

    /// <summary>
    /// Running to Destroyed is refused as a direct step, although DestroyImmediate ends there: it
    /// runs OnDisable on the way.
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
        go.SetActive(reached != "created");
        Recorder r = go.AddComponent<Recorder>();
        _engine.RunFrame(0f);
        if (reached == "stopped")
        {
            // Comes after the frame that ran Start, which makes the result Stopped.
            r.Enabled = false;
        }
        else if (reached == "destroyed")
        {
            _engine.DestroyImmediate(r);
        }

        LifecycleState before = r.Lifecycle;
        InvalidOperationException refused = Assert.Throws<InvalidOperationException>(() => r.MoveTo(next));

        Assert.Contains($"cannot go from {before} to {next}", refused.Message, StringComparison.Ordinal);
        // The refusal must come before any change, so a caught exception leaves the state as it
        // was.
        Assert.Equal(before, r.Lifecycle);
        Assert.Equal(reached, before.ToString().ToLowerInvariant());
    }
}
