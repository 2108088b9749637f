using BenchmarkDotNet.Attributes;
using Hopjack.Game.Npc;
using Hopjack.Game.Projectiles;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

using Hopjack.Tests.Support;

namespace Hopjack.Benchmarks;

/// <summary>
/// One shot of the shipped bullet, fired, flown for a frame and removed at the end of the next, on a floor
/// with the game manager: taken from a warm pool and given back (target: 0 bytes), beside the copy
/// built from the template and destroyed that the game made before pools.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const float Dt = 1f / 60f;

    private TempAssets _assets = null!;
    private Engine _engine = null!;
    private Template _bullet = null!;

    [GlobalSetup]
    public void Setup()
    {
        _assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds");
        File.WriteAllText(Path.Combine(_assets.Root, "levels", "Range.json"), """
            { "objects": [
              { "template": "GameManager" },
              { "name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": { "BoxCollider": { "size": [60, 0.2, 60] } } } ] }
            """);
        _engine = new Engine(new EngineOptions { AssetRoot = _assets.Root, ComponentAssemblies = [typeof(NpcController).Assembly] });
        _engine.Scenes.LoadScene("Range");
        _bullet = _engine.GetTemplate("Bullet");
        _engine.Prewarm(_bullet, 2);
        for (int i = 0; i < 60; i++)
        {
            ShotFromAWarmPool();
            ShotCopiedFromTheTemplate();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>A shot taken from its pool and given back.</summary>
    [Benchmark]
    public void ShotFromAWarmPool()
    {
        GameObject shot = _engine.Spawn(_bullet, new Vec3(0, 1, 0), Quat.Identity);
        shot.GetComponent<BaseProjectile>()!.SetupProjectile(null);
        _engine.RunFrame(Dt);
        _engine.Despawn(shot);
        _engine.RunFrame(Dt);
    }

    /// <summary>A shot copied from its template and destroyed.</summary>
    [Benchmark(Baseline = true)]
    public void ShotCopiedFromTheTemplate()
    {
        GameObject shot = _engine.Instantiate(_bullet, new Vec3(0, 1, 0), Quat.Identity);
        shot.GetComponent<BaseProjectile>()!.SetupProjectile(null);
        _engine.RunFrame(Dt);
        _engine.Destroy(shot);
        _engine.RunFrame(Dt);
    }
}
