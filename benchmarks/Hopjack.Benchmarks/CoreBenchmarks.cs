using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>The engine's hot paths: callback invocation and an empty-ish frame with many components (target: 0 bytes per call).</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private readonly Callback<int> _callback = new();
    private Engine _engine = null!;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 8; i++)
        {
            _callback.Subscribe(x => _sum += x);
        }

        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject($"o{i}");
            go.AddComponent<Spinner>();
        }

        _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void InvokeCallbackWithEightSubscribers() => _callback.Invoke(1);

    [Benchmark]
    public void FrameWith500Components() => _engine.RunFrame(1f / 60f);

    public sealed class Spinner : Component
    {
        protected internal override void Update() => Node.LocalRotation *= Quat.CreateFromYawPitchRoll(Time.DeltaTime, 0f, 0f);
    }
}
