using System.Text.Json;
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// For level designers (<c>--watch</c>): reloads the running level when its scene file, or a template
/// or material it names, changes on disk. The view stays where it was: the cameras of the new scene
/// start from the poses the old ones had and glide on from there instead of cutting. A save that
/// cannot be loaded leaves the running level as it is and keeps its one-line error in
/// <see cref="Problem"/> (shown on screen) until a good save or another level replaces it. Files are
/// compared by size and write time a few times a second; main thread only, between frames.
/// </summary>
internal sealed class LevelWatcher(Engine engine, TextWriter error)
{
    /// <summary>Real seconds between two looks at the files.</summary>
    public const double PollSeconds = 0.25;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, (long Length, DateTime Written)> _stamps = new(StringComparer.Ordinal);
    private readonly List<(string Path, Vec3 Position, Quat Rotation)> _cameraPoses = [];
    private Scene? _watched;
    private bool _restoreCameras;
    private double _sinceLook;

    /// <summary>Why the last save of the watched level could not be loaded; null when it loaded.</summary>
    public string? Problem { get; private set; }

    /// <summary>The files the watched level is built from (its scene file first).</summary>
    public IEnumerable<string> WatchedFiles => _stamps.Keys;

    /// <summary>Counts real time and looks at the files every <see cref="PollSeconds"/>.</summary>
    public void Poll(double realSeconds)
    {
        _sinceLook += realSeconds;
        if (_sinceLook < PollSeconds)
        {
            return;
        }
        _sinceLook = 0;
        LookNow();
    }

    /// <summary>
    /// Looks at the files now: a level the game moved to is watched from here on; a changed file reloads
    /// the watched level. Returns true when a new version of the level replaced the old one.
    /// </summary>
    public bool LookNow()
    {
        if (engine.Scenes.IsLoading)
        {
            // The game is on its way to another level; watch that one once it is there.
            return false;
        }
        Scene active = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, _watched))
        {
            Watch(active);
            Problem = null;
            return false;
        }
        if (!Changed())
        {
            return false;
        }

        KeepCameraPoses(active);
        engine.Assets.ForgetTemplates();
        try
        {
            Scene reloaded = engine.Scenes.LoadScene(active.Name);
            Watch(reloaded);
            Problem = null;
            _restoreCameras = _cameraPoses.Count > 0;
            return true;
        }
        catch (SceneDataException e)
        {
            // The running level stays; the broken save is not tried again until it changes once more.
            Watch(active);
            Problem = e.Message.ReplaceLineEndings(" ").Trim();
            error.WriteLine("hopjack: " + Problem);
            return false;
        }
    }

    /// <summary>
    /// Call in the render step: in the first frame of a reloaded level it puts the cameras back where
    /// the old level's cameras were, after they placed themselves for the new level, so that the frame
    /// drawn and the ones after it start from the old view.
    /// </summary>
    public void BeforeRender()
    {
        if (!_restoreCameras)
        {
            return;
        }
        _restoreCameras = false;
        foreach ((string path, Vec3 position, Quat rotation) in _cameraPoses)
        {
            if (Find(engine.Scenes.ActiveScene, path) is { } node)
            {
                node.SetPositionAndRotation(position, rotation);
            }
        }
    }

    private void Watch(Scene scene)
    {
        _watched = scene;
        _stamps.Clear();
        string root = engine.Assets.Root;
        string sceneFile = Path.Combine(root, "levels", scene.Name + ".json");
        _stamps[sceneFile] = Stamp(sceneFile);
        AddNamedFiles(sceneFile, root, depth: 0);
    }

    /// <summary>
    /// Adds the templates and materials a file names. Any text of the file that is the name of a template
    /// or material file counts (a copy's template, a projectile or effect field), which may watch a file
    /// too many but never misses one the level is built from.
    /// </summary>
    private void AddNamedFiles(string file, string root, int depth)
    {
        if (depth > 16 || !TryRead(file, out JsonDocument? document))
        {
            return;
        }
        using (document)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            CollectStrings(document.RootElement, names);
            foreach (string name in names)
            {
                if (!AssetLibrary.IsSafeName(name))
                {
                    continue;
                }
                foreach (string candidate in (string[])[Path.Combine(root, "templates", name + ".json"), Path.Combine(root, "templates", "materials", name + ".json")])
                {
                    if (!_stamps.ContainsKey(candidate) && File.Exists(candidate))
                    {
                        _stamps[candidate] = Stamp(candidate);
                        AddNamedFiles(candidate, root, depth + 1);
                    }
                }
            }
        }
    }

    private static bool TryRead(string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out JsonDocument? document)
    {
        document = null;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(file), Lenient);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // A file that cannot be read yet is still watched itself; what it names is found once it reads.
            return false;
        }
    }

    private static void CollectStrings(JsonElement element, HashSet<string> names)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                names.Add(element.GetString()!);
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in element.EnumerateObject())
                {
                    CollectStrings(p.Value, names);
                }
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    CollectStrings(item, names);
                }
                break;
        }
    }

    private bool Changed()
    {
        foreach ((string file, (long, DateTime) stamp) in _stamps)
        {
            if (Stamp(file) != stamp)
            {
                return true;
            }
        }
        return false;
    }

    private static (long Length, DateTime Written) Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (-1, default);
        }
    }

    private void KeepCameraPoses(Scene scene)
    {
        _cameraPoses.Clear();
        foreach (GameObject root in scene.Roots)
        {
            KeepCameraPoses(root.Node);
        }
    }

    private void KeepCameraPoses(SceneNode node)
    {
        GameObject go = node.GameObject;
        if (go.GetComponent<Camera>().IsAlive() || go.GetComponent<VirtualCamera>().IsAlive())
        {
            _cameraPoses.Add((go.Path, node.Position, node.Rotation));
        }
        foreach (SceneNode child in node.Children)
        {
            KeepCameraPoses(child);
        }
    }

    private static SceneNode? Find(Scene scene, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        foreach (GameObject root in scene.Roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }
            SceneNode? node = slash < 0 ? root.Node : root.Node.Find(path[(slash + 1)..]);
            if (node is not null)
            {
                return node;
            }
        }
        return null;
    }
}
