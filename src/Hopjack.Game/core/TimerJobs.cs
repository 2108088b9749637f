namespace Hopjack.Game.Core;

/// <summary>
/// What a timer's callbacks need to know about their run (the noise a shake calms, the goal an easing
/// reaches), held in an object with its callbacks made once, instead of in closures made for every timer.
/// </summary>
public abstract class TimerJob
{
    /// <summary>The run the job serves; it may serve another run once this one is over.</summary>
    public TimerRef Run { get; internal set; }

    /// <summary>The timer of the run the job serves, while that run lasts.</summary>
    public Timer? Timer => Run.Timer;
}

/// <summary>
/// The jobs of one kind: <see cref="For"/> hands out one whose run is over (its timer's object was given
/// back, so no callback of that run can come again) or makes a new one. A few are made with the list,
/// so that the first timers of a level (its first shake, its first possession) take ready ones.
/// </summary>
public sealed class TimerJobs<T>
    where T : TimerJob, new()
{
    // Jobs made ahead by default: enough for the runs of one kind that overlap in an ordinary fight.
    private const int DefaultReady = 2;

    private readonly int _ready;
    private readonly List<T> _jobs;

    /// <summary>A list of jobs with <paramref name="ready"/> made ahead (for a kind whose runs overlap more often).</summary>
    public TimerJobs(int ready = DefaultReady)
    {
        _ready = Math.Max(0, ready);
        _jobs = new List<T>(_ready * 2);
        MakeReady();
    }

    /// <summary>A job for the run <paramref name="timer"/> is in now.</summary>
    public T For(Timer timer)
    {
        for (int i = 0; i < _jobs.Count; i++)
        {
            T job = _jobs[i];
            if (!job.Run.IsAlive)
            {
                job.Run = new TimerRef(timer);
                return job;
            }
        }

        var made = new T { Run = new TimerRef(timer) };
        _jobs.Add(made);
        return made;
    }

    /// <summary>Forgets every job (a new engine) and makes the ready ones again.</summary>
    public void Clear()
    {
        _jobs.Clear();
        MakeReady();
    }

    private void MakeReady()
    {
        for (int i = 0; i < _ready; i++)
        {
            _jobs.Add(new T());
        }
    }
}
