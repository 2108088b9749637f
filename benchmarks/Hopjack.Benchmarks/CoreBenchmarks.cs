/*
 * Times four small engine operations over one scene that Setup builds once: 500 separate objects
 * and a tree of 85, each carrying a Spinner. All the benchmarks share that scene, so the
 * whole-frame one also updates the tree's Spinners, 585 in all. Each benchmark must therefore
 * leave the scene as it found it.
 */
using BenchmarkDotNet.Attributes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Benchmarks;

/// <summary>The engine's hot paths: callback invocation, an empty-ish frame with many components, a query into a caller's list and showing or hiding an object (target: 0 bytes per call).</summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private readonly Callback<int> _callback = new();
    private readonly List<Spinner> _found = [];
    private Engine _engine = null!;
    private GameObject _tree = null!;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 8; i++)
        {
            // Every subscriber adds its argument to the same field, so one Invoke(1) raises _sum
            // by 8.
            _callback.Subscribe(x => _sum += x);
        }

        _engine = new Engine(new EngineOptions { AssetRoot = AssetLibrary.FindAssetRoot() });
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject($"o{i}");
            go.AddComponent<Spinner>();
        }

        _tree = new GameObject("tree");
        // Four children per node over three levels below the root: 1 + 4 + 16 + 64 = 85 nodes.
        AddChildren(_tree, depth: 3);
        _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void InvokeCallbackWithEightSubscribers() => _callback.Invoke(1);

    [Benchmark]
    public void FrameWith500Components() => _engine.RunFrame(1f / 60f);

    [Benchmark]
    public int ComponentsInChildrenOf85Nodes()
    {
        // Clear keeps the list's capacity, so repeated queries can reuse the same storage.
        _found.Clear();
        _tree.GetComponentsInChildren(_found);
        return _found.Count;
    }

    [Benchmark]
    public void HideAndShowThe85NodeTree()
    {
        _tree.SetActive(false);
        // Ends with the tree shown, so the next call again has something to hide.
        _tree.SetActive(true);
    }

    private static void AddChildren(GameObject parent, int depth)
    {
        // Added before the depth test so that the leaves get a Spinner too.
        parent.AddComponent<Spinner>();
        if (depth == 0)
        {
            return;
        }

        for (int i = 0; i < 4; i++)
        {
            var child = new GameObject($"{parent.Name}/{i}");
            child.Node.SetParent(parent.Node);
            AddChildren(child, depth - 1);
        }
    }

    public sealed class Spinner : Component
    {
        protected internal override void Update() => Node.LocalRotation *= Quat.CreateFromYawPitchRoll(Time.DeltaTime, 0f, 0f);
    }
}
