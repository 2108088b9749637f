using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// A headless engine over a temporary asset folder that holds the shipped loader scene and templates, a
/// level list and named level scenes written by the test, with in-memory analytics and settings (kept in
/// <c>settings.json</c> of a data folder when one is given, so that a second world can play on from it).
/// Frames are 1/60 s; the sounds played are logged with their frame.
/// </summary>
internal sealed class FlowWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TempAssets _assets = new TempAssets()
        .CopyFromRepo("templates").CopyFromRepo("sounds").CopyFromRepo($"levels/{LevelLoader.LoaderSceneName}.json");

    public FlowWorld(string? dataFolder = null)
    {
        Touch = new ScriptedTouchSource();
        Analytics = new MemoryAnalytics();
        Sounds = new SoundLog(() => Engine!.Time.FrameCount);
        Engine = new Engine(new EngineOptions
        {
            AssetRoot = _assets.Root,
            ComponentAssemblies = [typeof(GameManager).Assembly, typeof(FlowWorld).Assembly],
            TouchSource = Touch,
            Analytics = Analytics,
            Sound = Sounds,
            DataFolder = dataFolder,
            RethrowHookExceptions = true,
        });
    }

    public Engine Engine { get; }

    public ScriptedTouchSource Touch { get; }

    public MemoryAnalytics Analytics { get; }

    public SoundLog Sounds { get; }

    public LevelLoader Loader => LevelLoader.Instance ?? throw new InvalidOperationException("no level loader");

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    /// <summary>Writes the level list.</summary>
    public void WriteLevelList(params string[] names) =>
        _assets.Level("LevelsHolder", $$"""{ "asset": "LevelsHolder", "fields": { "Levels": [{{string.Join(", ", names.Select(n => $"\"{n}\""))}}] } }""");

    /// <summary>Writes a scene of the given objects (JSON object texts) under <paramref name="name"/>.</summary>
    public void WriteScene(string name, params string[] objects) =>
        _assets.Level(name, $"{{ \"objects\": [ {string.Join(",\n", objects)} ] }}");

    /// <summary>Writes a file under levels/ as it is (a broken level, for instance).</summary>
    public void WriteRaw(string name, string text) => _assets.Level(name, text);

    /// <summary>Loads the loader scene as the game does at launch.</summary>
    public void Launch() => Engine.Scenes.LoadScene(LevelLoader.LoaderSceneName);

    public void Frames(int n) => Engine.RunFrames(n, Dt);

    public void Advance(float seconds) => Engine.Advance(seconds, Dt);

    /// <summary>
    /// Runs frames until no scene load is under way (a load's file is parsed off the main thread and swapped
    /// in at the end of the frame in which the parse is done). Returns the frames run.
    /// </summary>
    public int RunUntilLoaded(int maxFrames = 200_000)
    {
        int frames = 0;
        while (Engine.Scenes.IsLoading)
        {
            if (++frames > maxFrames)
            {
                throw new InvalidOperationException("the scene load did not finish");
            }

            Engine.RunFrame(Dt);
            Thread.Yield();
        }

        return frames;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, letting loads finish in between.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 200_000)
    {
        for (int frames = 0; !done(); frames++)
        {
            if (frames > maxFrames)
            {
                throw new InvalidOperationException("the condition never held");
            }

            Engine.RunFrame(Dt);
            Thread.Yield();
        }
    }

    /// <summary>Taps the middle of the UI element at <paramref name="path"/> where it shows on the screen.</summary>
    public void Tap(string path) => Tap(Get<UIRect>(path));

    /// <summary>Taps the middle of <paramref name="element"/> where it shows on the screen.</summary>
    public void Tap(UIRect element)
    {
        Touch.Press(element.ScreenRect.Center);
        Frames(1);
        Touch.Release();
        Frames(1);
    }

    public GameObject Find(string path)
    {
        string[] parts = path.Split('/', 2);
        Scene[] scenes = [Engine.Scenes.ActiveScene, Engine.Scenes.KeptScene];
        foreach (Scene scene in scenes)
        {
            GameObject? root = scene.Roots.FirstOrDefault(r => r.Name == parts[0]);
            GameObject? found = parts.Length == 1 ? root : root?.Node.Find(parts[1])?.GameObject;
            if (found is not null)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"no object '{path}'");
    }

    public T Get<T>(string path)
        where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    public void Dispose()
    {
        Engine.Dispose();
        _assets.Dispose();
    }

    /// <summary>The sounds played, as "FRAME NAME".</summary>
    internal sealed class SoundLog(Func<int> frame) : ISoundPlayer
    {
        public List<string> Played { get; } = [];

        public void Play(string sound, float volume) => Played.Add($"{frame()} {sound}");
    }
}
