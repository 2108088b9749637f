using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Input;

public sealed class TouchSequenceTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    private ScriptedTouchSource Finger => (ScriptedTouchSource)_engine.TouchSource;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_scripted_drag_yields_began_stationary_moved_and_ended_in_their_frames()
    {
        var seen = new List<string>();
        void Frame(Action? script = null)
        {
            script?.Invoke();
            _engine.RunFrame(1f / 60f);
            ITouchInput t = _engine.Touch;
            seen.Add(t.TouchCount == 0 ? "none" : $"{t.GetTouch(0).Phase}@{t.GetTouch(0).Position.X}");
        }

        Frame();
        Frame(() => Finger.Press(new Vec2(10, 20)));
        Frame();
        Frame(() => Finger.MoveTo(new Vec2(30, 20)));
        Frame(() => Finger.MoveTo(new Vec2(45, 20)));
        Frame();
        Frame(() => Finger.Release());
        Frame();

        Assert.Equal(["none", "Began@10", "Stationary@10", "Moved@30", "Moved@45", "Stationary@45", "Ended@45", "none"], seen);
    }

    [Fact]
    public void A_tap_within_one_frame_begins_then_ends_next_frame_and_a_cancel_is_not_an_end()
    {
        Finger.Press(new Vec2(5, 5));
        Finger.Release();
        _engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Began, _engine.Touch.GetTouch(0).Phase);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Ended, _engine.Touch.GetTouch(0).Phase);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(0, _engine.Touch.TouchCount);

        Finger.Press(new Vec2(5, 5));
        _engine.RunFrame(1f / 60f);
        Finger.Cancel();
        _engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Canceled, _engine.Touch.GetTouch(0).Phase);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(0, _engine.Touch.TouchCount);
    }

    [Fact]
    public void A_second_finger_stays_second_while_the_first_is_down_and_keeps_its_own_id()
    {
        Finger.Press(new Vec2(1, 1), fingerId: 0);
        _engine.RunFrame(1f / 60f);
        Finger.Press(new Vec2(2, 2), fingerId: 1);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(2, _engine.Touch.TouchCount);
        Assert.Equal((0, TouchPhase.Stationary), (_engine.Touch.GetTouch(0).FingerId, _engine.Touch.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Began), (_engine.Touch.GetTouch(1).FingerId, _engine.Touch.GetTouch(1).Phase));

        Finger.Release(fingerId: 0);
        _engine.RunFrame(1f / 60f);
        Assert.Equal(TouchPhase.Ended, _engine.Touch.GetTouch(0).Phase);
        _engine.RunFrame(1f / 60f);
        Touch only = Assert.Single(Enumerable.Range(0, _engine.Touch.TouchCount).Select(_engine.Touch.GetTouch));
        Assert.Equal((1, TouchPhase.Stationary), (only.FingerId, only.Phase));
    }
}
