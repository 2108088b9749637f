using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Benchmarks;

/// <summary>
/// The camera rig and the UI on the showcase scene with a finger held down on the window: a whole
/// frame (rig, brain, button handling), the pointer-over-UI test and the draw list (target: 0 bytes per call).
/// </summary>
[MemoryDiagnoser]
public class RigAndUiBenchmarks
{
    private readonly List<UIDrawItem> _items = [];
    private Engine _engine = null!;
    private UISystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        _engine.Screen.Width = 540;
        _engine.Screen.Height = 960;
        _engine.Scenes.LoadScene("UiShowcase");
        _ui = _engine.GetSystem<UISystem>();
        ((ScriptedTouchSource)_engine.TouchSource).Press(new Vec2(270, 150));
        _engine.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void FrameWithRigAndUi() => _engine.RunFrame(1f / 60f);

    [Benchmark]
    public bool PointerOverUI() => _ui.IsPointerOverUI(0);

    [Benchmark]
    public int UiDrawList()
    {
        _ui.GetDrawList(_items);
        return _items.Count;
    }
}
