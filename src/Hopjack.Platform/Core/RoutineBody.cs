namespace Hopjack.Platform.Core;

/// <summary>
/// A routine's body written as a class the component keeps, for a routine it starts again and again (each
/// jump's, each scare's): started with <see cref="Component.StartRoutine(RoutineBody, ref Routine?)"/>, it
/// runs in the same routine object each time and allocates nothing. The component puts the body's state
/// back to its beginning before each start; one body serves one run at a time.
/// </summary>
public abstract class RoutineBody
{
    private Steps? _steps;

    internal IEnumerator<RoutineWait> AsSteps => _steps ??= new Steps(this);

    /// <summary>Runs the body up to its next wait, given in <paramref name="wait"/>; false once it has finished.</summary>
    protected abstract bool MoveNext(out RoutineWait wait);

    private bool Next(out RoutineWait wait) => MoveNext(out wait);

    // What the routine runner steps: the body seen as an iterator.
    private sealed class Steps(RoutineBody body) : IEnumerator<RoutineWait>
    {
        public RoutineWait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            bool more = body.Next(out RoutineWait wait);
            Current = wait;
            return more;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
