using System.Text.Json;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Navigation;

/// <summary>
/// The engine's navigation: bakes the nav mesh of the loaded scenes when a scene loads, from every
/// live <see cref="INavSource"/> (colliders) on the walkable layer and the obstacle layers, and
/// answers path and point queries. One mesh is baked per agent radius, on first use. Settings come
/// from the optional "navigation" section of project.json:
/// <c>{"walkableLayer": "Ground", "obstacleLayers": ["Wall"], "agentRadius": 0.5, "agentHeight": 2}</c>
/// (by default the walkable layer is "Ground" and every other layer holds obstacles). Sources on
/// objects that carry a <see cref="NavAgent"/> (characters) are never baked. Main thread only.
/// </summary>
public sealed class NavWorld : EngineSystem
{
    /// <summary>Name of the walkable layer when project.json does not name one.</summary>
    public const string DefaultWalkableLayer = "Ground";

    private const string Section = "navigation";

    private readonly List<(float Radius, NavMesh Mesh)> _meshes = [];
    private readonly List<NavAgent> _agents = [];
    private readonly List<INavSource> _sources = [];
    private readonly List<Vec2> _footprint = [];
    private readonly List<NavAgent> _sceneAgents = [];
    private NavBakeInput _input = new();
    private NavBakeSettings _settings = new();
    private Scene? _bakedScene;
    private bool _baked;
    private bool _bakedFromInput;

    /// <summary>Name of the layer whose colliders' tops are walkable.</summary>
    public string WalkableLayerName { get; private set; } = DefaultWalkableLayer;

    /// <summary>Index of the walkable layer; −1 when project.json has no layer of that name (nothing is walkable).</summary>
    public int WalkableLayer { get; private set; } = -1;

    /// <summary>Layers whose non-trigger colliders are obstacles.</summary>
    public LayerBits ObstacleLayers { get; private set; } = LayerBits.All;

    /// <summary>Bake settings; the agent radius here is that of <see cref="Mesh"/>. Setting them re-bakes the current input.</summary>
    public NavBakeSettings BakeSettings
    {
        get => _settings;
        set
        {
            _settings = value;
            Invalidate();
        }
    }

    /// <summary>The mesh for agents of the default radius.</summary>
    public NavMesh Mesh => GetMesh(_settings.AgentRadius);

    /// <summary>Enabled agents, in the order they were enabled.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Number of bakes so far; agents re-place themselves when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The mesh for agents of <paramref name="agentRadius"/> world units, baked on first use.</summary>
    public NavMesh GetMesh(float agentRadius)
    {
        if (!_baked)
        {
            // Asked before any scene load was seen (the world was created after it): bake what is loaded.
            BakeScene();
        }

        for (int i = 0; i < _meshes.Count; i++)
        {
            if (MathF.Abs(_meshes[i].Radius - agentRadius) < 1e-3f)
            {
                return _meshes[i].Mesh;
            }
        }

        NavMesh mesh = NavMeshBaker.Bake(_input, _settings with { AgentRadius = agentRadius });
        _meshes.Add((agentRadius, mesh));
        return mesh;
    }

    /// <summary>
    /// Path from <paramref name="from"/> to <paramref name="to"/> on the default-radius mesh; see
    /// <see cref="NavMesh.CalculatePath(Vec3, Vec3, NavPath)"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vec3 from, Vec3 to, NavPath path) => Mesh.CalculatePath(from, to, path);

    /// <summary>Bakes from <paramref name="input"/> instead of the scene (tools and tests); the input is kept for later radii.</summary>
    public void Bake(NavBakeInput input)
    {
        _input = input;
        _bakedScene = null;
        _bakedFromInput = true;
        _baked = true;
        Invalidate();
    }

    /// <summary>Gathers the sources of the loaded scenes and bakes them, as the mesh of <paramref name="scene"/> (the active scene by default).</summary>
    public void BakeScene(Scene? scene = null)
    {
        var input = new NavBakeInput();
        _sources.Clear();
        Engine.FindAll(_sources);
        foreach (INavSource source in _sources)
        {
            if (source is Component c && c.GetComponentInParent<NavAgent>() is not null)
            {
                continue; // characters move; they never carve the mesh
            }

            int layer = source.NavLayer;
            bool walkable = layer == WalkableLayer;
            if (!walkable && !ObstacleLayers.Contains(layer))
            {
                continue;
            }

            _footprint.Clear();
            if (!source.GetNavShape(_footprint, out float bottom, out float top, out bool flatTop) || _footprint.Count < 3)
            {
                continue;
            }

            Vec2[] outline = _footprint.ToArray();
            input.Obstacles.Add(new NavObstacle(outline, bottom, top));
            if (walkable && flatTop)
            {
                input.Surfaces.Add(new NavSurface(outline, top));
            }
        }

        _sources.Clear();
        _input = input;
        _bakedScene = scene ?? Engine.Scenes.ActiveScene;
        _bakedFromInput = false;
        _baked = true;
        Invalidate();
        BakeAgentRadii(_bakedScene);
    }

