namespace Hopjack.Platform.Shapes;

/// <summary>
/// The dashes of one straight segment, as intervals of distance from its start, in order. A value
/// type walked with <see cref="Next"/>, so laying out dashes allocates nothing.
/// </summary>
public struct DashLayout
{
    private readonly float _length;
    private readonly float _dash;
    private readonly float _period;
    private float _start;

    /// <summary>Lays out <paramref name="pattern"/> on a segment.</summary>
    /// <param name="segmentLength">Length of the segment in world units.</param>
    /// <param name="thickness">Line thickness in world units (the unit of relative patterns).</param>
    /// <param name="pattern">The dash settings.</param>
    public DashLayout(float segmentLength, float thickness, DashPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        float unit = pattern.space == DashSpace.Relative ? thickness : 1f;
        float dash = MathF.Max(0f, pattern.size * unit);
        float gap = MathF.Max(0f, pattern.spacing * unit);
        float period = dash + gap;
        _length = MathF.Max(0f, segmentLength);
        if (!(dash > 1e-6f) || !(gap > 1e-6f) || !float.IsFinite(period) || _length <= 0f)
        {
            // Nothing to cut: no dashes at all, or a pattern without gaps, which is a solid line.
            _dash = dash > 1e-6f && float.IsFinite(dash) ? _length : 0f;
            _period = float.PositiveInfinity;
            _start = 0f;
            return;
        }
        if (pattern.snap == DashSnapping.Tiling)
        {
            float periods = MathF.Max(1f, MathF.Round(_length / period));
            float stretch = _length / (periods * period);
            dash *= stretch;
            period *= stretch;
        }
        _dash = dash;
        _period = period;
        float shift = pattern.offset - MathF.Floor(pattern.offset);
        if (!float.IsFinite(shift))
        {
            shift = 0f;
        }
        // Start one period early so a dash shifted across the segment's start shows its visible part.
        _start = (shift - 1f) * period;
    }

    /// <summary>Length of every whole dash, in world units, after fitting.</summary>
    public readonly float DashLength => _dash;

    /// <summary>Distance from one dash's start to the next one's, after fitting (infinite for a solid line).</summary>
    public readonly float Period => _period;

    /// <summary>The next dash, clipped to the segment; false when there is none left.</summary>
    /// <param name="start">Distance of the dash's start from the segment's start.</param>
    /// <param name="end">Distance of the dash's end from the segment's start.</param>
    public bool Next(out float start, out float end)
    {
        while (_start < _length && _dash > 0f)
        {
            float s = _start;
            float e = s + _dash;
            _start = float.IsPositiveInfinity(_period) ? float.PositiveInfinity : s + _period;
            start = MathF.Max(0f, s);
            end = MathF.Min(_length, e);
            if (end - start > 1e-6f)
            {
                return true;
            }
        }
        start = end = 0f;
        return false;
    }
}
