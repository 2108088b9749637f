/*
 * Checks how the physics section of a project file becomes gravity and a layer collision matrix,
 * and how a broken section is reported. One test reads the repository's own project.json; the
 * others write a small one into a temporary folder through Project and read that.
 */
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Physics;

public sealed class PhysicsSettingsTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// The argument is pasted in as raw JSON, so a caller can pass a section of the wrong shape,
    /// such as an array. The file has just three layers, which is why "Lava" is unknown.
    /// </summary>
    private ProjectSettings Project(string physicsSection)
    {
        string path = Path.Combine(_assets.Root, "project.json");
        File.WriteAllText(path, $$"""{"layers": {"Default": 0, "Player": 8, "Npc": 9}, "physics": {{physicsSection}}}""");
        return ProjectSettings.Load(path);
    }

    [Fact]
    public void TheProjectsMatrixKeepsASidesOwnBulletsOffItsOwnSide()
    {
        // This reads the real project file, so changing its layer pairs or gravity can fail the
        // test.
        var settings = PhysicsSettings.Read(ProjectSettings.Load(Path.Combine(TestEngine.RepoAssets, "project.json")));
        LayerCollisionMatrix m = settings.LayerCollisions;

        Assert.False(m.Collides(PhysicsScene.Npc, PhysicsScene.Npc));
        Assert.False(m.Collides(PhysicsScene.Player, PhysicsScene.Player));
        Assert.True(m.Collides(PhysicsScene.Npc, PhysicsScene.Player));
        Assert.True(m.Collides(PhysicsScene.Player, PhysicsScene.Wall));
        Assert.True(m.Collides(PhysicsScene.Ragdoll, PhysicsScene.Ground));
        Assert.False(m.Collides(PhysicsScene.Ragdoll, PhysicsScene.Npc));
        Assert.Equal(new Vec3(0, -9.81f, 0), settings.Gravity);
    }

    [Fact]
    public void ListedPairsStopTouchingInBothDirections()
    {
        LayerCollisionMatrix m = PhysicsSettings.Read(Project("""{"gravity": [0, -5, 0], "ignoredLayerPairs": [["Player", "Npc"]]}""")).LayerCollisions;

        // The pair is listed once, as Player then Npc, and must count in both orders. Pairs that
        // are not listed, such as 8 with itself, go on colliding.
        Assert.False(m.Collides(8, 9));
        Assert.False(m.Collides(9, 8));
        Assert.True(m.Collides(8, 8));
        Assert.True(m.Collides(0, 9));
    }

    /// <summary>
    /// Each row gives a section, the path of the field at fault and part of the message. An entry
    /// in an array is named by its index, and a misspelled field is an error instead of being
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("""{"ignoredLayerPairs": [["Player", "Lava"]]}""", "physics.ignoredLayerPairs[0]", "unknown layer \"Lava\"")]
    [InlineData("""{"ignoredLayerPairs": [["Player"]]}""", "physics.ignoredLayerPairs[0]", "expected a pair of layer names")]
    [InlineData("""{"ignoredLayerPairs": "Player"}""", "physics.ignoredLayerPairs", "expected an array")]
    [InlineData("""{"gravity": [0, -9.81]}""", "physics.gravity", "expected three numbers")]
    [InlineData("""{"gravty": [0, -9.81, 0]}""", "physics.gravty", "unknown field")]
    [InlineData("""[1, 2]""", "physics", "expected an object")]
    public void ABrokenSectionFailsWithOneClearMessage(string section, string field, string problem)
    {
        // The project is loaded outside the Throws call, so the error has to come from reading the
        // physics section.
        ProjectSettings project = Project(section);

        SceneDataException error = Assert.Throws<SceneDataException>(() => PhysicsSettings.Read(project));

        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Contains("project.json", error.Message, StringComparison.Ordinal);
    }
}