    // An agent enabled later in the level (the creature's, once it lands) would bake the mesh for its radius
    // in the middle of play: the radii of every agent in the scene, enabled or not, are baked while it loads.
    private void BakeAgentRadii(Scene scene)
    {
        _sceneAgents.Clear();
        IReadOnlyList<GameObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_sceneAgents, includeInactive: true);
        }

        for (int i = 0; i < _sceneAgents.Count; i++)
        {
            GetMesh(_sceneAgents[i].Radius);
        }

        _sceneAgents.Clear();
    }

    /// <summary>
    /// Whether the current mesh belongs to the scene of <paramref name="gameObject"/>: false before the
    /// first bake and while a newly loaded scene is being built, so agents enabled then wait for its mesh.
    /// </summary>
    internal bool IsBakedFor(GameObject gameObject) =>
        _bakedFromInput || (_baked && (gameObject.Scene is null || gameObject.Scene == _bakedScene || gameObject.IsKeptAcrossLoads));

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavAgent agent) => _agents.Remove(agent);

    /// <inheritdoc/>
    protected internal override void Initialize()
    {
        ProjectSettings project = Engine.Assets.Project;
        string walkable = DefaultWalkableLayer;
        string[]? obstacles = null;
        var settings = new NavBakeSettings();
        if (project.TryGetSection(Section, out JsonElement section))
        {
            ReadSection(section, ref walkable, ref obstacles, ref settings);
        }

        WalkableLayerName = walkable;
        WalkableLayer = project.LayerIndex(walkable);
        if (WalkableLayer < 0 && walkable != DefaultWalkableLayer)
        {
            throw Problem("walkableLayer", $"'{walkable}' is not a layer of project.json");
        }

        if (obstacles is null)
        {
            ObstacleLayers = WalkableLayer >= 0 ? ~LayerBits.Of(WalkableLayer) : LayerBits.All;
        }
        else
        {
            LayerBits bits = LayerBits.None;
            foreach (string name in obstacles)
            {
                int index = project.LayerIndex(name);
                bits = index >= 0 ? bits.With(index) : throw Problem("obstacleLayers", $"'{name}' is not a layer of project.json");
            }

            ObstacleLayers = bits;
        }

        _settings = settings;
    }

    /// <inheritdoc/>
    protected internal override void OnSceneLoaded(Scene scene) => BakeScene(scene);

    private void Invalidate()
    {
        _meshes.Clear();
        Version++;
    }

    private static void ReadSection(JsonElement section, ref string walkable, ref string[]? obstacles, ref NavBakeSettings settings)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw Problem(null, "expected an object such as {\"walkableLayer\": \"Ground\"}");
        }

        foreach (JsonProperty p in section.EnumerateObject())
        {
            switch (p.Name)
            {
                case "walkableLayer":
                    walkable = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Problem(p.Name, "expected a layer name");
                    break;
                case "obstacleLayers":
                    if (p.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw Problem(p.Name, "expected an array of layer names");
                    }

                    obstacles = [.. p.Value.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Problem(p.Name, "expected layer names (strings)"))];
                    break;
                case "agentRadius":
                    settings = settings with { AgentRadius = PositiveNumber(p) };
                    break;
                case "agentHeight":
                    settings = settings with { AgentHeight = PositiveNumber(p) };
                    break;
                default:
                    throw Problem(p.Name, "is not a navigation setting (walkableLayer, obstacleLayers, agentRadius, agentHeight)");
            }
        }
    }

    private static float PositiveNumber(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.GetSingle() >= 0f
            ? p.Value.GetSingle()
            : throw Problem(p.Name, "expected a number of world units, 0 or more");

    private static SceneDataException Problem(string? field, string problem) =>
        new("project.json", null, field is null ? Section : $"{Section}.{field}", problem);
}
