using Hopjack.Platform.Input;

namespace Hopjack.Autoplay;

/// <summary>
/// Passes on the touches of another source unchanged and writes each change of a finger (down, move, up,
/// cancel) into a <see cref="TouchRecording"/> with the number of the frame that read it.
/// </summary>
public sealed class RecordingTouchSource : ITouchSource
{
    private readonly ITouchSource _inner;
    private readonly Dictionary<int, Vec2> _down = [];

    /// <summary>Records what <paramref name="inner"/> reports into <paramref name="recording"/>.</summary>
    public RecordingTouchSource(ITouchSource inner, TouchRecording recording)
    {
        _inner = inner;
        Recording = recording;
    }

    /// <summary>The recording being written.</summary>
    public TouchRecording Recording { get; }

    /// <summary>Frames read so far: the number of the frame being sampled, after its read.</summary>
    public int Frame { get; private set; }

    /// <summary>Notes that the runner starts level <paramref name="index"/> of the list before the next frame.</summary>
    public void NoteLevelRequest(int index) => Recording.Steps.Add(new TouchStep(Frame + 1, TouchAction.Level, index, Vec2.Zero));

    /// <inheritdoc/>
    public InputDevice Device => _inner.Device;

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        Frame++;
        int first = into.Count;
        _inner.Read(into);
        for (int i = first; i < into.Count; i++)
        {
            RawTouch t = into[i];
            List<TouchStep> steps = Recording.Steps;

            // Down with both edges: the last touch ended and a new one began in this frame, in that order.
            if (t.Pressed && t.Down && (t.Released || t.Canceled))
            {
                steps.Add(new TouchStep(Frame, t.Released ? TouchAction.Up : TouchAction.Cancel, t.FingerId, t.Position));
                steps.Add(new TouchStep(Frame, TouchAction.Down, t.FingerId, t.Position));
                _down[t.FingerId] = t.Position;
                continue;
            }

            if (t.Pressed)
            {
                steps.Add(new TouchStep(Frame, TouchAction.Down, t.FingerId, t.Position));
                _down[t.FingerId] = t.Position;
            }
            else if (t.Down && _down.TryGetValue(t.FingerId, out Vec2 was) && was != t.Position)
            {
                steps.Add(new TouchStep(Frame, TouchAction.Move, t.FingerId, t.Position));
                _down[t.FingerId] = t.Position;
            }

            if (t.Released || t.Canceled)
            {
                steps.Add(new TouchStep(Frame, t.Released ? TouchAction.Up : TouchAction.Cancel, t.FingerId, t.Position));
                _down.Remove(t.FingerId);
            }
        }
    }
}
