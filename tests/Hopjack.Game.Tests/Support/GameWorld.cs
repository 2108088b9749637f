using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// A fresh headless engine over a temporary asset folder (the project's settings and templates plus scenes
/// written by the test), with scripted touches and in-memory analytics. Frames are 1/60 s.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly TempAssets _assets;
    private readonly string _root;
    private int _scenes;

    public GameWorld()
    {
        _assets = new TempAssets().CopyFromRepo("templates");
        _root = _assets.Root;
        Touch = new ScriptedTouchSource();
        Analytics = new MemoryAnalytics();
        Engine = new Engine(new EngineOptions
        {
            AssetRoot = _root,
            ComponentAssemblies = [typeof(GameManager).Assembly, typeof(GameWorld).Assembly],
            TouchSource = Touch,
            Analytics = Analytics,
            RethrowHookExceptions = true,
        });
    }

    public Engine Engine { get; }

    public ScriptedTouchSource Touch { get; }

    public MemoryAnalytics Analytics { get; }

    /// <summary>Writes a scene of the given objects (JSON object texts) and loads it now.</summary>
    public Scene Load(params string[] objects)
    {
        string name = $"Scene{++_scenes}";
        File.WriteAllText(Path.Combine(_root, "levels", name + ".json"), $"{{ \"objects\": [ {string.Join(",\n", objects)} ] }}");
        return Engine.Scenes.LoadScene(name);
    }

    /// <summary>The object at a '/'-separated path from a root of the active scene.</summary>
    public GameObject Find(string path)
    {
        string[] parts = path.Split('/', 2);
        GameObject? root = Engine.Scenes.ActiveScene.Roots.FirstOrDefault(r => r.Name == parts[0]);
        GameObject? found = parts.Length == 1 ? root : root?.Node.Find(parts[1])?.GameObject;
        return found ?? throw new InvalidOperationException($"no object '{path}'");
    }

    public T Get<T>(string path)
        where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    public void Frames(int n) => Engine.RunFrames(n);

    public void Dispose()
    {
        Engine.Dispose();
        _assets.Dispose();
    }
}
