using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Input;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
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

    /// <summary>An engine on <paramref name="assetRoot"/> that reads these hands through the host's input, as the window does.</summary>
    public Engine StartEngine(string assetRoot)
    {
        var input = new DeviceInput(this, this, new HostPause());
        var engine = new Engine(new EngineOptions
        {
            AssetRoot = assetRoot,
            ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly],
            TouchSource = input,
            RethrowHookExceptions = true,
        });
        input.Attach(engine);
        return engine;
    }

    /// <summary>Takes <paramref name="script"/> (the <c>--touch-script</c> form) as the one played from the next frame on; the frame of its last step.</summary>
    public int Load(string script, Func<int> screenHeight)
    {
        Assert.True(TouchScript.TryParse(script, screenHeight, out TouchScript parsed, out string error), error);
        Script = parsed;
        return parsed.LastFrame;
    }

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
