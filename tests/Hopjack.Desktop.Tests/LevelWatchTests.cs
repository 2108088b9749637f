using Hopjack.Desktop.Hosting;
using Hopjack.Platform.CameraRig;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// <c>--watch</c>: a level saved while it runs is reloaded within half a second of frames, with the view
/// where it was; a broken save keeps the running level and reports one line until the next good save.
/// Frames are driven here, one 60th of a second each, with the watcher polled before each as the host does.
/// </summary>
public sealed class LevelWatchTests : IDisposable
{
    private const float Dt = 1f / 60f;

    // Half a second of frames: a save must be loaded within it.
    private const int ReloadFrames = 30;

    private const string Post = """{"name": "Post", "position": [1, 0, 0]}""";

    private readonly TempAssets _assets = new();
    private readonly StringWriter _error = new();
    private Engine? _engine;
    private LevelWatcher? _watcher;

    public void Dispose()
    {
        _engine?.Dispose();
        _assets.Dispose();
    }

    private static string Yard(string extra = "", float heroZ = 0f) => """
        {"objects": [
          {"name": "Hero", "tag": "Player", "position": [0, 0, HERO_Z]},
          {"name": "Main Camera", "components": {"Camera": {}, "CameraBrain": {}}},
          {"name": "Ground Camera", "components": {
            "VirtualCamera": {"follow": "Hero", "lookAt": "Hero"},
            "FollowBody": {"followOffset": [0, 15, -5.5], "damping": [0.3, 0.3, 0.3]}}},
          {"name": "Post", "template": "Post"}EXTRA
        ]}
        """.Replace("HERO_Z", heroZ.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal).Replace("EXTRA", extra, StringComparison.Ordinal);

    private Engine Engine => _engine!;

    private LevelWatcher Watcher => _watcher!;

    private Scene Start(string level)
    {
        _assets.Template("Post", Post).Level("Yard", level);
        _engine = new Engine(new EngineOptions { AssetRoot = _assets.Root, RethrowHookExceptions = true });
        Scene scene = Engine.Scenes.LoadScene("Yard");
        _watcher = new LevelWatcher(Engine, _error);
        RunFrames(10);
        return scene;
    }

    private void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Watcher.Poll(Dt);
            Engine.RunFrame(Dt, Watcher.BeforeRender);
        }
    }

    /// <summary>Runs frames until the active scene is another one; returns how many it took (or more than the limit).</summary>
    private int FramesUntilReloaded(Scene running, int limit = 3 * ReloadFrames)
    {
        for (int frame = 1; frame <= limit; frame++)
        {
            RunFrames(1);
            if (!ReferenceEquals(Engine.Scenes.ActiveScene, running))
            {
                return frame;
            }
        }

        return limit + 1;
    }

    private SceneNode Node(string path) => Engine.Scenes.ActiveScene.Roots.First(r => r.Name == path).Node;

    [Fact]
    public void AnObjectAddedToTheSceneFileAppearsWithinHalfASecond()
    {
        Scene running = Start(Yard());

        _assets.Level("Yard", Yard(""", {"name": "Crate", "position": [2, 0.5, 3]}"""));

        Assert.InRange(FramesUntilReloaded(running), 1, ReloadFrames);
        Assert.Equal(new Vec3(2, 0.5f, 3), Node("Crate").Position);
        Assert.Equal("", _error.ToString());
    }

    [Fact]
    public void AnEditedTemplateIsReadAgainAndTheLevelRebuiltFromIt()
    {
        Scene running = Start(Yard());

        _assets.Template("Post", """{"name": "Post", "position": [4, 0, 0], "children": [{"name": "Lamp"}]}""");

        Assert.InRange(FramesUntilReloaded(running), 1, ReloadFrames);
        Assert.Equal(4f, Node("Post").Position.X);
        Assert.NotNull(Node("Post").Find("Lamp"));
    }

    [Fact]
    public void NothingIsReloadedWhileNoFileChanges()
    {
        Scene running = Start(Yard());

        RunFrames(3 * ReloadFrames);

        Assert.Same(running, Engine.Scenes.ActiveScene);
    }

    [Theory]
    // A save that leaves the hero's start alone keeps the hero, and so the view, where they were.
    [InlineData(false, 20f)]
    // One that moves the start puts the hero there; the view glides toward it from where it was.
    [InlineData(true, 3f)]
    public void TheViewStaysWhereItWasAcrossAReload(bool moveStart, float heroZAfter)
    {
        Scene running = Start(Yard());
        // The hero walks up the yard, the game leans the camera a unit ahead, and the camera follows.
        Node("Hero").Position = new Vec3(0, 0, 20);
        Node("Ground Camera").GameObject.GetComponent<FollowBody>()!.FollowOffset = new Vec3(0, 15, -4.5f);
        RunFrames(120);
        Vec3 before = Node("Main Camera").Position;
        Assert.Equal(15.5f, before.Z, 0.05f);

        _assets.Level("Yard", Yard(""", {"name": "Crate"}""", moveStart ? 3f : 0f));
        Assert.InRange(FramesUntilReloaded(running), 1, ReloadFrames);

        Assert.Equal(heroZAfter, Node("Hero").Position.Z, 1e-4f);
        Assert.Equal(before.X, Node("Main Camera").Position.X, 0.05f);
        Assert.Equal(before.Z, Node("Main Camera").Position.Z, 0.05f);
        RunFrames(moveStart ? 2 : ReloadFrames);
        if (moveStart)
        {
            // Never back at the level start in one step: it moves on smoothly from the old view.
            Assert.InRange(Node("Main Camera").Position.Z, 5f, before.Z);
        }
        else
        {
            Assert.Equal(before.Z, Node("Main Camera").Position.Z, 0.05f);
        }
    }

    [Theory]
    [InlineData("levels", "Yard", """{"objects": [{"name": "Crate", "position": [1, 2]}]}""", "levels/Yard.json: object 'Crate', field 'position'")]
    [InlineData("levels", "Yard", """{"objects": [{"name": "Crate",""", "levels/Yard.json")]
    [InlineData("templates", "Post", """{"name": "Post", "components": {"MeshRenderer": {"size": "big"}}}""", "templates/Post.json: object 'Post', field 'MeshRenderer.size'")]
    public void ABrokenSaveKeepsTheRunningLevelAndShowsOneLineUntilTheNextGoodSave(string folder, string name, string broken, string start)
    {
        Scene running = Start(Yard());
        Template postBefore = Engine.Assets.GetTemplate("Post");

        File.WriteAllText(Path.Combine(_assets.Root, folder, name + ".json"), broken);
        Assert.True(FramesUntilReloaded(running) > 3 * ReloadFrames);

        Assert.Same(running, Engine.Scenes.ActiveScene);
        Assert.NotNull(Watcher.Problem);
        Assert.StartsWith(start, Watcher.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', Watcher.Problem);
        Assert.Equal("hopjack: " + Watcher.Problem + Environment.NewLine, _error.ToString());
        // Copies made while the level runs (projectiles, effects) keep the version the level was built from.
        Assert.Same(postBefore, Engine.Assets.GetTemplate("Post"));

        // The designer mends the file: the level reloads and the line goes.
        _assets.Template("Post", Post).Level("Yard", Yard(""", {"name": "Crate"}"""));
        Assert.InRange(FramesUntilReloaded(running), 1, ReloadFrames);
        Assert.Null(Watcher.Problem);
        Assert.NotNull(Node("Crate"));
    }
}
