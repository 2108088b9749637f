using System.Text.Json;
using Hopjack.Game.Core;
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// For level designers (<c>--watch</c>): reloads the running level when its scene file, or a template
/// or material it names, changes on disk. The view stays where it was: the creature keeps its place
/// (unless the save moved its start), the cameras of the new scene start from the poses the old ones
/// had and glide on from there, and their confiners hold the same bounds at once. A save that cannot
/// be loaded leaves the running level as it is and keeps its one-line error in <see cref="Problem"/>
/// (shown on screen) until a good save or another level replaces it.
/// </summary>
/// <remarks>
/// Files are compared by size and write time every <see cref="PollSeconds"/> of real time, and a
/// change is loaded once the file has held still for one more look (an editor that writes in two
/// steps is not caught halfway): a save shows within about a third of a second. Frames without a look
/// allocate nothing, and a look that finds nothing changed allocates nothing either. Main thread only,
/// between frames.
/// </remarks>
internal sealed class LevelWatcher
{
    /// <summary>Real seconds between two looks at the files.</summary>
    public const double PollSeconds = 0.15;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Engine _engine;
    private readonly TextWriter _error;
    private readonly List<WatchedFile> _files = [];
    private readonly HashSet<string> _named = new(StringComparer.Ordinal);
    private readonly List<(string Path, Vec3 Position, Quat Rotation)> _cameraPoses = [];
    private readonly List<(string Path, Vec3 Position, Quat Rotation)> _brainViews = [];
    private readonly List<(string Camera, string Volume)> _confinerVolumes = [];
    // The follow bodies as the level was built, and how far the game has moved their offsets since
    // (the look-ahead along the stick): a reload carries the shift over onto the offsets of the file.
    private readonly List<(FollowBody Body, Vec3 Built)> _builtOffsets = [];
    private readonly List<(string Path, Vec3 Shift)> _offsetShifts = [];
    private readonly Func<Scene> _loadWatched;
    private Scene? _watched;
    private bool _settling;
    private bool _restoreCameras;
    private double _sinceLook;
    // Where the file placed the creature when the level was last built: a save that moves it starts
    // the creature there, one that leaves it alone keeps the creature where it is.
    private Vec3? _creatureStart;

    public LevelWatcher(Engine engine, TextWriter error)
    {
        _engine = engine;
        _error = error;
        _loadWatched = () => _engine.Scenes.LoadScene(_watched!.Name);
        engine.Scenes.ActiveSceneChanged.Subscribe((_, scene) => NoteBuilt(scene));
        NoteBuilt(engine.Scenes.ActiveScene);
    }

