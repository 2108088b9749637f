/*
 * Runs the navigation system inside a whole engine: levels are written as JSON to a temporary
 * asset folder, a scene is loaded, and the NavWorld taken from the engine is asked about the mesh
 * it baked. NavBox components in the JSON supply the shapes, and the object's layer decides
 * whether a shape is walkable or an obstacle. xUnit builds a new instance for each test case, so
 * the folder is not shared, and the engine is disposed before it.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Navigation;

public sealed class NavWorldSceneTests : IDisposable
{
    /// <summary>
    /// Box positions are centres, so tops lie at position plus half the height: the floor at -0.5 +
    /// 0.5 = 0, the platform at 0.5 + 0.5 = 1, the wall at 1.5 + 1.5 = 3. The assertions depend on
    /// these heights and on the order of the objects.
    /// </summary>
    private const string Level = """
    {
      "objects": [
        {"name": "Floor", "layer": "Ground", "position": [0, -0.5, 0], "components": {"NavBox": {"size": [20, 1, 20]}}},
        {"name": "Platform", "layer": "Ground", "position": [5, 0.5, 5], "components": {"NavBox": {"size": [4, 1, 4]}}},
        {"name": "Wall", "layer": "Wall", "position": [0, 1.5, 0], "rotation": [0, 45, 0], "components": {"NavBox": {"size": [6, 3, 0.5]}}},
        {"name": "Zone", "layer": "Wall", "position": [-5, 1, -5], "components": {"NavBox": {"size": [3, 2, 3], "isTrigger": true}}},
        {"name": "Npc", "layer": "Npc", "position": [-5, 3, 5], "components": {"NavBox": {"size": [1, 2, 1]}, "NavAgent": {"speed": 2, "stoppingDistance": 0.5}}}
      ]
    }
    """;

    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void SceneLoadBakesGroundTopsAndObstaclesAndPlacesTheAgents()
    {
        _assets.Level("Yard", Level).Level("Other", """{"objects": [{"name": "Empty"}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);

        engine.Scenes.LoadScene("Yard");
        NavWorld world = engine.GetSystem<NavWorld>();
        NavMesh mesh = world.Mesh;

        Assert.Equal("Ground", world.WalkableLayerName);
        Assert.Equal(2, mesh.RegionCount); // the floor around the wall, and the platform top
        Assert.True(mesh.IsOnMesh(new Vec3(-8, 0, 8)));
        Assert.True(mesh.IsOnMesh(new Vec3(5, 1, 5)));
        Assert.False(mesh.IsOnMesh(new Vec3(5, 0, 5)));   // under the platform
        // Roots follow the order of the JSON list, so index 2 is the wall. Its own axes are used
        // because it is turned by 45 degrees.
        SceneNode wall = engine.Scenes.ActiveScene.Roots[2].Node;
        Assert.False(mesh.IsOnMesh(wall.Right * 2.5f));  // along the turned wall, within its radius
        Assert.True(mesh.IsOnMesh(wall.Forward * 1f));   // beside it, clear of the radius
        Assert.True(mesh.IsOnMesh(new Vec3(-5, 0, -5)));  // triggers are not obstacles
        Assert.True(mesh.IsOnMesh(new Vec3(-5, 0, 5)));   // nor are characters (objects with agents)

        NavAgent agent = engine.FindFirst<NavAgent>()!;
        Assert.Equal(2f, agent.Speed);
        Assert.Equal(0.5f, agent.StoppingDistance);
        Assert.True(agent.IsOnNavMesh);
        // The NPC is authored at y = 3 and must have been brought down to the floor at y = 0 by
        // the load.
        Assert.Equal(new Vec3(-5, 0, 5), agent.Node.Position, new Vec3Comparer(1e-4f));

        // The next scene replaces the mesh.
        engine.Scenes.LoadScene("Other");
        Assert.Equal(0, world.Mesh.TriangleCount);
    }

    [Fact]
    public void WorldCreatedAfterTheLoadBakesTheLoadedSceneWhenFirstAsked()
    {
        _assets.Level("Bare", """{"objects": [{"name": "Floor", "layer": "Ground", "position": [0, -0.5, 0], "components": {"NavBox": {"size": [10, 1, 10]}}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        // The scene is loaded before NavWorld is first requested, so the system cannot rely on
        // having seen the load happen.
        engine.Scenes.LoadScene("Bare");

        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, engine.GetSystem<NavWorld>().CalculatePath(new Vec3(-3, 0, 0), new Vec3(3, 0, 2), path));
    }

    /// <summary>
    /// A null badField marks a valid section; otherwise it is the full path of the field the error
    /// must name. The last case covers a key that is not a known setting.
    /// </summary>
    [Theory]
    [InlineData("""{"walkableLayer": "Wall", "agentRadius": 0.1}""", null)]
    [InlineData("""{"walkableLayer": "Lava"}""", "navigation.walkableLayer")]
    [InlineData("""{"obstacleLayers": ["Wall", "Nope"]}""", "navigation.obstacleLayers")]
    [InlineData("""{"agentRadius": -1}""", "navigation.agentRadius")]
    [InlineData("""{"walkable": "Ground"}""", "navigation.walkable")]
    public void NavigationSettingsComeFromProjectFile(string section, string? badField)
    {
        string projectPath = Path.Combine(_assets.Root, "project.json");
        // Reopens the root object to append a section. TrimEnd strips every trailing brace, so
        // this needs a project file whose last value is not itself an object, and which already
        // has a member before the comma.
        string project = File.ReadAllText(projectPath).TrimEnd().TrimEnd('}') + $", \"navigation\": {section}}}";
        File.WriteAllText(projectPath, project);
        _assets.Level("Yard", Level);
        if (badField is not null)
        {
            // A broken section stops the engine at start-up, before any scene is built.
            SceneDataException e = Assert.Throws<SceneDataException>(() => TestEngine.Create(_assets.Root));
            Assert.Equal(badField, e.Field);
            Assert.Contains("project.json", e.Message, StringComparison.Ordinal);
            return;
        }

        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Yard");
        NavWorld world = engine.GetSystem<NavWorld>();
        // The wall is 0.5 thick, so the radius of 0.1 leaves a walkable strip 0.3 wide on its top.
        // A radius of 0.25 or more would leave nothing to stand on.
        Assert.Equal("Wall", world.WalkableLayerName);
        // Only the wall's top is walkable now; the ground boxes are obstacles.
        Assert.True(world.Mesh.IsOnMesh(new Vec3(0, 3, 0)));
        Assert.False(world.Mesh.IsOnMesh(new Vec3(-8, 0, 8)));
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
