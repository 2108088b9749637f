using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// The bench's scripted finger: in a loop of four seconds it presses in the lower half of the screen,
/// drags the joystick round a circle for three seconds (the creature walks in a loop) and lets go for
/// one. Frame-counted, so a run is the same every time; allocation-free.
/// </summary>
internal sealed class BenchWalk : ITouchSource
{
    private const int Period = 240;
    private const int HeldFrames = 180;
    private readonly ScriptedTouchSource _finger = new();
    private readonly Func<Engine?> _engine;
    private int _frame;

    public BenchWalk(Func<Engine?> engine) => _engine = engine;

    /// <inheritdoc/>
    public void Read(List<RawTouch> into)
    {
        ScreenInfo? screen = _engine()?.Screen;
        float w = screen?.Width ?? 540;
        float h = screen?.Height ?? 960;
        var centre = new Vec2(w * 0.5f, h * 0.3f);
        int t = _frame % Period;
        _frame++;
        if (t == 0)
        {
            _finger.Press(centre);
        }
        else if (t < HeldFrames)
        {
            float angle = t * (MathF.Tau / HeldFrames);
            float reach = MathF.Min(w, h) * 0.12f;
            _finger.MoveTo(centre + (new Vec2(MathF.Sin(angle), MathF.Cos(angle)) * reach));
        }
        else if (t == HeldFrames)
        {
            _finger.Release();
        }

        _finger.Read(into);
    }
}
