using Hopjack.Game.Core;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// The game tests' one way to a running engine: a fresh headless engine over a throw-away asset folder (the
/// project's settings and templates, what <see cref="WorldOptions.Copy"/> names, and scenes written by the
/// test) or over a folder played as it is, with scripted touches, in-memory analytics and the sounds played
/// logged with their frame. Frames are 1/60 s. Loads finish in the frame that started them unless the
/// options say otherwise. Scene presets (<see cref="NpcScenes"/>, <see cref="CameraScene"/>,
/// <c>PlayerWorld</c>, <c>ShippedLevels</c>) lay their levels on one of these.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TempAssets? _assets;
    private readonly bool _loadsInTheBackground;
    private int _scenes;

    public GameWorld()
        : this(new WorldOptions())
    {
    }

    public GameWorld(WorldOptions options)
    {
        if (options.AssetRoot is null)
        {
            _assets = new TempAssets().CopyFromRepo("templates");
            foreach (string relative in options.Copy)
            {
                _assets.CopyFromRepo(relative);
            }
        }
        else if (options.Copy.Length > 0)
        {
            throw new ArgumentException("files are copied into a throw-away folder, not into one played as it is", nameof(options));
        }

        _loadsInTheBackground = options.LoadsInTheBackground;
        Touches = options.Touches ?? new ScriptedTouchSource();
        Analytics = new MemoryAnalytics();
        Sounds = new SoundLog(() => Engine!.Time.FrameCount);
        Engine = new Engine(new EngineOptions
        {
            AssetRoot = options.AssetRoot ?? _assets!.Root,
            ComponentAssemblies = options.TestComponents ? [typeof(GameManager).Assembly, typeof(GameWorld).Assembly] : [typeof(GameManager).Assembly],
            TouchSource = Touches,
            Analytics = Analytics,
            Sound = Sounds,
            DataFolder = options.DataFolder,
            Log = options.Log,
            RethrowHookExceptions = options.RethrowHookExceptions,
            FinishLoadsInTheirFrame = !options.LoadsInTheBackground,
        });
    }

    public Engine Engine { get; }

    public ITouchSource Touches { get; }

    /// <summary>The scripted finger (the default touch source).</summary>
    public ScriptedTouchSource Touch => Touches as ScriptedTouchSource ?? throw new InvalidOperationException("this world is played by another touch source");

    public MemoryAnalytics Analytics { get; }

    public SoundLog Sounds { get; }

    public LevelLoader Loader => LevelLoader.Instance ?? throw new InvalidOperationException("no level loader");

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    private string Writable => _assets?.Root ?? throw new InvalidOperationException("this world plays an asset folder as it is; write into a throw-away one");

    /// <summary>Writes a scene of the given objects (JSON object texts) and loads it now.</summary>
    public Scene Load(params string[] objects)
    {
        string name = $"Scene{++_scenes}";
        WriteScene(name, objects);
        return Engine.Scenes.LoadScene(name);
    }

    /// <summary>Writes the level list.</summary>
    public void WriteLevelList(params string[] names) =>
        WriteRaw("LevelsHolder", $$"""{ "asset": "LevelsHolder", "fields": { "Levels": [{{string.Join(", ", names.Select(n => $"\"{n}\""))}}] } }""");

    /// <summary>Writes a scene of the given objects (JSON object texts) under <paramref name="name"/>.</summary>
    public void WriteScene(string name, params string[] objects) =>
        WriteRaw(name, $"{{ \"objects\": [ {string.Join(",\n", objects)} ] }}");

    /// <summary>Writes a file under levels/ as it is (a broken level, for instance).</summary>
    public void WriteRaw(string name, string text) => File.WriteAllText(Path.Combine(Writable, "levels", name + ".json"), text);

    /// <summary>Writes a file under templates/ as it is.</summary>
    public void WriteTemplate(string relative, string text)
    {
        string path = Path.Combine(Writable, "templates", relative + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Loads the loader scene as the game does at launch.</summary>
    public void Launch() => Engine.Scenes.LoadScene(LevelLoader.LoaderSceneName);

    public void Frames(int n) => Engine.RunFrames(n, Dt);

    public void Advance(float seconds) => Engine.Advance(seconds, Dt);

    /// <summary>Runs frames until no scene load is under way. Returns the frames run.</summary>
    public int RunUntilLoaded(int maxFrames = 200_000)
    {
        int frames = 0;
        while (Engine.Scenes.IsLoading)
        {
            if (++frames > maxFrames)
            {
                throw new InvalidOperationException("the scene load did not finish");
            }

            Frame();
        }

        return frames;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 200_000)
    {
        for (int frames = 0; !done(); frames++)
        {
            if (frames > maxFrames)
            {
                throw new InvalidOperationException("the condition never held");
            }

            Frame();
        }
    }

    // One frame of a run waiting on a load. A load in the background is parsed on a worker thread, which
    // this thread, spinning through empty frames, lets run.
    private void Frame()
    {
        Engine.RunFrame(Dt);
        if (_loadsInTheBackground)
        {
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

    /// <summary>The object at a '/'-separated path from a root of the active scene or of the kept-across-loads scene.</summary>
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
        _assets?.Dispose();
    }

    /// <summary>The sounds played, as "FRAME NAME".</summary>
    internal sealed class SoundLog(Func<int> frame) : ISoundPlayer
    {
        public List<string> Played { get; } = [];

        public void Play(string sound, float volume) => Played.Add($"{frame()} {sound}");
    }
}
