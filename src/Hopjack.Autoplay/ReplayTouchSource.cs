using Hopjack.Platform.Input;

namespace Hopjack.Autoplay;

/// <summary>
/// Plays the touches of a <see cref="TouchRecording"/> back, each in the frame it was recorded in (frames
/// counted by this source's reads, from 1). Level entries are not touches: the host starts those levels
/// itself before their frame (<see cref="LevelRequestBefore"/>).
/// </summary>
public sealed class ReplayTouchSource : ITouchSource
{
    private readonly ScriptedTouchSource _fingers = new();
    private int _next;

    /// <summary>Plays <paramref name="recording"/>.</summary>
    public ReplayTouchSource(TouchRecording recording) => Recording = recording;

    /// <summary>The recording being played.</summary>
    public TouchRecording Recording { get; }

    /// <summary>Frames read so far.</summary>
    public int Frame { get; private set; }

    /// <summary>The level index the recording started before frame <paramref name="frame"/>, or -1.</summary>
    public int LevelRequestBefore(int frame)
    {
        List<TouchStep> steps = Recording.Steps;
        for (int i = _next; i < steps.Count && steps[i].Frame <= frame; i++)
        {
            if (steps[i].Frame == frame && steps[i].Action == TouchAction.Level)
            {
                return steps[i].Finger;
            }
        }

        return -1;
    }

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        Frame++;
        List<TouchStep> steps = Recording.Steps;
        for (; _next < steps.Count && steps[_next].Frame <= Frame; _next++)
        {
            TouchStep s = steps[_next];
            switch (s.Action)
            {
                case TouchAction.Down:
                    _fingers.Press(s.Position, s.Finger);
                    break;
                case TouchAction.Move:
                    _fingers.MoveTo(s.Position, s.Finger);
                    break;
                case TouchAction.Up:
                    _fingers.MoveTo(s.Position, s.Finger);
                    _fingers.Release(s.Finger);
                    break;
                case TouchAction.Cancel:
                    _fingers.MoveTo(s.Position, s.Finger);
                    _fingers.Cancel(s.Finger);
                    break;
            }
        }

        _fingers.Read(into);
    }
}
