namespace Hopjack.Platform.Input;

/// <summary>
/// Turns a source's raw fingers into the touches of each frame with their phases. A press and a
/// release within one frame give <see cref="TouchPhase.Began"/> this frame and
/// <see cref="TouchPhase.Ended"/> the next, so no tap is lost.
/// </summary>
public sealed class TouchInput(ITouchSource source) : ITouchInput
{
    private readonly List<RawTouch> _raw = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vec2> _last = [];
    private readonly List<int> _endNextFrame = [];
    private readonly List<int> _scratch = [];

    /// <summary>The source read each frame.</summary>
    public ITouchSource Source { get; } = source;

    /// <inheritdoc/>
    public int TouchCount => _touches.Count;

    /// <inheritdoc/>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Reads the source and computes this frame's touches (frame step 2).</summary>
    public void Sample()
    {
        _touches.Clear();
        _raw.Clear();
        Source.Read(_raw);

        // Taps that began and ended within the last frame end now.
        _scratch.Clear();
        _scratch.AddRange(_endNextFrame);
        _endNextFrame.Clear();
        foreach (int id in _scratch)
        {
            if (_last.Remove(id, out Vec2 p))
            {
                _touches.Add(new Touch(id, p, TouchPhase.Ended));
            }
        }

        for (int i = 0; i < _raw.Count; i++)
        {
            RawTouch r = _raw[i];
            bool known = _last.TryGetValue(r.FingerId, out Vec2 last);
            if (r.Canceled)
            {
                if (known || r.Pressed)
                {
                    _touches.Add(new Touch(r.FingerId, r.Position, TouchPhase.Canceled, known ? r.Position - last : default));
                }

                _last.Remove(r.FingerId);
                continue;
            }

            if (r.Pressed && (!known || r.Released))
            {
                _touches.Add(new Touch(r.FingerId, r.Position, TouchPhase.Began));
                _last[r.FingerId] = r.Position;
                if (r.Released)
                {
                    _endNextFrame.Add(r.FingerId);
                }

                continue;
            }

            if (!known)
            {
                continue;
            }

            if (r.Released || !r.Down)
            {
                _touches.Add(new Touch(r.FingerId, r.Position, TouchPhase.Ended, r.Position - last));
                _last.Remove(r.FingerId);
                continue;
            }

            Vec2 delta = r.Position - last;
            _touches.Add(new Touch(r.FingerId, r.Position, delta == Vec2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta));
            _last[r.FingerId] = r.Position;
        }
    }
}
