namespace Hopjack.Platform.Core;

/// <summary>
/// A resumable routine owned by a component: a C# iterator of <see cref="RoutineWait"/>s. It stops
/// when it finishes, when its owner stops it, and when the owner is disabled or destroyed; a stopped
/// routine never resumes.
/// </summary>
public sealed class Routine
{
    private IEnumerator<RoutineWait> _body;
    private bool _stepping;

    internal Routine(Component owner, IEnumerator<RoutineWait> body)
    {
        Owner = owner;
        _body = body;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; }

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoutineWaitKind WaitKind { get; private set; }

    internal float ResumeAt { get; private set; }

    internal int YieldFrame { get; private set; }

    internal Routine? WaitingFor { get; private set; }

    internal bool YieldedInEndOfFramePass { get; set; }

    /// <summary>True while the runner's list holds the routine (it stays there until the pass after it stopped).</summary>
    internal bool IsListed { get; set; }

    /// <summary>True while the body runs (a routine's own body may start or stop routines).</summary>
    internal bool IsStepping => _stepping;

    /// <summary>
    /// Makes a finished or stopped routine, off the runner's list, a new run of <paramref name="body"/>:
    /// the same object, so that a routine started again and again leaves nothing behind.
    /// </summary>
    internal void Rewind(IEnumerator<RoutineWait> body)
    {
        _body = body;
        IsRunning = true;
        WaitKind = RoutineWaitKind.NextFrame;
        ResumeAt = 0f;
        YieldFrame = 0;
        WaitingFor = null;
        YieldedInEndOfFramePass = false;
    }

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;

        // Stopped by its own body (directly, or by disabling or destroying its owner): disposing
        // now would run the body's finally blocks before the rest of the step it is in.
        if (!_stepping)
        {
            _body.Dispose();
        }
    }

    /// <summary>Runs the body up to its next wait; false once finished or stopped.</summary>
    internal bool Step(Time time)
    {
        if (!IsRunning)
        {
            return false;
        }

        bool more;
        _stepping = true;
        try
        {
            more = _body.MoveNext();
        }
        finally
        {
            _stepping = false;
        }

        if (!more)
        {
            IsRunning = false;
            Owner.ForgetRoutine(this);
            return false;
        }

        // The body may have stopped its own routine (or disabled its owner) before yielding.
        if (!IsRunning)
        {
            _body.Dispose();
            return false;
        }

        RoutineWait w = _body.Current;
        WaitKind = w.Kind;
        YieldFrame = time.FrameCount;
        ResumeAt = time.GameTime + w.SecondsToWait;
        WaitingFor = w.Other;
        return true;
    }
}
