using System.Globalization;
using System.Reflection;
using System.Text;
using BenchmarkDotNet.Attributes;
using Hopjack.Game.Npc;
using Hopjack.Game.Player;
using Hopjack.Game.Projectiles;
using Hopjack.Platform.Core;

using Hopjack.Tests.Support;

namespace Hopjack.Benchmarks;

/// <summary>
/// A whole engine frame of a crowd of shipped gunners around the creature (target: 0 bytes per frame, cost
/// growing no worse than linearly from 50 to 200). The creature circles slowly through the inner ring, so
/// the gunners search every 0.2 s, test their sight each frame, turn toward it with their attack clocks
/// running, flee in hops when it comes close and walk to where they last saw it when it slips out of sight.
/// Each gunner fired one slow bullet before the measured frames; those bullets stay in flight (no limit, no
/// effects), and the waits of the next shots are longer than the run: copying a projectile is the cost of
/// a shot, not of a frame.
/// </summary>
[MemoryDiagnoser]
public class NpcBenchmarks
{
    private const float Dt = 1f / 60f;

    private readonly List<BaseProjectile> _shots = [];
    private readonly List<Vec3> _muzzles = [];
    private TempAssets _assets = null!;
    private string _root = null!;
    private Engine _engine = null!;
    private PlayerController _creature = null!;
    private int _frame;

    [Params(50, 200)]
    public int Npcs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The shipped templates, animation and sounds, without the shipped levels.
        _assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("animation").CopyFromRepo("sounds");
        _root = _assets.Root;
        File.WriteAllText(Path.Combine(_root, "levels", "Crowd.json"), Scene(Npcs));
        _engine = new Engine(new EngineOptions { AssetRoot = _root, ComponentAssemblies = [typeof(NpcController).Assembly] });
        _engine.Scenes.LoadScene("Crowd");
        _creature = _engine.FindFirst<PlayerController>()!;
        for (int i = 0; i < 90; i++)
        {
            Frame();
        }

        // Every gunner has fired its first shot; from now on the waits outlast the run.
        FieldInfo first = typeof(NpcController).GetField("_firstAttackCooldown", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var npcs = new List<NpcController>();
        _engine.FindAll(npcs);
        foreach (NpcController npc in npcs)
        {
            first.SetValue(npc, 1e9f);
        }

        _engine.FindAll(_shots);
        foreach (BaseProjectile shot in _shots)
        {
            _muzzles.Add(shot.Node.Position);
        }

        if (_shots.Count < Math.Min(Npcs, 150) / 2)
        {
            throw new InvalidOperationException($"only {_shots.Count} of {Npcs} gunners fired before the measured frames");
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>One engine frame of the crowd.</summary>
    [Benchmark]
    public void CrowdFrame() => Frame();

    private void Frame()
    {
        // The creature walks a circle of radius 4.5 once every 12 s, in and out of the inner ring.
        _frame++;
        float a = _frame * Dt * MathF.Tau / 12f;
        _creature.Node.Position = new Vec3(4.5f * MathF.Cos(a), 0f, 4.5f * MathF.Sin(a));

        // Bullets that have flown 20 units start again from their muzzles, so the flight never runs dry.
        if (_frame % 1200 == 0)
        {
            for (int i = 0; i < _shots.Count; i++)
            {
                if (_shots[i].IsAlive())
                {
                    _shots[i].Node.Position = _muzzles[i];
                }
            }
        }

        _engine.RunFrame(Dt);
    }

    // Gunners on rings of radius 5, 6, 7 … 1.3 units apart, facing the middle. They see past one another
    // (their sight layers leave out the NPCs), so every gunner within reach of the creature sees it; the
    // outer rings of the larger crowd lie beyond the search radius and find nothing until it comes by.
    private static string Scene(int npcs)
    {
        var sb = new StringBuilder();
        sb.Append("""
            { "templates": { "BenchBullet": { "name": "BenchBullet", "tag": "Projectile", "layer": "Projectile", "components": {
                "PhysicsBody": { "motion": "Kinematic", "useGravity": false },
                "SphereCollider": { "radius": 0.12, "isTrigger": true },
                "BaseProjectile": { "rb": ".", "bulletSpeed": 1, "_destroyOnHit": false } } } },
              "objects": [
              { "template": "GameManager" },
              { "name": "Level", "components": { "LevelController": {} } },
              { "name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": { "BoxCollider": { "size": [60, 0.2, 60] } } },
              { "name": "Creature", "template": "Creature", "components": { "Hittable": { "_maxHealth": 3, "_isInvulnerable": true } } }
            """);
        int placed = 0;
        for (int ring = 0; placed < npcs; ring++)
        {
            float r = 5f + ring;
            int count = (int)(MathF.Tau * r / 1.3f);
            for (int k = 0; k < count && placed < npcs; k++, placed++)
            {
                float a = MathF.Tau * k / count;
                float x = r * MathF.Cos(a);
                float z = r * MathF.Sin(a);
                float yaw = (MathF.Atan2(-x, -z) * 180f / MathF.PI) + 360f;
                sb.Append(CultureInfo.InvariantCulture, $$"""
                    , { "name": "Gunner {{placed}}", "template": "NpcGunner", "position": [{{x}}, 0, {{z}}], "rotation": [0, {{yaw}}, 0],
                        "components": { "NpcController": { "projectileTemplate": "BenchBullet", "_cooldown": [1000000000], "_spotAttackDelay": 0.3, "_sightLayer": ["Player", "Wall"] } } }
                    """);
            }
        }

        sb.Append("] }");
        return sb.ToString();
    }
}
