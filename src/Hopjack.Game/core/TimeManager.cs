using Hopjack.Platform.Core;

namespace Hopjack.Game.Core;

/// <summary>
/// Eases the engine's time scale. Every change of the time scale goes through <see cref="ChangeTimeScale"/>;
/// as a scene component it eases the time scale back to 1 in its first frame.
/// </summary>
public sealed class TimeManager : Component
{
    /// <summary>The name of the timers that carry easings.</summary>
    public const string TimeShiftTimerName = "timeShift";

    /// <summary>
    /// Eases <paramref name="engine"/>'s time scale from its current value to <paramref name="timeScale"/> over
    /// <paramref name="lerpDuration"/> seconds of real time. Easings are independent: nothing cancels an
    /// earlier one, and in a frame the one updated last wins. The last step writes the target exactly. A duration of 0 or
    /// less changes nothing.
    /// </summary>
    public static Timer ChangeTimeScale(Engine engine, float timeScale, float lerpDuration)
    {
        var timer = Timer.CreateTimer(engine, null, lerpDuration, TimeShiftTimerName, UpdateMode.ScaleTime);
        Easing easing = Easings.For(timer);
        easing.time = timer.Engine.Time;
        easing.start = easing.time.TimeScale;
        easing.goal = timeScale;

        // Real time, so that the easing is not slowed by the very scale it changes.
        timer.updateMode = UpdateMode.UnScaleTime;
        timer.OnStep.Subscribe(easing.Step);
        return timer;
    }

    // The level's opening ease, an aim's slow-down and its release's return to full speed can all still hold
    // their jobs (a timer's object goes 0.1 s after its end) when a quick second aim begins.
    private static readonly TimerJobs<Easing> Easings = new(ready: 4);

    static TimeManager() => Engine.RegisterStaticReset(static () => Easings.Clear());

    // One easing of the time scale from where it stood to its goal.
    private sealed class Easing : TimerJob
    {
        public Time time = null!;
        public float start;
        public float goal;

        public Easing() => Step = p => time.TimeScale = p >= 1f ? goal : start + (Math.Max(p, 0f) * (goal - start));

        public Action<float> Step { get; }
    }

    /// <inheritdoc/>
    protected override void Start() => ChangeTimeScale(Engine, 1f, 0.3f);
}
