using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Input;

/// <summary>
/// The left mouse button as the first finger (id 0). The host samples the button many times per
/// frame (<see cref="Sample"/>); the engine reads once per frame (<see cref="Read"/>). Nothing is
/// lost in between: a click inside one frame is reported as pressed and released together (the
/// engine turns that into a touch that begins in one frame and ends in the next), and a release
/// followed by a new press is split over frames so that each touch ends before the next begins.
/// </summary>
internal sealed class MouseTouchSource : ITouchSource
{
    private const int FingerId = 0;

    private bool _rawDown;
    private bool _downAtRead;
    private int _pendingEdges;
    private bool _tapEnding;
    private Vec2 _position;

    /// <summary>
    /// Records the button and pointer as they are now; <paramref name="position"/> is in screen pixels
    /// from the bottom-left, y up.
    /// </summary>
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

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        if (_tapEnding)
        {
            // The engine ends a one-frame tap in the frame after it; the next click starts after that.
            _tapEnding = false;
            return;
        }
        if (_downAtRead)
        {
            if (_pendingEdges > 0)
            {
                // The release is reported alone; a press that followed it waits for the next frame.
                _pendingEdges--;
                _downAtRead = false;
                into.Add(new RawTouch(FingerId, _position, Down: false, Pressed: false, Released: true));
            }
            else
            {
                into.Add(new RawTouch(FingerId, _position, Down: true, Pressed: false, Released: false));
            }
        }
        else if (_pendingEdges >= 2)
        {
            _pendingEdges -= 2;
            _tapEnding = true;
            into.Add(new RawTouch(FingerId, _position, Down: false, Pressed: true, Released: true));
        }
        else if (_pendingEdges == 1)
        {
            _pendingEdges = 0;
            _downAtRead = true;
            into.Add(new RawTouch(FingerId, _position, Down: true, Pressed: true, Released: false));
        }
    }
}
