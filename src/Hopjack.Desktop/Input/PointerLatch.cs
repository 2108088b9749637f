namespace Hopjack.Desktop.Input;

/// <summary>
/// Turns a button sampled many times per frame into one finger phase per frame without losing
/// anything: a click that goes down and up between two frames is reported as a press in one frame
/// and a release in the next, so the game always sees both ends of a tap.
/// </summary>
internal sealed class PointerLatch
{
    private bool _rawDown;
    private int _pendingEdges;
    private bool _reportedDown;
    private Vec2 _position;
    private Vec2 _reportedPosition;

    /// <summary>Whether the finger is reported down in the current frame (Began, Moved or Stationary).</summary>
    public bool ReportedDown => _reportedDown;

    /// <summary>Records the button and pointer as they are now; call it as often as possible.</summary>
    public void Sample(bool down, Vec2 position)
    {
        if (down != _rawDown)
        {
            _rawDown = down;
            // Edges alternate, so only their number matters. At most two clicks wait; a longer burst
            // within one frame keeps the count's parity so the finger still ends where the button is.
            _pendingEdges = _pendingEdges >= 4 ? _pendingEdges - 1 : _pendingEdges + 1;
        }
        _position = position;
    }

    /// <summary>Ends the sampling of a frame and gives the phase the game sees in it.</summary>
    public PointerPhase NextFrame(out Vec2 position)
    {
        position = _position;
        PointerPhase phase;
        if (_pendingEdges > 0)
        {
            _pendingEdges--;
            _reportedDown = !_reportedDown;
            phase = _reportedDown ? PointerPhase.Began : PointerPhase.Ended;
        }
        else if (_reportedDown)
        {
            phase = _position == _reportedPosition ? PointerPhase.Stationary : PointerPhase.Moved;
        }
        else
        {
            phase = PointerPhase.None;
        }
        _reportedPosition = _position;
        return phase;
    }
}
