/*
 * Tells the routine runner when a yielded routine is due.
 */
namespace Hopjack.Platform.Core;

internal enum RoutineWaitKind
{
    /// <summary>
    /// Must stay zero, since RoutineWait.NextFrame returns the default struct.
    /// </summary>
    NextFrame,
    EndOfFrame,
    Seconds,
    Routine,
}
