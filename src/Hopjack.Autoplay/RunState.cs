using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Autoplay;

/// <summary>
/// A fingerprint of a run at one moment, to tell whether two runs ended the same: the active scene, the game
/// state, and every object of the active and the kept scenes with its place, rotation, activity, body and
/// agent velocity and health, hashed bit for bit.
/// </summary>
public static class RunState
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The hash of <paramref name="engine"/>'s state now.</summary>
    public static ulong Hash(Engine engine)
    {
        ulong h = Offset;
        Scene scene = engine.Scenes.ActiveScene;
        h = Mix(h, scene.Name);
        h = Mix(h, (uint)GameManager.CurrentGameState);
        h = Mix(h, (uint)engine.Time.FrameCount);
        h = HashScene(scene, h);
        return HashScene(engine.Scenes.KeptScene, h);
    }

    /// <summary>
    /// One line about the run now: frame, scene, game state, the creature's place and health, the NPCs left
    /// (each with its place, state and health) and the hash.
    /// </summary>
    public static string Describe(Engine engine)
    {
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"frame={engine.Time.FrameCount} scene={engine.Scenes.ActiveScene.Name} state={GameManager.CurrentGameState}");
        if (LevelController.Player is { } player)
        {
            Vec3 p = player.Node.Position;
            line.Append(CultureInfo.InvariantCulture, $" creature=({p.X:0.###},{p.Y:0.###},{p.Z:0.###}) health={player.Hittable?.CurrentHealth}");
        }

        var npcs = new List<NpcController>();
        engine.FindAll(npcs);
        line.Append(CultureInfo.InvariantCulture, $" npcs={npcs.Count}");
        line.Append(CultureInfo.InvariantCulture, $" hash={Hash(engine):x16}");
        return line.ToString();
    }

    private static ulong HashScene(Scene scene, ulong h)
    {
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            h = HashObject(roots[i], h);
        }

        return h;
    }

    private static ulong HashObject(GameObject go, ulong h)
    {
        if (!go.IsAlive())
        {
            return h;
        }

        h = Mix(h, go.Name);
        h = Mix(h, go.ActiveSelf ? 1u : 0u);
        SceneNode n = go.Node;
        h = Mix(h, n.LocalPosition);
        h = Mix(Mix(Mix(Mix(h, n.LocalRotation.X), n.LocalRotation.Y), n.LocalRotation.Z), n.LocalRotation.W);
        if (go.GetComponent<PhysicsBody>() is { } body)
        {
            h = Mix(h, body.Velocity);
        }

        if (go.GetComponent<NavAgent>() is { } agent)
        {
            h = Mix(h, agent.Velocity);
        }

        if (go.GetComponent<Hittable>() is { } health)
        {
            h = Mix(Mix(h, (uint)health.CurrentHealth), (uint)health.CurrentHealthState);
        }

        for (int i = 0; i < n.ChildCount; i++)
        {
            h = HashObject(n.GetChild(i).GameObject, h);
        }

        return h;
    }

    private static ulong Mix(ulong h, Vec3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    private static ulong Mix(ulong h, float v) => Mix(h, BitConverter.SingleToUInt32Bits(v));

    private static ulong Mix(ulong h, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            h = Mix(h, s[i]);
        }

        return h;
    }

    private static ulong Mix(ulong h, uint v) => (h ^ v) * Prime;
}
