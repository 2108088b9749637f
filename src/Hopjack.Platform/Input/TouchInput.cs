namespace Hopjack.Platform.Input;

/// <summary>
/// Turns a source's raw fingers into the touches of each frame with their phases. A finger has at
/// most one touch per frame, and a new touch of a finger begins only in the frame after its old
/// one ended: a press and a release within one frame give <see cref="TouchPhase.Began"/> this frame
/// and <see cref="TouchPhase.Ended"/> the next, and a finger lifted and pressed again within one
/// frame ends its touch this frame and begins the new one the next, so no tap is lost.
/// </summary>
public sealed class TouchInput(ITouchSource source) : ITouchInput
{
    private readonly List<RawTouch> _raw = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vec2> _last = [];
    private readonly List<int> _endNextFrame = [];
    private readonly List<(int Id, Vec2 Position)> _tapNextFrame = [];
    private readonly List<int> _beginWhenFree = [];
    private readonly List<int> _handled = [];
    private readonly List<int> _scratch = [];
    private readonly List<(int Id, Vec2 Position)> _tapScratch = [];

    /// <summary>The source read each frame.</summary>
    public ITouchSource Source { get; } = source;

    /// <inheritdoc/>
    public int TouchCount => _touches.Count;

    /// <inheritdoc/>
    public InputDevice Device { get; private set; }

    /// <inheritdoc/>
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Reads the source and computes this frame's touches (frame step 2).</summary>
    public void Sample()
    {
        _touches.Clear();
        _raw.Clear();
        _handled.Clear();
        Source.Read(_raw);
        Device = Source.Device;

        // Taps that began last frame end now.
        _scratch.Clear();
        _scratch.AddRange(_endNextFrame);
        _endNextFrame.Clear();
        foreach (int id in _scratch)
        {
            if (_last.Remove(id, out Vec2 p))
            {
                _touches.Add(new Touch(id, p, TouchPhase.Ended));
                _handled.Add(id);
            }
        }

        // Taps that came while the finger's previous touch was ending begin now.
        _tapScratch.Clear();
        _tapScratch.AddRange(_tapNextFrame);
        _tapNextFrame.Clear();
        foreach ((int id, Vec2 p) in _tapScratch)
        {
            _touches.Add(new Touch(id, p, TouchPhase.Began));
            _last[id] = p;
            _endNextFrame.Add(id);
            _handled.Add(id);
        }

        for (int i = 0; i < _raw.Count; i++)
        {
            RawTouch r = _raw[i];
            if (_handled.Contains(r.FingerId))
            {
                // The finger has its touch this frame: a new press waits until it is free.
                if (r.Pressed && !r.Canceled)
                {
                    DeferPress(r);
                }

                continue;
            }

            bool known = _last.TryGetValue(r.FingerId, out Vec2 last);
            bool deferred = !known && _beginWhenFree.Remove(r.FingerId);
            if (r.Canceled)
            {
                if (known || r.Pressed || deferred)
                {
                    _touches.Add(new Touch(r.FingerId, r.Position, TouchPhase.Canceled, known ? r.Position - last : default));
                }

                _last.Remove(r.FingerId);
                continue;
            }

            if (known)
            {
                if (r.Pressed || r.Released || !r.Down)
                {
                    // Lifted (and perhaps pressed again, which begins a touch next frame).
                    _touches.Add(new Touch(r.FingerId, r.Position, TouchPhase.Ended, r.Position - last));
                    _last.Remove(r.FingerId);
                    if (r.Pressed)
                    {
                        DeferPress(r);
                    }

                    continue;
                }

                Vec2 delta = r.Position - last;
                _touches.Add(new Touch(r.FingerId, r.Position, delta == Vec2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta));
                _last[r.FingerId] = r.Position;
                continue;
            }

            if (r.Pressed || deferred)
            {
                _touches.Add(new Touch(r.FingerId, r.Position, TouchPhase.Began));
                _last[r.FingerId] = r.Position;
                if (r.Released || !r.Down)
                {
                    _endNextFrame.Add(r.FingerId);
                    if (r.Pressed && r.Released && r.Down)
                    {
                        // Pressed, lifted and pressed again: the second touch follows the tap.
                        _beginWhenFree.Add(r.FingerId);
                    }
                }
            }
        }
    }

    private void DeferPress(RawTouch r)
    {
        if (r.Down)
        {
            if (!_beginWhenFree.Contains(r.FingerId))
            {
                _beginWhenFree.Add(r.FingerId);
            }
        }
        else
        {
            for (int i = 0; i < _tapNextFrame.Count; i++)
            {
                if (_tapNextFrame[i].Id == r.FingerId)
                {
                    return;
                }
            }

            _tapNextFrame.Add((r.FingerId, r.Position));
        }
    }
}
