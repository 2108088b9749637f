using System.Text.Json;
using Hopjack.Game.Core;
using Hopjack.Platform.Animation;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Game.Tests.Support;

namespace Hopjack.Game.Tests;

/// <summary>Every level the game ships loads and runs headless for two seconds; every template copies into a level, plays and goes away whole.</summary>
public sealed class ShippedAssetsTests
{
    /// <summary>
    /// Resolved once for the class and used by the level scan, the template scan and each engine.
    /// Without an assets folder the tests fail with this message and do not pass over an empty
    /// list.
    /// </summary>
    private static readonly string Assets = AssetLibrary.FindAssetRoot() ?? throw new InvalidOperationException("assets/ not found");

    /// <summary>
    /// Builds one test case per level file, named without its extension, which is the name
    /// LoadScene takes. A file whose root has an "asset" property holds data, not a scene, and is
    /// left out.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        // Directory listings come in no promised order; ordinal sorting keeps the cases the same
        // on each machine.
        foreach (string file in Directory.GetFiles(Path.Combine(Assets, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            // The files may contain comments and trailing commas, which the JSON parser rejects by
            // default.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("asset", out _))
            {
                data.Add(Path.GetFileNameWithoutExtension(file));
            }
        }

        return data;
    }

    /// <summary>Every template of <c>assets/templates</c>, read from the folder so that a new one is tested too.</summary>
    public static TheoryData<string> Templates() =>
        [.. Directory.GetFiles(Path.Combine(Assets, "templates"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryShippedLevelLoadsAndRunsWithoutAMessage(string level)
    {
        var messages = new List<string>();
        using var world = new GameWorld(WorldOptions.Shipped with { Log = messages.Add });
        Engine engine = world.Engine;
        engine.Scenes.LoadScene(level);
        engine.Advance(2f);

        // The loader scene moves on by itself to the first level of the list.
        string expected = level == LevelLoader.LoaderSceneName ? engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels[0] : level;
        world.RunUntilLoaded();

        Assert.Equal(expected, engine.Scenes.ActiveScene.Name);
        Assert.Empty(messages);
    }

    // A copy made during play (a designer's new prop, a pooled effect) must build from its file alone, run
    // its first frames without a message, and go away whole: a part left behind would stay in the level.
    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryShippedTemplateCopiesIntoALevelPlaysWithoutAMessageAndIsDestroyedWhole(string template)
    {
        var messages = new List<string>();
        using var world = new GameWorld(WorldOptions.Shipped with { Log = messages.Add });
        Engine engine = world.Engine;
        engine.Scenes.LoadScene("Sandbox");
        world.Frames(2);
        messages.Clear();

        GameObject copy = engine.Instantiate(engine.GetTemplate(template), Vec3.Zero, Quat.Identity);
        world.Frames(10);

        Assert.True(copy.IsAlive());
        Assert.Empty(messages);
        var parts = new List<GameObject>();
        Collect(copy.Node, parts);
        engine.Destroy(copy);
        world.Frames(1);
        Assert.All(parts, part => Assert.False(part.IsAlive(), $"{template}: '{part.Name}' outlived its copy"));
    }

    [Fact]
    public void TheCharacterRigCopyPlaysItsMachineAndTheManagerCopyTakesCharge()
    {
        using var world = new GameWorld(WorldOptions.Shipped);
        Engine engine = world.Engine;
        engine.Scenes.LoadScene("Sandbox");
        GameObject rig = engine.Instantiate(engine.GetTemplate("RigCharacter"), Vec3.Zero, Quat.Identity);
        GameObject manager = engine.Instantiate(engine.GetTemplate("GameManager"), Vec3.Zero, Quat.Identity);
        engine.RunFrames(10);

        Assert.Equal("Idle", rig.GetComponent<AnimStateMachine>()!.GetCurrentState(0)?.Name);
        Assert.Same(manager.GetComponent<GameManager>(), GameManager.Instance);
    }

    private static void Collect(SceneNode node, List<GameObject> into)
    {
        into.Add(node.GameObject);
        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), into);
        }
    }
}
