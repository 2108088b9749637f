using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Loads scenes by name from assets/levels, one at a time: a new scene replaces the loaded one, and
/// only objects kept across loads survive. Main thread only, except the parsing of asynchronous loads.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<SceneLoad> _loads = [];

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
    }

    /// <summary>The scene new objects join and levels run in.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects kept across loads.</summary>
    public Scene KeptScene { get; } = new("KeptAcrossLoads", kept: true);

    /// <summary>Fired after a new scene became active, with the previous and the new scene.</summary>
    public Callback<Scene, Scene> ActiveSceneChanged { get; } = new();

    /// <summary>
    /// Fired when an asynchronous load fails, after its own <see cref="SceneLoad.Finished"/>, with the
    /// load (its <see cref="SceneLoad.Error"/> says why). The running scene is as it was.
    /// </summary>
    public Callback<SceneLoad> LoadFailed { get; } = new();

    /// <summary>True while an asynchronous load is under way.</summary>
    public bool IsLoading => _loads.Count > 0;

    /// <summary>Loads, builds and activates a scene now; a bad file throws and changes nothing.</summary>
    public Scene LoadScene(string name)
    {
        ParsedScene parsed = Parse(_engine.Assets, name);
        return Activate(parsed);
    }

    /// <summary>
    /// Starts loading a scene: parsing runs off the main thread; the scene replaces the loaded one at
    /// the end of the frame in which parsing finished (with <see cref="EngineOptions.FinishLoadsInTheirFrame"/>,
    /// at the end of the frame in which the load started). An unsafe name fails at once (in the result).
    /// </summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        AssetLibrary assets = _engine.Assets;
        SceneLoad load;
        if (!AssetLibrary.IsSafeName(name))
        {
            load = new SceneLoad(name, Task.FromException<ParsedScene>(new SceneDataException("levels/", null, null, $"'{name}' is not a valid scene name: use a plain name (letters, digits, '_', '-'), no path")));
        }
        else
        {
            load = new SceneLoad(name, Task.Run(() => Parse(assets, name)));
        }

        _loads.Add(load);
        return load;
    }

    internal static ParsedScene Parse(AssetLibrary assets, string name)
    {
        string text = assets.ReadText("levels", name, "scene");
        (SceneDocumentInfo info, List<ObjectSpec> roots) = SceneFileParser.ParseScene(text, $"levels/{name}.json");
        if (info.Music is { } music && assets.FindMusicProblem(music) is { } problem)
        {
            throw new SceneDataException($"levels/{name}.json", null, "music", problem);
        }

        return new ParsedScene(name, info, roots);
    }

    /// <summary>Swaps in the loads whose parsing finished (end of frame).</summary>
    internal void CompleteLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            SceneLoad load = _loads[i];
            if (!load.Parse.IsCompleted)
            {
                if (!_engine.FinishLoadsInTheirFrame)
                {
                    continue;
                }

                // Repeatable runs: the frame that started the load waits for its parse.
                ((IAsyncResult)load.Parse).AsyncWaitHandle.WaitOne();
            }

            _loads.RemoveAt(i--);
            if (load.Parse.Exception?.InnerException is { } error)
            {
                load.Error = error as SceneDataException ?? new SceneDataException($"levels/{load.Name}.json", null, null, error.Message, error);
            }
            else
            {
                try
                {
                    load.Scene = Activate(load.Parse.GetAwaiter().GetResult());
                }
                catch (SceneDataException e)
                {
                    load.Error = e;
                }
            }

            load.IsDone = true;

            // The load is off the list and done before anyone hears of it: a listener may start
            // another load, or (the desktop host) end the run.
            load.Finished.Invoke(load);
            if (load.Error is not null)
            {
                LoadFailed.Invoke(load);
            }
        }
    }

    internal Scene Activate(ParsedScene parsed)
    {
        // Build first: a broken file throws here and the running scene is untouched.
        var builder = new SceneBuilder(_engine, _engine.Assets);
        List<GameObject> roots = builder.BuildScene(parsed.Info, parsed.Roots);
        Scene old = ActiveScene;
        _engine.BeginSettingsProbation();

        // Destruction hooks may destroy other roots at once, or create objects (which join the old
        // scene): empty the scene rather than walk a list that changes underfoot.
        while (old.Roots.Count > 0)
        {
            GameObject root = old.Roots[^1];
            _engine.DestroyImmediate(root);
            old.RemoveRoot(root);
        }

        // The old scene's pooled copies went with it: its pools go too, and the new scene fills its own.
        _engine.Pools.Drop();
        var scene = new Scene(parsed.Name) { Music = parsed.Info.Music };
        ActiveScene = scene;
        _engine.AttachRoots(roots, scene);

        // Copies the scene's data spawns during play (wired effects) are built now, not at their first use.
        IReadOnlyList<(Template Template, int Count)> wishes = builder.PoolWishes;
        for (int i = 0; i < wishes.Count; i++)
        {
            _engine.Prewarm(wishes[i].Template, wishes[i].Count);
        }

        _engine.NotifySceneLoaded(scene);
        // A scene without a music line is played without music.
        _engine.Sound.PlayMusic(scene.Music);
        ActiveSceneChanged.Invoke(old, scene);
        return scene;
    }

    internal void Keep(GameObject go)
    {
        if (go.Node.Parent is not null)
        {
            // Only whole trees can be kept: keep the root.
            Keep(go.Node.Root.GameObject);
            return;
        }

        go.Scene?.RemoveRoot(go);
        SetSceneRecursive(go, KeptScene);
        KeptScene.AddRoot(go);
    }

    internal void AddRoot(GameObject go, Scene scene)
    {
        SetSceneRecursive(go, scene);
        scene.AddRoot(go);
    }

    internal void OnParentChanged(GameObject go)
    {
        SceneNode? parent = go.Node.Parent;
        if (parent is null)
        {
            go.Scene?.AddRoot(go);
            return;
        }

        go.Scene?.RemoveRoot(go);
        if (parent.GameObject.Scene != go.Scene && parent.GameObject.Scene is { } s)
        {
            SetSceneRecursive(go, s);
        }
    }

    internal void OnDestroyed(GameObject go) => go.Scene?.RemoveRoot(go);

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (SceneNode c in go.Node.Children)
        {
            SetSceneRecursive(c.GameObject, scene);
        }
    }
}
