/*
 * Checks when a routine runs, waits, stops and is reused, by stepping an engine frame by frame and
 * reading what the routine bodies logged. The constructor gives each test case its own engine,
 * owner component and empty log. Most bodies write to that shared log on either side of a wait, so
 * the entries and their order show how far a body got. The nested components start routines from
 * inside hooks, and Hops is a body object that can be rewound and started again.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();
    private readonly List<string> _log = [];
    private readonly Recorder _owner;

    public RoutineTests()
    {
        _owner = new GameObject("owner").AddComponent<Recorder>();
        // A frame of zero length gets the owner through its first frame without moving the clock,
        // before a test starts a routine on it.
        _engine.RunFrame(0f);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Expected frames are seconds / (timeScale / 60): 0.5 s at scale 1 takes 30 frames, at scale
    /// 0.5 it takes 60, and 1 s at scale 2 takes 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(2f, 1f, 30)]
    public void SecondsAreGameSeconds(float timeScale, float seconds, int expectedFrames)
    {
        // A slow-motion aim and a pause first, so the game clock lags the real one when the wait begins.
        _engine.Time.TimeScale = 0.25f;
        // These 60 frames add 1 s of real time but 0.25 s of game time, and the 30 paused ones add
        // 0.5 s of real time alone, so the game clock ends 1.25 s behind.
        _engine.RunFrames(60, 1f / 60f);
        _engine.Time.TimeScale = 0f;
        _engine.RunFrames(30, 1f / 60f);
        Assert.True(_engine.Time.UnscaledTime - _engine.Time.GameTime > 1f);

        _engine.Time.TimeScale = timeScale;
        Routine r = _owner.StartRoutine(Wait(seconds));
        int frames = 0;
        // The cap turns a wait that never ends into a failed range check instead of a hung test
        // run.
        while (r.IsRunning && frames < 1000)
        {
            _engine.RunFrame(1f / 60f);
            frames++;
        }

        // One extra frame is allowed because summed float steps of 1/60 can land just short of the
        // wait's end.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
        Assert.Equal(["before", "after"], _log);
    }

    [Fact]
    public void ATimeScaleOfZeroHoldsASecondsWaitForever()
    {
        _engine.Time.TimeScale = 0f;
        Routine r = _owner.StartRoutine(Wait(0.1f));
        _engine.RunFrames(600);
        Assert.True(r.IsRunning);
        Assert.Equal(["before"], _log);
    }

    [Fact]
    public void RunsAtOnceUpToItsFirstWait()
    {
        // No frame runs after this call, so "before" can come only from StartRoutine stepping the
        // body itself.
        _owner.StartRoutine(Wait(1f));
        Assert.Equal(["before"], _log);
    }

    public static TheoryData<string> Stoppers => new() { "StopRoutine", "StopAll", "disable component", "deactivate object", "destroy object", "destroy component" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void AStoppedRoutineNeverResumes(string how)
    {
        Routine r = _owner.StartRoutine(Wait(0.05f));
        Stop(how, r);

        // Undoes the stop, so a routine that was merely paused while its owner was off would carry
        // on here and log "after".
        _owner.Enabled = true;
        if (!_owner.IsDestroyed)
        {
            _owner.GameObject.SetActive(true);
        }

        _engine.RunFrames(30);
        Assert.False(r.IsRunning);
        Assert.Equal(["before"], _log);
    }

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void ARoutineStoppedByItsOwnBodyFinishesThatStepBeforeItsFinallyBlocks(string how)
    {
        Routine? self = null;
        IEnumerator<RoutineWait> Body()
        {
            try
            {
                // StartRoutine runs the first step before it returns, when self is still null.
                // Waiting a frame here lets the assignment happen before the body passes self to
                // Stop.
                yield return RoutineWait.NextFrame;
                Stop(how, self!);
                // Stopping cannot cut into a step that is already running: the body goes on to its
                // next yield, and then its finally block runs without "resumed" being reached.
                _log.Add("rest of the step");
                yield return RoutineWait.NextFrame;
                _log.Add("resumed");
            }
            finally
            {
                _log.Add("finally");
            }
        }

        self = _owner.StartRoutine(Body());
        _engine.RunFrames(5);

        Assert.False(self.IsRunning);
        Assert.Equal(["rest of the step", "finally"], _log);
    }

    [Fact]
    public void DisablingTheOwnerStopsEveryRoutineEvenWhenACleanupStopsAnotherOne()
    {
        Routine first = _owner.StartRoutine(Wait(1f));
        IEnumerator<RoutineWait> StopsFirstWhenItEnds()
        {
            try
            {
                // The body has already reached this yield when StartRoutine returns, so it is
                // inside the try and its finally runs when the owner is disabled.
                yield return RoutineWait.NextFrame;
            }
            finally
            {
                _owner.StopRoutine(first);
            }
        }

        Routine second = _owner.StartRoutine(StopsFirstWhenItEnds());
        Routine third = _owner.StartRoutine(Wait(1f));

        // The cleanup of the second routine calls StopRoutine while the owner is still stopping
        // its routines. The third, started after it, must not be passed over because of that.
        _owner.Enabled = false;

        Assert.Equal((false, false, false), (first.IsRunning, second.IsRunning, third.IsRunning));
    }

    [Fact]
    public void ARoutineStartedInTheCreationHookRuns()
    {
        StartsInAwake starter = new GameObject("starter").AddComponent<StartsInAwake>();
        // Awake has run by the time AddComponent returns, so the routine can be read before any
        // frame.
        Assert.True(starter.FromAwake!.IsRunning);
        _engine.Advance(0.2f);
        Assert.False(starter.FromAwake.IsRunning);
        Assert.True(starter.Done);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    public void ARoutineStartedInAStartOrUpdateHookResumesInTheNextFrame(string hook)
    {
        StartsInHook starter = new GameObject("starter").AddComponent<StartsInHook>();
        // Start and Update wait for the first frame, so the hook name and the log can still be set
        // after AddComponent.
        starter.hook = hook;
        starter.resumed = _log;
        _engine.RunFrame(1f / 60f);
        int started = starter.StartedInFrame;

        _engine.RunFrames(2);

        Assert.Equal([$"resumed in frame {started + 1}"], _log);
    }

    [Fact]
    public void StartingOnADisabledComponentReturnsAStoppedRoutine()
    {
        _owner.Enabled = false;
        Routine r = _owner.StartRoutine(Wait(0f));
        // Not even the first step may run: the log stays empty although a body normally logs
        // "before" at once.
        Assert.False(r.IsRunning);
        Assert.Empty(_log);
    }

    [Fact]
    public void EndOfFrameWaitsResumeInTheSameFrameOnceAndThenEachFrame()
    {
        _owner.StartRoutine(EveryEndOfFrame());
        _engine.RunFrame(1f / 60f);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(["eof 1", "eof 2"], _log);
    }

    [Fact]
    public void ARoutineCanWaitForAnother()
    {
        Routine inner = _owner.StartRoutine(Wait(0.1f));
        _owner.StartRoutine(After(inner));
        _engine.Advance(0.5f);
        Assert.Equal(["before", "after", "then"], _log);
    }

    [Fact]
    public void AKeptBodyStartedAgainRunsInTheSameObjectFrameForFrameAsANewOne()
    {
        var body = new Hops(_engine, _log);
        Routine? kept = null;
        Routine first = _owner.StartRoutine(body.Rewound("a", 2), ref kept);
        int start = _engine.Time.FrameCount;
        // With a count of 2, "a1" is logged at the start in frame f, "a2" in f + 1, and the body
        // ends in f + 2. The third frame gives the engine a pass after that end, so the kept
        // routine can be taken again in f + 3.
        _engine.RunFrames(3);
        Routine second = _owner.StartRoutine(body.Rewound("b", 2), ref kept);
        _engine.RunFrames(3);

        Assert.Same(first, second);
        Assert.Same(second, kept);
        Assert.False(second.IsRunning);
        int f = start;
        Assert.Equal([$"a1 {f}", $"a2 {f + 1}", $"b1 {f + 3}", $"b2 {f + 4}"], _log);
    }

    [Theory]
    [InlineData("still running")]
    [InlineData("stopped this frame")]
    public void AKeptRoutineThatMayStillBeSteppedIsNotReused(string state)
    {
        var body = new Hops(_engine, _log);
        // A second body is needed because rewinding the first would also reset the routine that
        // may still be stepping it.
        var other = new Hops(_engine, _log);
        Routine? kept = null;
        Routine first = _owner.StartRoutine(body.Rewound("a", 5), ref kept);
        _engine.RunFrame(1f / 60f);
        if (state == "stopped this frame")
        {
            // Stopped, but still on the engine's list until its next pass: reusing it would move it up the order.
            _owner.StopRoutine(first);
        }

        Routine second = _owner.StartRoutine(other.Rewound("b", 1), ref kept);

        Assert.NotSame(first, second);
        Assert.Same(second, kept);
        Assert.Equal(state == "still running", first.IsRunning);
    }

    /// <summary>
    /// Carries out the way of stopping that a Stoppers entry names. A name without a case here
    /// stops nothing, so a new entry needs a case too.
    /// </summary>
    private void Stop(string how, Routine r)
    {
        switch (how)
        {
            case "StopRoutine": _owner.StopRoutine(r); break;
            case "StopAll": _owner.StopAllRoutines(); break;
            case "disable component": _owner.Enabled = false; break;
            case "deactivate object": _owner.GameObject.SetActive(false); break;
            case "destroy object": _engine.Destroy(_owner.GameObject); break;
            case "destroy component": _engine.DestroyImmediate(_owner); break;
        }
    }

    private IEnumerator<RoutineWait> Wait(float seconds)
    {
        _log.Add("before");
        yield return RoutineWait.Seconds(seconds);
        _log.Add("after");
    }

    private IEnumerator<RoutineWait> EveryEndOfFrame()
    {
        while (true)
        {
            yield return RoutineWait.EndOfFrame;
            // The constructor has already run one frame, so one is taken off to number the test's
            // own first frame 1.
            _log.Add($"eof {_engine.Time.FrameCount - 1}");
        }
    }

    private IEnumerator<RoutineWait> After(Routine other)
    {
        yield return RoutineWait.For(other);
        _log.Add("then");
    }

    // Logs each hop with its frame, a frame apart, up to a count.
    private sealed class Hops(Engine engine, List<string> log) : RoutineBody
    {
        private string _name = "";
        private int _count;
        private int _done;

        public Hops Rewound(string name, int count)
        {
            (_name, _count, _done) = (name, count, 0);
            return this;
        }

        /// <summary>
        /// Ending takes a step of its own: with a count of 2 the calls return true, true and then
        /// false, and the last one logs nothing.
        /// </summary>
        protected override bool MoveNext(out RoutineWait wait)
        {
            wait = RoutineWait.NextFrame;
            if (_done == _count)
            {
                return false;
            }

            _done++;
            log.Add($"{_name}{_done} {engine.Time.FrameCount}");
            return true;
        }
    }

    private sealed class StartsInHook : Component
    {
        public string hook = "";
        public List<string> resumed = [];

        public int StartedInFrame { get; private set; } = -1;

        protected internal override void Start() => StartIn("Start");

        protected internal override void Update() => StartIn("Update");

        private void StartIn(string name)
        {
            // Update comes round every frame, so the negative start value of StartedInFrame is
            // what limits this to one routine.
            if (name == hook && StartedInFrame < 0)
            {
                StartedInFrame = Engine.Time.FrameCount;
                StartRoutine(Body());
            }
        }

        private IEnumerator<RoutineWait> Body()
        {
            yield return RoutineWait.NextFrame;
            resumed.Add($"resumed in frame {Engine.Time.FrameCount}");
        }
    }

    private sealed class StartsInAwake : Component
    {
        public Routine? FromAwake { get; private set; }

        public bool Done { get; private set; }

        protected internal override void Awake() => FromAwake = StartRoutine(Body());

        private IEnumerator<RoutineWait> Body()
        {
            yield return RoutineWait.Seconds(0.1f);
            Done = true;
        }
    }
}
