namespace Hopjack.Platform.Core;

/// <summary>What a <see cref="Routine"/> waits for before it resumes. Yielding one allocates nothing.</summary>
public readonly struct RoutineWait
{
    private RoutineWait(RoutineWaitKind kind, float seconds, Routine? other)
    {
        Kind = kind;
        SecondsToWait = seconds;
        Other = other;
    }

    /// <summary>Resume in the next frame, after its updates.</summary>
    public static RoutineWait NextFrame => default;

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static RoutineWait EndOfFrame => new(RoutineWaitKind.EndOfFrame, 0f, null);

    internal RoutineWaitKind Kind { get; }

    internal float SecondsToWait { get; }

    internal Routine? Other { get; }

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed (never while the time scale is 0).</summary>
    public static RoutineWait Seconds(float seconds) => new(RoutineWaitKind.Seconds, seconds, null);

    /// <summary>Resume once <paramref name="routine"/> has finished or been stopped.</summary>
    public static RoutineWait For(Routine routine) => new(RoutineWaitKind.Routine, 0f, routine);
}
