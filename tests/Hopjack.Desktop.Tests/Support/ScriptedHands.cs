using Hopjack.Desktop.Input;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Tests.Support;

/// <summary>
/// What the host's input reads in a test: the mouse, and the fingers, keys and gamepad of the script being
/// played (none between scripts). A new script starts with nothing held.
/// </summary>
internal sealed class ScriptedHands : ITouchSource, IControlSource
{
    private readonly Controls _none = new();

    public MouseTouchSource Mouse { get; } = new();

    public TouchScript? Script { get; set; }

    public Controls Controls => Script?.Controls ?? _none;

    public void BeginFrame()
    {
        if (Script is { } script)
        {
            script.BeginFrame();
        }
        else
        {
            _none.NextFrame();
        }
    }

    public void Read(List<RawTouch> into)
    {
        Mouse.Read(into);
        Script?.Read(into);
    }
}
