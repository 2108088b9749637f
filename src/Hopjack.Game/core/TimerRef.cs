using Hopjack.Platform.Core;

namespace Hopjack.Game.Core;

/// <summary>
/// A reference to one run of a <see cref="Timer"/>: it gives the timer while that run lasts (until the
/// timer's object is removed, 0.1 s of game time after it ends) and nothing afterwards, even once another
/// timer runs on the same object. The default value refers to nothing.
/// </summary>
public readonly struct TimerRef : IEquatable<TimerRef>
{
    private readonly Timer? _timer;
    private readonly int _run;

    /// <summary>Refers to the run <paramref name="timer"/> is in now.</summary>
    public TimerRef(Timer timer)
    {
        ArgumentNullException.ThrowIfNull(timer);
        _timer = timer;
        _run = timer.Run;
    }

    /// <summary>The timer while its run lasts, otherwise null.</summary>
    public Timer? Timer => _timer is { } t && _run != 0 && t.Run == _run && t.IsAlive() ? t : null;

    /// <summary>True while the run lasts.</summary>
    public bool IsAlive => Timer is not null;

    /// <summary>True when <paramref name="timer"/> is the timer of this run and the run lasts.</summary>
    public bool Is(Timer? timer) => timer is not null && Timer == timer;

    /// <inheritdoc/>
    public bool Equals(TimerRef other) => _timer == other._timer && _run == other._run;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TimerRef other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(_timer, _run);

    /// <summary>Equal references name the same run.</summary>
    public static bool operator ==(TimerRef left, TimerRef right) => left.Equals(right);

    /// <summary>Different references name different runs.</summary>
    public static bool operator !=(TimerRef left, TimerRef right) => !left.Equals(right);
}
