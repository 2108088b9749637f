/*
 * Checks how level and template JSON becomes live objects. Tests write their data into a temporary
 * asset folder, build an Engine over it, load a level by name and inspect the active scene's
 * roots, whose order follows the level's object list. Synchronous loads can be inspected at once,
 * while asynchronous ones need the parse to end and then a frame to run before the new scene is in
 * place. Lifecycle order is read from the static Recorder.Log, which the constructor empties. The
 * small component classes nested here are loaded by name from the same JSON, so renaming one or
 * its fields breaks the data.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, so no case sees another's
    /// levels or templates.
    /// </summary>
    private readonly TempAssets _assets = new();

    /// <summary>
    /// The log is static and outlives a test. Without this, tests that compare the whole log would
    /// also see entries from earlier ones.
    /// </summary>
    public SceneLoadingTests() => Recorder.Log.Clear();

    /// <summary>
    /// Runs after the test method has returned, so the engine, held by a using inside the method,
    /// is disposed before its asset folder.
    /// </summary>
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Sets the fields of one Probe from a single level, so that the forms a value can take stand
    /// side by side: plain numbers, names, ids, paths, nested records and event actions.
    /// </summary>
    [Fact]
    public void EveryKindOfFieldIsReadFromSceneData()
    {
        _assets.Template("Spark", """{"name": "Spark"}""")
            .Template("ProbeThing", """{"name": "P", "components": {"Probe": {"speed": 9}}}""")
            .Level("All", """
            {
              "objects": [
                {"name": "Target", "id": "t", "components": {"Recorder": {"label": "T"}}, "children": [{"name": "Tip"}]},
                {"name": "Other", "components": {"Probe": {}}},
                {"name": "A", "layer": "Npc", "tag": "Npc", "position": [1, 2, 3], "rotation": [0, 90, 0], "components": {"Probe": {
                  "speed": 2.5, "count": 3, "flag": true, "title": "hi", "mode": "Angry", "offset": [1, 2, 3],
                  "tint": "#ff000080", "curve": [[0, 0], [1, 2, 0, 0]], "mask": ["Wall", "Ground"], "layer": "Player",
                  "target": "t", "point": "Target/Tip", "recorder": {"ref": "t", "component": "Recorder"},
                  "others": ["Other", "."], "weights": [0.5, 1], "effect": "Spark", "probeTemplate": "ProbeThing",
                  "nested": {"radius": 4, "size": [1, 2]}, "_hidden": 7,
                  "onPoke": [{"action": "Call", "target": {"ref": ".", "component": "Probe"}, "method": "Poke"}, {"action": "SetActive", "target": "t", "active": false}]
                }}}
              ]
            }
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("All");
        // Target is root 0, Other is root 1 and A, which holds the filled Probe, is root 2.
        // Inserting an object in the JSON shifts these indexes.
        Probe p = engine.Scenes.ActiveScene.Roots[2].GetComponent<Probe>()!;
        GameObject target = engine.Scenes.ActiveScene.Roots[0];

        Assert.Equal((2.5f, 3, true, "hi", Probe.Mode.Angry), (p.speed, p.count, p.flag, p.title, p.mode));
        Assert.Equal(new Vec3(1, 2, 3), p.offset);
        // The last two hex digits are alpha: 80 hex is 128, so the expected alpha is 128 / 255,
        // about 0.502.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), p.tint);
        Assert.Equal(2, p.curve!.Length);
        // The keys run from value 0 at time 0 to value 2 at time 1, so halfway the curve is at 1.
        // The last argument compares to four decimals.
        Assert.Equal(1f, p.curve.Evaluate(0.5f), 4);
        // Wall and Ground are layers 10 and 11. Layer 8 is Player, which the mask does not list,
        // so its bit must stay clear.
        Assert.True(p.mask.Contains(10) && p.mask.Contains(11) && !p.mask.Contains(8));
        Assert.Equal(8, p.layer!.LayerIndex);
        Assert.Same(target, p.target);
        // "Target/Tip" is a path from a root to its child, and the field receives the child's node
        // rather than its GameObject.
        Assert.Same(target.Node.GetChild(0), p.point);
        Assert.Same(target.GetComponent<Recorder>(), p.recorder);
        // The elements are Probes, so naming an object yields the Probe on it. "Other" is found by
        // name, "." means the object holding the field, and the written order is kept.
        Assert.Equal([engine.Scenes.ActiveScene.Roots[1].GetComponent<Probe>()!, p], p.others);
        Assert.Equal([0.5f, 1f], p.weights);
        Assert.Equal("Spark", p.effect!.Name);
        Assert.Equal("ProbeThing", p.probeTemplate!.Name);
        Assert.Equal((4f, new Vec2(1, 2)), (p.nested.radius, p.nested.size));
        // The JSON key is the field's own name, "_hidden", and the value is read back through the
        // Hidden property.
        Assert.Equal(7f, p.Hidden);
        Assert.Equal((9, "Npc"), (p.GameObject.Layer, p.GameObject.Tag));
        // A turn of 90 degrees about Y takes forward from +Z to +X. The comparison is a near one
        // because the rotation leaves rounding errors.
        SceneNodeTests.AssertNear(Vec3.UnitX, p.Node.Forward);

        // Runs both wired actions: the first calls Poke on this same Probe, raising Pokes to 1,
        // and the second switches the target object off.
        p.onPoke!.Invoke();
        Assert.Equal(1, p.Pokes);
        Assert.False(target.ActiveSelf);
    }

    /// <summary>
    /// Tries both ends of the layer range, given as numbers instead of names. Zero would fail if it
    /// were taken for a missing value, and 31 needs the top bit of a 32-bit mask.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void LayersAreNumberedFromZeroToThirtyOneInObjectsAndFields(int layer)
    {
        // With three dollar signs only triple braces are holes, so the JSON's own braces stay
        // literal. The spaces after the last hole keep the closing braces from running into it,
        // which would not compile.
        _assets.Level("Edge", $$$"""
            {"objects": [{"name": "A", "layer": {{{layer}}}, "components": {"Probe": {"mask": [{{{layer}}}], "layer": {{{layer}}} } } }]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Edge");
        Probe p = engine.Scenes.ActiveScene.Roots[0].GetComponent<Probe>()!;

        Assert.Equal(layer, p.GameObject.Layer);
        // Equality with a one-layer mask also proves that no other bit was set.
        Assert.Equal(LayerBits.Of(layer), p.mask);
        Assert.Equal(layer, p.layer!.LayerIndex);
    }

    /// <summary>
    /// Covers four ways for an event to be unwired: left out on a component, left out in a list
    /// record, written as null in a record, and on a component made in code with no scene data at
    /// all.
    /// </summary>
    [Fact]
    public void AnEventTheSceneDataLeavesOutExistsWithNoListenersAlsoInsideAListOfRecords()
    {
        _assets.Level("Quiet", """
            {"objects": [{"name": "A", "components": {"Signals": {
              "stages": [{"name": "first"}, {"name": "second", "onReached": null}]
            }}}]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Quiet");
        Signals loaded = engine.Scenes.ActiveScene.Roots[0].GetComponent<Signals>()!;
        Signals made = new GameObject("B").AddComponent<Signals>();

        WiredEvent[] events = [loaded.onHit, loaded.stages[0].onReached, loaded.stages[1].onReached, made.onHit];
        foreach (WiredEvent e in events)
        {
            Assert.Empty(e.Actions);
            // There is nothing to assert here: an exception from invoking an event without
            // listeners would fail the test.
            e.Invoke();
        }
    }

    /// <summary>Events a designer may leave unwired, on the component and on records of a list.</summary>
    public sealed class Signals : Component
    {
        /// <summary>
        /// Nothing in this class assigns the event, and null! merely quiets the compiler, so a
        /// usable value has to come from the engine when the component is created.
        /// </summary>
        public WiredEvent onHit = null!;
        public Stage[] stages = [];

        /// <summary>
        /// A plain class rather than a Component, so its event has to be filled while the list's
        /// records are built.
        /// </summary>
        public sealed class Stage
        {
            public string name = "";
            public WiredEvent onReached = null!;
        }
    }

    /// <summary>
    /// G1 is a copy with only a name and position of its own, while G2 also overrides fields and
    /// children. Comparing them shows that one copy's overrides do not leak into the other.
    /// </summary>
    [Fact]
    public void TemplateCopiesTakeOverridesAndTheirReferencesPointIntoTheCopy()
    {
        _assets.Template("Guard", """
            {"name": "Guard", "components": {"Probe": {"speed": 1, "point": "Guard/Gun", "target": "."}},
             "children": [{"name": "Gun", "components": {"Recorder": {"label": "gun"}}}, {"name": "Hat"}]}
            """)
            .Level("Two", """
            {"objects": [
              {"name": "Post", "id": "post"},
              {"template": "Guard", "name": "G1", "position": [1, 0, 0]},
              {"template": "Guard", "name": "G2", "position": [2, 0, 0],
               "components": {"Probe": {"speed": 5, "target": "post"}},
               "children": [{"name": "Hat", "active": false}, {"name": "Badge"}]}
            ]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Two");
        IReadOnlyList<GameObject> roots = engine.Scenes.ActiveScene.Roots;
        Probe g1 = roots[1].GetComponent<Probe>()!;
        Probe g2 = roots[2].GetComponent<Probe>()!;

        Assert.Equal(("G1", 1f), (roots[1].Name, g1.speed));
        Assert.Equal(("G2", 5f), (roots[2].Name, g2.speed));
        // The template wrote this path as "Guard/Gun", yet the copies are named G1 and G2. The
        // leading name stands for the template's root, so each copy finds its own Gun.
        Assert.Same(roots[1].Node.Find("Gun"), g1.point);
        Assert.Same(roots[2].Node.Find("Gun"), g2.point);
        Assert.Same(roots[1], g1.target);
        // The override replaces the template's "." with the id "post", which is looked up in the
        // scene, not in the copy.
        Assert.Same(roots[0], g2.target);
        // A child entry is matched by name: "Hat" exists in the template and is changed in place,
        // while "Badge" matches nothing and is added.
        Assert.False(roots[2].Node.Find("Hat")!.GameObject.ActiveSelf);
        Assert.NotNull(roots[2].Node.Find("Badge"));
        Assert.Equal(new Vec3(2, 0, 0), roots[2].Node.Position);
    }

    /// <summary>
    /// Runs the same checks for a template kept in its own asset and for one written in the level's
    /// "templates" block.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InACopyTheTemplatesReferencesAndIdsStayInsideAndTheOverridesPointIntoTheScene(bool ownTemplate)
    {
        const string Guard = """
            {"name": "Guard", "id": "self", "components": {"Probe": {"speed": 1}},
             "children": [{"name": "Gun", "components": {"Probe": {"target": "self"}}}]}
            """;
        // Without a template asset in the other case, the level's own block is the only place
        // Guard can come from.
        if (!ownTemplate)
        {
            _assets.Template("Guard", Guard);
        }

        string templates = ownTemplate ? "\"templates\": {\"Guard\": " + Guard + "}," : "";
        _assets.Level("Copies", "{" + templates + """
             "objects": [
               {"name": "Post", "id": "post"},
               {"template": "Guard", "name": "G", "id": "g", "components": {"Probe": {"target": "post", "point": "Post"}}},
               {"name": "Watcher", "components": {"Probe": {"target": "g"}}}
             ]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Copies");
        IReadOnlyList<GameObject> roots = engine.Scenes.ActiveScene.Roots;
        Probe guard = roots[1].GetComponent<Probe>()!;

        Assert.Same(roots[0], guard.target);
        Assert.Same(roots[0].Node, guard.point);
        // The template's id "self" still works inside the copy, although the level gives the
        // copy's root the id "g", by which Watcher finds it.
        Assert.Same(roots[1], roots[1].Node.Find("Gun")!.GameObject.GetComponent<Probe>()!.target);
        Assert.Same(roots[1], roots[2].GetComponent<Probe>()!.target);
    }

    /// <summary>
    /// Guard's child is itself made from Hat, so the level's override has to pass through two
    /// templates before it lands.
    /// </summary>
    [Fact]
    public void AnOverrideReachesATemplateChildThatIsItselfACopy()
    {
        _assets.Template("Hat", """{"name": "Hat", "components": {"Probe": {"speed": 1}}}""")
            .Template("Guard", """{"name": "Guard", "children": [{"template": "Hat"}]}""")
            .Level("Hats", """
            {"objects": [{"template": "Guard", "children": [{"name": "Hat", "active": false, "components": {"Probe": {"speed": 2}}}]}]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Hats");
        SceneNode guard = engine.Scenes.ActiveScene.Roots[0].Node;

        // Assert.Single shows that the entry changed the existing Hat instead of adding a second
        // one beside it.
        GameObject hat = Assert.Single(guard.Children).GameObject;
        Assert.Equal(("Hat", false, 2f), (hat.Name, hat.ActiveSelf, hat.GetComponent<Probe>()!.speed));
    }

    /// <summary>
    /// Array entries are paired by position. The first changes speed 1 to 10, the second sets count
    /// to 3 and leaves speed at 2, and the third has no partner in the template, so it adds a
    /// Probe.
    /// </summary>
    [Fact]
    public void OverridesOfSeveralComponentsOfOneTypeGoToThemInOrder()
    {
        _assets.Template("Pair", """{"name": "Pair", "components": {"Probe": [{"speed": 1}, {"speed": 2}]}}""")
            .Level("Pairs", """{"objects": [{"template": "Pair", "components": {"Probe": [{"speed": 10}, {"count": 3}, {"speed": 30}]}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Pairs");
        var probes = new List<Probe>();
        engine.Scenes.ActiveScene.Roots[0].GetComponents(probes);

        Assert.Equal([(10f, 0), (2f, 3), (30f, 0)], probes.Select(p => (p.speed, p.count)));
    }

    // A variant of a template gives its walker the runner's type: the template's fields, references and
    // place among the components carry over, and an override reaches it by either type's name.
    [Theory]
    [InlineData("Walker")]
    [InlineData("Runner")]
    public void AVariantGivesATemplatesComponentADerivedTypeThatKeepsTheTemplatesFields(string overrideKey)
    {
        // Guard sets speed 2 and pace 4. Scout turns the Walker into a Runner, adds burst 3 and
        // raises the pace to 6, leaving speed alone, so S1 ends with (2, 6, 3) and S2, which
        // overrides speed, with (5, 6, 3).
        _assets.Template("Guard", """
            {"name": "Guard", "components": {"Walker": {"speed": 2, "_pace": 4, "point": "Guard/Gun"}, "Recorder": {"label": "guard"}},
             "children": [{"name": "Gun"}]}
            """)
            .Template("Scout", """{"name": "Scout", "template": "Guard", "components": {"Walker": {"$type": "Runner", "burst": 3, "_pace": 6}}}""")
            .Level("Scouts", """
            {"objects": [
              {"template": "Scout", "name": "S1"},
              {"template": "Scout", "name": "S2", "components": {"KEY": {"speed": 5}}}
            ]}
            """.Replace("KEY", overrideKey, StringComparison.Ordinal));
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Scouts");
        IReadOnlyList<GameObject> roots = engine.Scenes.ActiveScene.Roots;

        foreach ((GameObject scout, float speed) in new[] { (roots[0], 2f), (roots[1], 5f) })
        {
            // Exactly two components, with Runner first, shows that the new type took the Walker's
            // slot and was not added after Recorder. The cast below relies on that order.
            Assert.Equal(["Runner", "Recorder"], scout.Components.Select(c => c.GetType().Name));
            var runner = (Runner)scout.Components[0];
            Assert.Equal((speed, 6, 3f), (runner.speed, runner.Pace, runner.burst));
            Assert.Same(scout.Node.Find("Gun"), runner.point);
        }
    }

    // The added child goes before the template's child written after it, the last one after them all.
    [Fact]
    public void AChildAddedToACopyGoesWhereItIsWrittenAmongTheTemplatesChildren()
    {
        _assets.Template("Rack", """{"name": "Rack", "children": [{"name": "Top"}, {"name": "Grip"}, {"name": "Sight"}]}""")
            .Level("Racks", """
            {"objects": [{"template": "Rack", "children": [
              {"name": "Barrel"}, {"name": "Stock"}, {"name": "Sight", "active": false}, {"name": "Strap"}
            ]}]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Racks");
        SceneNode rack = engine.Scenes.ActiveScene.Roots[0].Node;

        // Top and Grip are not mentioned by the level and stay in front. Barrel and Stock wait for
        // the next entry the template knows, Sight, and go just before it in written order.
        Assert.Equal(["Top", "Grip", "Barrel", "Stock", "Sight", "Strap"], rack.Children.Select(c => c.GameObject.Name));
        Assert.False(rack.Find("Sight")!.GameObject.ActiveSelf);
    }

    public class Walker : Component
    {
        public float speed;
        public SceneNode? point;

        /// <summary>
        /// The attribute opens a private field to scene data. Reflection on Runner does not return
        /// private fields declared in Walker, so reading "_pace" for a Runner means looking through
        /// its base types too.
        /// </summary>
        [SceneField]
        private int _pace;

        public int Pace => _pace;
    }

    public sealed class Runner : Walker
    {
        public float burst;
    }

    /// <summary>
    /// Makes one copy without a parent and one under a moved parent, to show that the given
    /// position is in world space in both cases.
    /// </summary>
    [Fact]
    public void InstantiatePlacesACopyWithOrWithoutAParentAndRunsItsCreationHooks()
    {
        _assets.Template("Bullet", """{"name": "Bullet", "components": {"Recorder": {"label": "b"}, "Probe": {"point": "Bullet/Tip"}}, "children": [{"name": "Tip", "position": [0, 0, 1]}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        Template t = engine.GetTemplate("Bullet");
        var gun = new GameObject("gun");
        gun.Node.Position = new Vec3(10, 0, 0);

        GameObject free = engine.Instantiate(t, new Vec3(1, 2, 3), QuatUtil.Euler(0, 90, 0));
        GameObject held = engine.Instantiate(t, new Vec3(10, 1, 0), Quat.Identity, gun.Node);

        // The hooks ran inside Instantiate, as no frame has been run, and the first copy finished
        // both before the second was begun.
        Assert.Equal(["b:Awake", "b:OnEnable", "b:Awake", "b:OnEnable"], Recorder.Log);
        Assert.Null(free.Node.Parent);
        // Tip sits at (0, 0, 1) in the template. The 90 degree turn takes that to (1, 0, 0), and
        // adding the copy's position (1, 2, 3) gives (2, 2, 3).
        SceneNodeTests.AssertNear(new Vec3(2, 2, 3), free.Node.Find("Tip")!.Position);
        Assert.Same(gun.Node, held.Node.Parent);
        // The parent is at x = 10, so world (10, 1, 0) becomes local (0, 1, 0).
        SceneNodeTests.AssertNear(new Vec3(0, 1, 0), held.Node.LocalPosition);
        Assert.Same(free.Node.Find("Tip"), free.GetComponent<Probe>()!.point);
        Assert.NotSame(free.GetComponent<Probe>(), held.GetComponent<Probe>());

        // The constructor is not public, so the typed template is built by reflection.
        // Instantiating it returns the Probe on the copy instead of the GameObject.
        var typed = (Template<Probe>)Activator.CreateInstance(typeof(Template<Probe>), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, [t], null)!;
        Probe p = engine.Instantiate(typed, Vec3.Zero, Quat.Identity);
        Assert.True(p.IsAlive());
    }

    [Fact]
    public void AnAsyncLoadReplacesTheSceneAtTheEndOfAFrameAndKeepsKeptObjects()
    {
        _assets.Level("First", """{"objects": [{"name": "Loader", "components": {"Recorder": {"label": "loader"}}}, {"name": "Level1Thing", "components": {"Recorder": {"label": "one"}}}]}""")
            .Level("Second", """{"objects": [{"name": "Level2Thing", "components": {"Recorder": {"label": "two"}}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("First");
        GameObject loader = engine.Scenes.ActiveScene.Roots[0];
        loader.KeepAcrossLoads();
        var changes = new List<string>();
        // Subscribed after First is loaded, so that load adds no entry and the list holds just the
        // swap to Second.
        engine.Scenes.ActiveSceneChanged.Subscribe((old, now) => changes.Add($"{old.Name}->{now.Name}"));
        engine.RunFrame(0f);
        Recorder.Log.Clear();

        SceneLoad load = engine.Scenes.LoadSceneAsync("Second");
        // Holds even if the worker has already finished parsing, because the swap itself waits for
        // a frame.
        Assert.False(load.IsDone);
        Assert.Equal("First", engine.Scenes.ActiveScene.Name);

        // Parsing runs on a worker; once it is over, the next frame swaps the scene in.
        ((IAsyncResult)load.Parse).AsyncWaitHandle.WaitOne();
        engine.RunFrame(1f / 60f);

        Assert.True(load.IsDone);
        Assert.Null(load.Error);
        Assert.Equal(["First->Second"], changes);
        Assert.True(loader.IsAlive());
        Assert.True(loader.IsKeptAcrossLoads);
        Assert.Equal("Second", engine.Scenes.ActiveScene.Name);
        // The kept loader is alive but is not listed among the new scene's roots.
        Assert.Equal(["Level2Thing"], engine.Scenes.ActiveScene.Roots.Select(r => r.Name));
        Assert.Contains("one:OnDestroy", Recorder.Log);
        Assert.Contains("two:Awake", Recorder.Log);
        Assert.DoesNotContain("loader:OnDestroy", Recorder.Log);
    }

    /// <summary>
    /// Yard is loaded twice and yields two requests, so a reload asks again even for the same
    /// track. Hall goes through the asynchronous path, and Quiet must ask for null so that the old
    /// track does not play on.
    /// </summary>
    [Fact]
    public void EachSceneAsksForItsOwnMusicWhenItBecomesActiveAndOneWithoutAMusicLineForNone()
    {
        _assets.CopyFromRepo("sounds/music")
            .Level("Yard", """{"music": "garden", "objects": []}""")
            .Level("Hall", """{"music": "warehouse", "objects": []}""")
            .Level("Quiet", """{"objects": []}""");
        var music = new RecordingSounds();
        // The options are built by hand so that the recording object can stand in as the engine's
        // sound.
        using var engine = new Engine(new EngineOptions { AssetRoot = _assets.Root, ComponentAssemblies = [typeof(TestEngine).Assembly], Sound = music });

        engine.Scenes.LoadScene("Yard");
        engine.Scenes.LoadScene("Yard");
        SceneLoad load = engine.Scenes.LoadSceneAsync("Hall");
        ((IAsyncResult)load.Parse).AsyncWaitHandle.WaitOne();
        engine.RunFrame(1f / 60f);
        engine.Scenes.LoadScene("Quiet");

        Assert.Equal(["garden", "garden", "warehouse", null], music.Music);
        Assert.Null(engine.Scenes.ActiveScene.Music);
    }

    /// <summary>
    /// TeardownHook acts from OnDestroy while First is being taken down, either creating an object
    /// or destroying another one at once. Neither may disturb the swap or leave anything behind.
    /// </summary>
    [Theory]
    [InlineData("Spawn")]
    [InlineData("DestroyAtOnce")]
    public void ObjectsThatDestructionHooksTouchDuringASceneSwapLeaveWithTheOldScene(string hook)
    {
        _assets.Level("First", """
            {"objects": [{"name": "Victim"}, {"name": "Bystander"}, {"name": "Last", "components": {"TeardownHook": {"what": "HOOK", "victim": "Victim"}}}]}
            """.Replace("HOOK", hook, StringComparison.Ordinal))
            .Level("Second", """{"objects": [{"name": "Level2Thing"}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("First");

        engine.Scenes.LoadScene("Second");
        engine.RunFrame(1f / 60f);

        Assert.Equal(["Level2Thing"], engine.Scenes.ActiveScene.Roots.Select(r => r.Name));
        // Counting the engine's objects also catches a leftover that belongs to no scene and so
        // would not show among the roots.
        Assert.Equal(1, engine.ObjectCount);
    }

    [Fact]
    public void StartsFollowCreationOrderWhenACreationHookSpawnsDuringALoad()
    {
        // The spawned object is made while the level's objects are being woken, after they were all created.
        _assets.Level("Spawning", """
            {"objects": [
              {"name": "A", "components": {"SpawnsInAwake": {"label": "A"}}},
              {"name": "B", "components": {"Recorder": {"label": "B"}}}
            ]}
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Spawning");

        // Clearing here also proves that Start waits for a frame: a Start run during LoadScene
        // would be lost and the comparison would fail.
        Recorder.Log.Clear();
        engine.RunFrame(0f);

        // The spawned object wakes before B does but was created after it, and creation order
        // decides.
        Assert.Equal(["A:Start", "B:Start", "spawned:Start"], Recorder.Log.Where(l => l.EndsWith(":Start", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Destroy takes effect later, so the Recorder on the same object still gets Awake and
    /// OnEnable. The exact log shows that Start is missing, and the second frame shows that it does
    /// not come late.
    /// </summary>
    [Fact]
    public void AnObjectThatDestroysItselfAtCreationInAnAsyncLoadedSceneNeverStarts()
    {
        _assets.Level("Second", """{"objects": [{"name": "Duplicate", "components": {"DestroyedAtCreation": {}, "Recorder": {"label": "dup"}}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        SceneLoad load = engine.Scenes.LoadSceneAsync("Second");
        ((IAsyncResult)load.Parse).AsyncWaitHandle.WaitOne();

        engine.RunFrames(2);

        Assert.Equal(["dup:Awake", "dup:OnEnable", "dup:OnDisable", "dup:OnDestroy"], Recorder.Log);
        Assert.Empty(engine.Scenes.ActiveScene.Roots);
    }

    /// <summary>
    /// Waiting on the handle does not rethrow a parsing error as Task.Wait would, so the failure
    /// reaches the test through the load's own events.
    /// </summary>
    [Fact]
    public void AFailedAsyncLoadReportsTheErrorAndKeepsTheScene()
    {
        _assets.Level("First", """{"objects": [{"name": "Stay"}]}""").Level("Bad", """{"objects": [{"name": "X", "components": {"Nope": {}}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("First");
        var heard = new List<string>();
        engine.Scenes.LoadFailed.Subscribe(l => heard.Add($"failed:{l.Name}:{l.IsDone}"));
        SceneLoad load = engine.Scenes.LoadSceneAsync("Bad");
        load.Finished.Subscribe(l => heard.Add($"finished:{l.Error?.Field}"));
        ((IAsyncResult)load.Parse).AsyncWaitHandle.WaitOne();
        engine.RunFrame(1f / 60f);

        // Whoever started the load hears of the failure, and so does the host, once each.
        Assert.Contains("unknown component type 'Nope'", load.Error!.Message, StringComparison.Ordinal);
        // Finished is raised before LoadFailed, IsDone is already true by then, and the error's
        // Field carries the unknown type's name.
        Assert.Equal(["finished:Nope", "failed:Bad:True"], heard);
        Assert.Equal("First", engine.Scenes.ActiveScene.Name);
        Assert.Equal("Stay", engine.Scenes.ActiveScene.Roots[0].Name);
        // Further frames must not report the same failure again.
        engine.RunFrames(2);
        Assert.Equal(2, heard.Count);
    }

    /// <summary>
    /// Creates the engine without the temporary folder, so the level comes from the default asset
    /// root.
    /// </summary>
    [Fact]
    public void TheSandboxLevelLoads()
    {
        using Engine engine = TestEngine.Create();
        Scene s = engine.Scenes.LoadScene("Sandbox");
        Assert.Contains(s.Roots, r => r.CompareTag("MainCamera"));
    }

    /// <summary>Destroys its object at the end of the frame it is created in, as a duplicate singleton does.</summary>
    private sealed class DestroyedAtCreation : Component
    {
        protected internal override void Awake() => Engine.Destroy(GameObject);
    }

    /// <summary>Touches other objects from its destruction hook, as effects and managers do.</summary>
    private sealed class TeardownHook : Component
    {
        /// <summary>
        /// "Spawn" creates an object; any other value destroys the victim.
        /// </summary>
        public string what = "";
        public GameObject? victim;

        protected internal override void OnDestroy()
        {
            if (what == "Spawn")
            {
                // The result is dropped because constructing a GameObject is enough to register it
                // with the engine.
                _ = new GameObject("Leftover");
            }
            else
            {
                Engine.DestroyImmediate(victim);
            }
        }
    }
}
