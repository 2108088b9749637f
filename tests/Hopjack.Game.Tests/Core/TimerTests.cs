/*
 * Checks the life of a timer: its steps, completion, ending, and the reuse of its object by later
 * timers. Create makes a timer whose callbacks write to a shared log, each entry prefixed with the
 * frame counter, and Frames moves that counter and the engine together. Tests compare the log with
 * exact frame numbers and progress values, so both the order and the moment of each callback are
 * pinned. A timer that has ended holds its object for another 0.1 s, which is why several tests
 * run three frames (0.1875 s) before they expect reuse.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Game.Tests.Core;

public sealed class TimerTests : IDisposable
{
    // 1/16 s frames add up exactly in floats, so frame numbers below are exact.
    private const float Dt = 0.0625f;

    private readonly GameWorld _world = new();
    private readonly List<string> _log = [];
    private int _frame;

    public TimerTests() => _world.Load();

    public void Dispose() => _world.Dispose();

    private Timer Create(float duration, UpdateMode mode = UpdateMode.ScaleTime)
    {
        var t = Timer.CreateTimer(_world.Engine, null, duration, "test", mode);
        t.OnStep.Subscribe(p => _log.Add($"{_frame} step {p}"));
        t.OnComplete.Subscribe(() => _log.Add($"{_frame} complete"));
        t.OnDestroyEvent.Subscribe(() => _log.Add($"{_frame} destroy"));
        return t;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Counted before the engine runs, so callbacks of the first frame are logged as 1.
            // Calls made between frames carry the number of the last frame run, or 0 before any.
            _frame++;
            _world.Engine.RunFrame(Dt);
        }
    }

    /// <summary>
    /// At full speed 0.5 s takes 8 frames of 0.0625 s, and completion follows in frame 9. At half
    /// scale a game-time timer needs 16 frames and completes in 17, while an unscaled one still
    /// completes in 9, even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(UpdateMode.ScaleTime, 1f, 9)]
    [InlineData(UpdateMode.ScaleTime, 0.5f, 17)]
    [InlineData(UpdateMode.UnScaleTime, 0.5f, 9)]
    [InlineData(UpdateMode.UnScaleTime, 0f, 9)]
    public void ARunCompletesTheFrameAfterItsLastStep(UpdateMode mode, float timeScale, int completeFrame)
    {
        _world.Engine.Time.TimeScale = timeScale;
        Create(0.5f, mode);

        // Two frames more than needed, so anything logged after the destroy entry would shift the
        // last three entries and fail the test.
        Frames(completeFrame + 2);

        Assert.Equal($"{completeFrame - 1} step 1", _log[^3]);
        Assert.Equal([$"{completeFrame} complete", $"{completeFrame} destroy"], _log[^2..]);
        Assert.Equal(completeFrame - 1, _log.Count(e => e.Contains("step", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATimeScaleOfZeroFreezesAGameTimeTimer()
    {
        _world.Engine.Time.TimeScale = 0f;
        Timer t = Create(0.5f);

        Frames(20);

        Assert.Empty(_log);
        Assert.Equal(0f, t.elapsedTime);
    }

    [Fact]
    public void AStepNotifiesOnlyWhenMoreThanItHasAccumulatedAndDropsTheExcess()
    {
        Timer t = Create(0.5f);
        t.step = 0.1f;

        Frames(9);

        // One frame gives 0.0625, not over 0.1; two give 0.125, so frame 2 notifies with progress
        // 0.125 / 0.5 = 0.25. The 0.025 left over is dropped. If it were carried along, the third
        // notification would come in frame 5 and not 6.
        Assert.Equal(["2 step 0.25", "4 step 0.5", "6 step 0.75", "8 step 1", "9 complete", "9 destroy"], _log);
    }

    [Fact]
    public void ADelayConsumesWholeFramesBeforeTheRun()
    {
        Timer t = Create(0.25f);
        t.delay = 0.125f;

        Frames(7);

        // The 0.125 s delay uses up frames 1 and 2. Frame 3 is the first of the run, with progress
        // 0.0625 / 0.25 = 0.25.
        Assert.Equal(["3 step 0.25", "4 step 0.5", "5 step 0.75", "6 step 1", "7 complete", "7 destroy"], _log);
    }

    [Fact]
    public void AnEmptyRunCompletesAtItsFirstAdvanceWithoutSteps()
    {
        Create(0f);

        Frames(3);

        Assert.Equal(["1 complete", "1 destroy"], _log);
    }

    [Fact]
    public void EndingWithoutCompletionStopsTheTimerAndGivesItsObjectBackATenthOfASecondLater()
    {
        Timer t = Create(1f);
        var run = new TimerRef(t);
        Frames(2);

        t.EndTimer(true);
        // One frame is 0.0625 s, less than the tenth of a second, so the reference and the parent
        // still hold. The two frames after it pass that limit.
        Frames(1);
        Assert.Same(t, run.Timer);
        Assert.Same(Timer.timerParent, t.Node.Parent);
        Frames(2);

        Assert.Equal(["1 step 0.0625", "2 step 0.125", "2 destroy"], _log);
        Assert.Null(run.Timer);
        Assert.False(t.GameObject.ActiveSelf);
        Assert.NotSame(Timer.timerParent, t.Node.Parent);
    }

    [Fact]
    public void AReferenceToAnEndedRunNeverReachesTheTimerThatRunsOnItsObjectNext()
    {
        Timer old = Create(1f);
        var stale = new TimerRef(old);
        old.EndTimer(false);
        Frames(3);
        _log.Clear();

        var next = Timer.CreateTimer(_world.Engine, null, 0.25f, "next", UpdateMode.ScaleTime);
        next.OnComplete.Subscribe(() => _log.Add($"{_frame} next complete"));
        var current = new TimerRef(next);
        // Both references wrap the same Timer instance, so they have to tell its runs apart and
        // cannot rely on object identity.
        Assert.Same(old, next);
        Assert.False(stale.IsAlive);
        Assert.False(stale.Is(next));
        stale.Timer?.EndTimer(true);
        Frames(6);

        // Only the new run's subscriber hears it, and it runs to its end.
        Assert.Equal(["8 next complete"], _log);
        // The run completed in frame 8 and this is frame 9, only 0.0625 s later, so its object has
        // not been given back yet.
        Assert.True(current.IsAlive);
        Assert.Equal("next", next.GameObject.Name);
        Assert.Equal(0.25f, next.duration);
    }

    [Fact]
    public void ATimerOnAReusedObjectUpdatesAfterTheTimersMadeBeforeIt()
    {
        Timer reused = Create(1f);
        var earlier = Timer.CreateTimer(_world.Engine, null, 5f, "earlier", UpdateMode.ScaleTime);
        earlier.OnStep.Subscribe(p => _log.Add("earlier"));
        // Ending the first timer and running three frames frees its object, which was made before
        // the one of the earlier timer. Updating in order of object creation would then log
        // "later" first.
        reused.EndTimer(true);
        Frames(3);
        _log.Clear();

        // The later timer gets the object made first; like a new one it still runs after the earlier timer.
        var later = Timer.CreateTimer(_world.Engine, null, 1f, "later", UpdateMode.ScaleTime);
        later.OnStep.Subscribe(p => _log.Add("later"));
        Assert.Same(reused, later);
        Frames(2);

        Assert.Equal(["earlier", "later", "earlier", "later"], _log);
    }

    [Fact]
    public void EndingTwiceFiresTwice()
    {
        Timer t = Create(1f);

        t.EndTimer(false);
        t.EndTimer(false);

        // EndTimer fires its callbacks within the call and does not check for an earlier ending.
        // The frame is 0 because none has run.
        Assert.Equal(["0 complete", "0 destroy", "0 complete", "0 destroy"], _log);
    }

    [Fact]
    public void AManualTimerAdvancesOnlyWhenItsOwnerUpdatesIt()
    {
        Timer t = Create(1f, UpdateMode.Manual);
        Frames(3);
        Assert.Empty(_log);

        // The call advances by the last frame's 0.0625 s only; the three frames the timer sat
        // through are not made up for.
        t.UpdateTimer();

        Assert.Equal(["3 step 0.0625"], _log);
    }

    [Fact]
    public void TimersShareOneParentThatIsRemadeWithANewScene()
    {
        Timer a = Create(1f);
        Timer b = Create(1f);
        Assert.Same(a.Node.Parent, b.Node.Parent);
        Assert.Equal(Timer.TimerParentName, a.Node.Parent!.GameObject.Name);

        _world.Load();
        Assert.True(a.GameObject.IsDestroyed);
        Timer c = Create(1f);

        Assert.NotSame(a.Node.Parent, c.Node.Parent);
        Assert.False(c.Node.Parent!.GameObject.IsDestroyed);
    }

    [Fact]
    public void GameplayStartDestroysRunningTimersSilentlyButNotThoseCreatedInThatFrame()
    {
        _world.Load(Objects.Manager);
        Timer running = Create(1f);
        Frames(1);
        _log.Clear();

        // Added between frames, so gameplay starts in the next frame, after the fresh timer has
        // been created.
        _world.Engine.CreateObject("Level").AddComponent<LevelController>();
        Timer fresh = Create(1f);
        Frames(1);

        Assert.True(running.GameObject.IsDestroyed);
        Assert.False(fresh.GameObject.IsDestroyed);
        // Progress 0.0625 belongs to the fresh timer's first step; the running one would have
        // logged 0.125. Its removal leaves no complete or destroy entry.
        Assert.Equal(["2 step 0.0625"], _log);
    }

    private sealed class Job : TimerJob
    {
    }

    [Fact]
    public void AJobServesAnotherRunOnlyOnceItsTimersObjectIsGivenBack()
    {
        var jobs = new TimerJobs<Job>();
        Timer first = Create(1f);
        Job job = jobs.For(first);
        first.EndTimer(true);

        // The ended run lasts 0.1 s more: a second ending would still reach its callbacks.
        Job during = jobs.For(Create(1f));
        Frames(3);
        // The second timer runs for 1 s and still holds its own job, so the first job is the only
        // one free to be handed out again.
        Job after = jobs.For(Create(1f));

        Assert.NotSame(job, during);
        Assert.Same(job, after);
        Assert.NotNull(after.Timer);
    }
}