    /// <summary>Why the last save of the watched level could not be loaded; null when it loaded.</summary>
    public string? Problem { get; private set; }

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
    /// Looks at the files now: a level the game moved to is watched from here on; a changed file is
    /// noted, and loaded at the next look that finds everything still. Returns true when a new version
    /// of the level replaced the old one.
    /// </summary>
    public bool LookNow()
    {
        if (_engine.Scenes.IsLoading)
        {
            // The game is on its way to another level; watch that one once it is there.
            return false;
        }

        Scene active = _engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, _watched))
        {
            Watch(active);
            Problem = null;
            return false;
        }

        if (RefreshStamps())
        {
            _settling = true;
            return false;
        }

        if (!_settling)
        {
            return false;
        }

        _settling = false;
        return Reload(active);
    }

    /// <summary>
    /// Call in the render step: in the first frame of a reloaded level it puts the cameras back where
    /// the old level's cameras were, after they placed themselves for the new level, so that the frame
    /// drawn and the ones after it go on from the old view.
    /// </summary>
    public void BeforeRender()
    {
        if (!_restoreCameras)
        {
            return;
        }

        _restoreCameras = false;
        Scene scene = _engine.Scenes.ActiveScene;
        foreach ((string path, Vec3 position, Quat rotation) in _cameraPoses)
        {
            Find(scene, path)?.SetPositionAndRotation(position, rotation);
        }

        // The camera a brain shows now may not be the one it showed before the save (a possession, an
        // aim): it starts from the view that was on screen.
        foreach ((string path, Vec3 position, Quat rotation) in _brainViews)
        {
            if (Find(scene, path) is { } node && node.GameObject.GetComponent<CameraBrain>() is { } brain && brain.IsAlive())
            {
                node.SetPositionAndRotation(position, rotation);
                brain.ActiveCamera?.Node.SetPositionAndRotation(position, rotation);
            }
        }

        // After the level's own start, which reads the offsets of the file as its base.
        foreach ((string path, Vec3 shift) in _offsetShifts)
        {
            if (Find(scene, path)?.GameObject.GetComponent<FollowBody>() is { } body && body.IsAlive())
            {
                body.FollowOffset += shift;
            }
        }
    }

    private void NoteBuilt(Scene scene)
    {
        _creatureStart = Creature(scene)?.Node.Position;
        _builtOffsets.Clear();
        var bodies = new List<FollowBody>();
        foreach (GameObject root in scene.Roots)
        {
            root.GetComponentsInChildren(bodies, includeInactive: true);
        }

        foreach (FollowBody body in bodies)
        {
            _builtOffsets.Add((body, body.FollowOffset));
        }
    }

    private bool Reload(Scene active)
    {
        SceneNode? creature = Creature(active)?.Node;
        (Vec3 Position, Quat Rotation)? creaturePose = creature is null ? null : (creature.Position, creature.Rotation);
        Vec3? startBefore = _creatureStart;
        KeepView(active);
        try
        {
            Scene reloaded = _engine.Assets.RereadingTemplates(_loadWatched);
            Watch(reloaded);
            Problem = null;
            if (creaturePose is { } pose && startBefore is { } start && Creature(reloaded) is { } again
                && Vec3.DistanceSquared(again.Node.Position, start) < 1e-8f)
            {
                // Placed before anything of the new level starts, as if the file had put it there.
                again.Node.SetPositionAndRotation(pose.Position, pose.Rotation);
            }

            BindConfiners(reloaded);
            _restoreCameras = true;
            return true;
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            // The running level stays; the broken save is not tried again until it changes once more.
            // What the broken file names is watched from now on, so a fix in a template is seen too.
            Watch(active);
            Problem = e.Message.ReplaceLineEndings(" ").Trim();
            _error.WriteLine("hopjack: " + Problem);
            return false;
        }
    }

    private void Watch(Scene scene)
    {
        _watched = scene;
        _settling = false;
        _files.Clear();
        _named.Clear();
        string sceneFile = _engine.Assets.PathOf("levels", scene.Name, "level");
        _files.Add(new WatchedFile(sceneFile));
        AddNamedFiles(sceneFile, depth: 0);
    }

    /// <summary>
    /// Adds the templates and materials a file names. Any text of the file that is the name of a template
    /// or material file counts (a copy's template, a projectile or effect field), which may watch a file
    /// too many but never misses one the level is built from.
    /// </summary>
    private void AddNamedFiles(string file, int depth)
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
                if (!AssetLibrary.IsSafeName(name) || !_named.Add(name))
                {
                    continue;
                }

                foreach (string candidate in (string[])[_engine.Assets.PathOf("templates", name, "template"), _engine.Assets.PathOf("templates/materials", name, "material")])
                {
                    if (File.Exists(candidate))
                    {
                        _files.Add(new WatchedFile(candidate));
                        AddNamedFiles(candidate, depth + 1);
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

    /// <summary>Reads every stamp again; true when one differs from the last look.</summary>
    private bool RefreshStamps()
    {
        bool changed = false;
        for (int i = 0; i < _files.Count; i++)
        {
            changed |= _files[i].Refresh();
        }

        return changed;
    }

    private static GameObject? Creature(Scene scene)
    {
        foreach (GameObject root in scene.Roots)
        {
            if (root.CompareTag(LevelController.PlayerTag))
            {
                return root;
            }
        }

        return null;
    }

    /// <summary>Notes the poses of the cameras, the views the brains show and the bounds that confine them.</summary>
    private void KeepView(Scene scene)
    {
        _cameraPoses.Clear();
        _brainViews.Clear();
        _confinerVolumes.Clear();
        _offsetShifts.Clear();
        foreach (GameObject root in scene.Roots)
        {
            KeepView(root.Node);
        }

        foreach ((FollowBody body, Vec3 built) in _builtOffsets)
        {
            if (body.IsAlive() && body.FollowOffset != built)
            {
                _offsetShifts.Add((body.GameObject.Path, body.FollowOffset - built));
            }
        }
    }

    private void KeepView(SceneNode node)
    {
        GameObject go = node.GameObject;
        if (go.GetComponent<Camera>().IsAlive() || go.GetComponent<VirtualCamera>().IsAlive())
        {
            _cameraPoses.Add((go.Path, node.Position, node.Rotation));
        }

        if (go.GetComponent<CameraBrain>() is { } brain && brain.IsAlive() && brain.ActiveCamera is not null)
        {
            _brainViews.Add((go.Path, brain.Output.Position, brain.Output.Rotation));
        }

        if (go.GetComponent<CameraConfiner>() is { } confiner && confiner.IsAlive() && confiner.BoundingVolume is { } volume && volume.IsAlive())
        {
            _confinerVolumes.Add((go.Path, volume.GameObject.Path));
        }

        foreach (SceneNode child in node.Children)
        {
            KeepView(child);
        }
    }

    /// <summary>
    /// Gives the new level's confiners the bounds the old ones had (by the objects' paths), which the
    /// level would otherwise bind a moment after its start: the view stays inside them meanwhile.
    /// </summary>
    private void BindConfiners(Scene scene)
    {
        foreach ((string camera, string volume) in _confinerVolumes)
        {
            if (Find(scene, camera)?.GameObject.GetComponent<CameraConfiner>() is { } confiner && confiner.BoundingVolume is null
                && Find(scene, volume)?.GameObject.GetComponent<Collider>() is { } collider)
            {
                confiner.BoundingVolume = collider;
            }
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

    /// <summary>One file and its stamp at the last look; the file's information is read again in place.</summary>
    private sealed class WatchedFile
    {
        private readonly FileInfo _info;
        private long _length;
        private DateTime _written;

        public WatchedFile(string path)
        {
            _info = new FileInfo(path);
            Refresh();
        }

        /// <summary>Reads the stamp again; true when it differs from the one read before.</summary>
        public bool Refresh()
        {
            long length = -1;
            DateTime written = default;
            try
            {
                _info.Refresh();
                if (_info.Exists)
                {
                    length = _info.Length;
                    written = _info.LastWriteTimeUtc;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Being replaced or locked by the editor: counts as missing until the next look.
            }

            bool changed = length != _length || written != _written;
            _length = length;
            _written = written;
            return changed;
        }
    }
}
