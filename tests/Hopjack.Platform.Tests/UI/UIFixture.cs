using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Tests.Support;
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

/// <summary>A fresh engine with a 540×960 window, one canvas made for 1080×1920 (scale 0.5), and a scripted finger.</summary>
public abstract class UIFixture : IDisposable
{
    protected UIFixture()
    {
        Engine = TestEngine.Create();
        Resize(540, 960);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vec2(1080, 1920);
        Finger = (ScriptedTouchSource)Engine.TouchSource;
    }

    protected Engine Engine { get; }

    protected Canvas Canvas { get; }

    protected ScriptedTouchSource Finger { get; }

    protected UISystem UI => Engine.GetSystem<UISystem>();

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Resize(int width, int height)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
    }

    /// <summary>A rectangle of <paramref name="size"/> canvas units whose centre sits at <paramref name="position"/> from the parent's centre.</summary>
    protected UIRect Element(string name, Vec2 position, Vec2 size, Component? parent = null)
    {
        var go = new GameObject(name);
        go.Node.SetParent((parent ?? Canvas).Node, keepWorld: false);
        UIRect rect = go.AddComponent<UIRect>();
        rect.Set(new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), position, size);
        return rect;
    }

    protected UIImage Image(string name, Vec2 position, Vec2 size, Component? parent = null) =>
        Element(name, position, size, parent).GameObject.AddComponent<UIImage>();

    /// <summary>A touch that goes down at <paramref name="screenPoint"/> this frame.</summary>
    protected void Touch(Vec2 screenPoint)
    {
        Finger.Press(screenPoint);
        Engine.RunFrame(1f / 60f);
    }

    protected void Lift()
    {
        Finger.Release();
        Engine.RunFrame(1f / 60f);
    }
}
