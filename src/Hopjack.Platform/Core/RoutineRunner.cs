namespace Hopjack.Platform.Core;

/// <summary>Resumes routines at their points of the frame: after updates, and at the end of the frame.</summary>
internal sealed class RoutineRunner(Engine engine, Time time)
{
    private readonly List<Routine> _running = [];
    private bool _inEndOfFrame;

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        if (r.Step(time))
        {
            r.YieldedInEndOfFramePass = _inEndOfFrame;
            r.IsListed = true;
            _running.Add(r);
        }
    }

    /// <summary>Resumes the routines waiting for a frame, for seconds, or for another routine.</summary>
    public void RunAfterUpdates() => Run(endOfFrame: false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        int frame = time.FrameCount;

        // Routines started while this pass runs wait for the next pass.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _running[i];
            if (!r.IsRunning || !IsDue(r, frame, endOfFrame))
            {
                continue;
            }

            _inEndOfFrame = endOfFrame;
            try
            {
                r.Step(time);
            }
            catch (Exception e) when (engine.PlaysOnThroughHookFaults)
            {
                // A routine that threw never resumes, and its owner stops like one whose hook threw.
                r.Stop();
                engine.HookFailed(r.Owner, "routine", e);
            }

            r.YieldedInEndOfFramePass = endOfFrame;
            _inEndOfFrame = false;
        }

        // Stopped routines leave the list in place, the others keeping their order.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsRunning)
            {
                _running[kept++] = r;
            }
            else
            {
                r.IsListed = false;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool IsDue(Routine r, int frame, bool endOfFrame) => r.WaitKind switch
    {
        RoutineWaitKind.EndOfFrame => endOfFrame && (r.YieldFrame < frame || !r.YieldedInEndOfFramePass),
        RoutineWaitKind.NextFrame => !endOfFrame && r.YieldFrame < frame,
        RoutineWaitKind.Seconds => !endOfFrame && r.YieldFrame < frame && time.GameTime >= r.ResumeAt,
        RoutineWaitKind.Routine => !endOfFrame && r.YieldFrame < frame && r.WaitingFor is not { IsRunning: true },
        _ => false,
    };
}
