/*
 * Tests the engine's pools of template copies: Prewarm builds parked copies, Spawn hands one out
 * or builds one if none is parked, and Despawn sends it back. The constructor writes small
 * templates and an empty level to a temporary folder, starts an engine on it and loads the level,
 * so copies have a scene to live in. Take and GiveBack wrap the spawn and despawn calls for the
 * tests. What is checked is that a reused copy is the same object with its template's values, hook
 * order and physics state restored, and that an altered copy is not reused.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Physics;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

public sealed class PoolTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly Engine _engine;

    public PoolTests()
    {
        // The root and its child carry different labels, so the log shows that hooks reach the
        // whole tree and in which order.
        _assets.Template("Shot", """
            { "name": "Shot", "layer": 9,
              "components": { "Recorder": { "label": "root" }, "PoolProbe": {} },
              "children": [ { "name": "Part", "position": [0, 1, 0], "components": { "Recorder": { "label": "part" } } } ] }
            """);
        _assets.Template("Sensor", """
            { "name": "Sensor", "layer": 9,
              "components": { "PhysicsBody": { "motion": "Kinematic", "useGravity": false }, "SphereCollider": { "radius": 0.5, "isTrigger": true }, "ContactLog": {} } }
            """);
        // The collider sits on a child that is shifted, turned and stretched, with a centre of its
        // own, so its place in the world depends on the full chain of transforms.
        _assets.Template("Crate", """
            { "name": "Crate", "layer": 9,
              "components": { "PhysicsBody": { "useGravity": false } },
              "children": [ { "name": "Lid", "position": [0, 0.6, 0.2], "rotation": [0, 30, 0], "scale": [2, 1, 1],
                              "components": { "BoxCollider": { "size": [1, 0.2, 1], "center": [0, 0.1, 0] } } } ] }
            """);
        _assets.Level("Empty", """{ "objects": [] }""");
        _engine = TestEngine.Create(_assets.Root);
        _engine.Scenes.LoadScene("Empty");
        // Comes last, so that a test starts with none of the setup's entries in the static log.
        Recorder.Log.Clear();
    }

    public void Dispose()
    {
        _engine.Dispose();
        _assets.Dispose();
    }

    private Template Shot => _engine.GetTemplate("Shot");

    private GameObject Take(string template = "Shot", Vec3 at = default) => _engine.Spawn(_engine.GetTemplate(template), at, Quat.Identity);

    /// <summary>
    /// Despawn asks for the return and the frame carries it out. The frame has zero length, so no
    /// time passes for delayed requests.
    /// </summary>
    private void GiveBack(GameObject copy)
    {
        _engine.Despawn(copy);
        _engine.RunFrame(0f);
    }

    [Theory]
    [InlineData("Sensor")]
    [InlineData("Crate")]
    public void ACopyBuiltForItsPoolEntersThePhysicsWorldWithTheBodyAndShapesMadeWithIt(string template)
    {
        _engine.Prewarm(_engine.GetTemplate(template), 1);
        GameObject parked = Assert.Single(_engine.Scenes.ActiveScene.Roots, r => r.Name == template);
        PhysicsBody body = parked.GetComponent<PhysicsBody>()!;
        // A parked copy is inactive, so a plain search would skip its collider.
        Collider collider = parked.GetComponentInChildren<Collider>(includeInactive: true)!;
        Jitter2.Dynamics.RigidBody? keptBody = body.KeptJBody;
        ColliderShape? keptShape = collider.KeptShape;
        Assert.NotNull(keptBody);
        Assert.NotNull(keptShape);

        GameObject copy = Take(template, new Vec3(5f, 2f, -3f));
        _engine.RunFrame(1f / 60f);

        Assert.Same(parked, copy);
        // The body and shape built at prewarming must be the very ones that go live; new ones
        // would mean the work was put off until the spawn.
        Assert.Same(keptBody, body.JBody);
        Assert.Same(keptShape, collider.Shape);

        // The shape stands where the collider is, as one built at the spawn would.
        Assert.True(Vec3.Distance(collider.Bounds.Center, collider.Shape!.WorldBoundingBox.Center.ToVec3()) < 1e-3f);
    }

    [Fact]
    public void ACopyTakenGivenBackAndTakenAgainRunsItsHooksInTheDocumentedOrder()
    {
        _engine.Prewarm(Shot, 1);
        // Building a copy for the pool wakes it but does not enable it, so OnEnable and Start are
        // left for the moment it is taken.
        Assert.Equal(["root:Awake", "part:Awake"], Recorder.Log);

        Recorder.Log.Clear();
        GameObject first = Take();
        _engine.RunFrame(0f);
        _engine.Despawn(first);
        _engine.RunFrame(0f);
        // The first eight entries are the frame after the take. The despawned copy still gets its
        // updates in the second frame, and OnDisable follows after the late updates.
        Assert.Equal(
            ["root:OnEnable", "part:OnEnable", "root:Start", "part:Start", "root:Update", "part:Update", "root:LateUpdate", "part:LateUpdate",
             "root:Update", "part:Update", "root:LateUpdate", "part:LateUpdate", "root:OnDisable", "part:OnDisable"],
            Recorder.Log);

        // Parked: nothing runs. Taken again: enabled and started again, never woken twice.
        Recorder.Log.Clear();
        _engine.RunFrame(0f);
        Assert.Empty(Recorder.Log);
        GameObject second = Take();
        _engine.RunFrame(0f);
        Assert.Same(first, second);
        Assert.Equal(["root:OnEnable", "part:OnEnable", "root:Start", "part:Start", "root:Update", "part:Update", "root:LateUpdate", "part:LateUpdate"], Recorder.Log);
    }

    [Fact]
    public void ACopyTakenDuringUpdatesRunsAfterEveryOlderComponentFromItsNextFrame()
    {
        GameObject copy = Take();
        GiveBack(copy);
        // Created after the copy was built. Sorting by age alone would put the copy's updates
        // first, but being taken again moves it behind.
        var older = new GameObject("older");
        older.AddComponent<Recorder>().label = "older";
        _engine.RunFrame(0f);

        Take();
        Recorder.Log.Clear();
        _engine.RunFrame(0f);

        // Start runs for root and part before any Update, even though older comes first in the
        // update pass.
        Assert.Equal(["root:Start", "part:Start", "older:Update", "root:Update", "part:Update"], Recorder.Log.Where(l => !l.EndsWith("LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void AReusedCopyHasItsTemplatesValuesWhateverTheGameChanged()
    {
        GameObject copy = Take();
        PoolProbe probe = copy.GetComponent<PoolProbe>()!;
        GameObject part = copy.Node.Find("Part")!.GameObject;
        int pings = 0;
        probe.hits = 9;
        // The list and the array are changed in place, so resetting has to bring back their
        // contents; putting back the same references would keep the 7 and the 0.
        probe.marks.Add(7);
        probe.slots[0] = 0;
        probe.OnPing.AddListener(() => pings++);
        probe.OnCount.Subscribe(n => pings += n);
        probe.AddCharge(2f);
        part.Node.LocalPosition = new Vec3(5, 5, 5);
        part.SetActive(false);
        copy.Layer = 3;
        copy.Tag = "Player";
        copy.Name = "Renamed";
        copy.GetComponent<Recorder>()!.Enabled = false;
        GiveBack(copy);

        GameObject again = Take(at: new Vec3(2, 0, 0));

        Assert.Same(copy, again);
        // The component is the same instance, reset rather than replaced, so references to it stay
        // valid across uses.
        Assert.Same(probe, again.GetComponent<PoolProbe>());
        Assert.Equal(3, probe.hits);
        Assert.Equal([1, 2], probe.marks);
        Assert.Equal([4, 5], probe.slots);
        Assert.Equal(0f, probe.Charge);
        probe.OnPing.Invoke();
        probe.OnCount.Invoke(5);
        // Both handlers added during the first use are gone, since either would have raised the
        // count.
        Assert.Equal(0, pings);
        Assert.True(part.ActiveSelf);
        // The child is back at its template offset: (2, 0, 0) for the root plus (0, 1, 0).
        Assert.Equal(new Vec3(2, 1, 0), part.Node.Position);
        Assert.Equal((9, "Untagged", "Shot"), (again.Layer, again.Tag, again.Name));
        Assert.True(again.GetComponent<Recorder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void AParkedCopyGetsNoContactsAndQueriesDoNotFindItUntilItIsTakenWhereItIsPlaced()
    {
        PhysicsScene.Box("wall", Vec3.Zero, new Vec3(2, 2, 2), PhysicsScene.Wall);
        var found = new List<Collider>();
        PhysicsWorld physics = _engine.GetSystem<PhysicsWorld>();
        GameObject sensor = Take("Sensor", Vec3.Zero);
        ContactLog log = sensor.GetComponent<ContactLog>()!;
        _engine.RunFrames(2);
        Assert.Equal(["TriggerEnter:wall"], log.Events);

        GiveBack(sensor);
        // Emptied so that whatever appears below came from the five frames spent parked.
        log.Events.Clear();
        _engine.RunFrames(5);
        physics.OverlapSphere(Vec3.Zero, 1f, LayerBits.All, found, includeTriggers: true);
        Assert.Empty(log.Events);
        Assert.Equal(["wall"], found.Select(c => c.GameObject.Name));
        Assert.False(physics.Raycast(new Vec3(0, 5, 0), -Vec3.UnitY, out _, 3.5f, LayerBits.All, includeTriggers: true));

        PhysicsScene.Box("far wall", new Vec3(10, 0, 0), new Vec3(2, 2, 2), PhysicsScene.Wall);
        Assert.Same(sensor, Take("Sensor", new Vec3(10, 0, 0)));
        found.Clear();
        physics.OverlapSphere(new Vec3(10, 0, 0), 0.1f, LayerBits.All, found, includeTriggers: true);
        // Queried before any frame has run, so the sensor must be findable at its new place as
        // soon as it is taken. The names are sorted because the order of query results is not part
        // of the test.
        Assert.Equal(["Sensor", "far wall"], found.Select(c => c.GameObject.Name).Order(StringComparer.Ordinal));
        _engine.RunFrames(2);
        // The old wall leaves no trace in the log: a new use starts without the contacts of the
        // one before.
        Assert.Equal(["TriggerEnter:far wall"], log.Events);
    }

    [Fact]
    public void APoolBuildsCopiesAtLoadAndDuringPlayOnlyWhenNoneIsParked()
    {
        _engine.Prewarm(Shot, 2);
        Assert.Equal((2, 2), (_engine.PooledCopiesBuilt, _engine.ParkedCount(Shot)));

        GameObject a = Take();
        GameObject b = Take();
        Assert.Equal(2, _engine.PooledCopiesBuilt);
        // Both parked copies are out, so this take has to build the third. Once all three are
        // back, three more takes build nothing and the count stays at 3.
        GameObject c = Take();
        Assert.Equal(3, _engine.PooledCopiesBuilt);

        GiveBack(a);
        GiveBack(b);
        GiveBack(c);
        Take();
        Take();
        Take();
        Assert.Equal(3, _engine.PooledCopiesBuilt);
    }

    public enum Change
    {
        Nothing,
        CopyDestroyed,
        PartDestroyed,
        ComponentAdded,
    }

    [Theory]
    [InlineData(Change.Nothing, true)]
    [InlineData(Change.CopyDestroyed, false)]
    [InlineData(Change.PartDestroyed, false)]
    [InlineData(Change.ComponentAdded, false)]
    public void ACopyTheGameTookApartIsNeverHandedOutAgain(Change change, bool reused)
    {
        GameObject copy = Take();
        switch (change)
        {
            case Change.CopyDestroyed:
                _engine.Destroy(copy);
                break;
            case Change.PartDestroyed:
                _engine.Destroy(copy.Node.Find("Part")!.GameObject);
                break;
            case Change.ComponentAdded:
                copy.AddComponent<Recorder>();
                break;
        }

        // Destroy is carried out by the frame, so the damage has to be done before the copy is
        // given back.
        _engine.RunFrame(0f);
        GiveBack(copy);
        GameObject next = Take();

        Assert.Equal(reused, ReferenceEquals(copy, next));
        // A copy that was altered is destroyed on its return instead of being parked. For the copy
        // that was already destroyed, giving it back has no effect.
        Assert.Equal(reused, copy.IsAlive());
        // Reused or newly built, the next copy has exactly its one part.
        Assert.Equal("Part", Assert.Single(next.Node.Children).GameObject.Name);
    }

    [Fact]
    public void ADelayedGiveBackComesDueLaterAndOneDueAfterTheCopyWasTakenAgainDoesNothing()
    {
        GameObject copy = Take();
        _engine.Despawn(copy, 0.5f);
        _engine.Advance(0.4f);
        Assert.True(copy.ActiveSelf);
        // At 0.4 s the request for 0.5 s is not yet due; at 0.6 s it has been carried out.
        _engine.Advance(0.2f);
        Assert.True(copy.IsParked);

        // A second give-back asked for during the first use must not park the second one.
        Take();
        _engine.Despawn(copy, 0.5f);
        _engine.Despawn(copy);
        _engine.RunFrame(0f);
        Assert.Same(copy, Take());
        // Runs past the 0.5 s of the older request, which belongs to a use that has already ended.
        _engine.Advance(1f);
        Assert.False(copy.IsParked);
    }

    [Fact]
    public void APartSentOffOnItsOwnKeepsItsCopyOutOfThePoolUntilItComesBack()
    {
        GameObject copy = Take();
        GameObject part = copy.Node.Find("Part")!.GameObject;
        part.Node.Detach();
        GiveBack(copy);

        GameObject other = Take();
        // Without its part the first copy is incomplete and cannot be handed out, so another one
        // is supplied.
        Assert.NotSame(copy, other);
        Assert.True(part.ActiveInHierarchy);

        _engine.Despawn(part);
        _engine.RunFrame(0f);
        // Giving the part back hangs it under its own copy again, which makes that copy whole and
        // ready for the next take.
        Assert.Same(copy.Node, part.Node.Parent);
        Assert.Same(copy, Take());
        Assert.True(part.ActiveInHierarchy);
    }

    // A blast sent off from its round plays out after the round is given back, however the engine tidies its
    // lists meanwhile, and waits with the round once it comes back.
    [Fact]
    public void APartSentOffOnItsOwnPlaysOnWhileItsCopyWaitsAndWaitsWithItOnceBack()
    {
        GameObject copy = Take();
        _engine.RunFrame(0f);
        GameObject part = copy.Node.Find("Part")!.GameObject;
        part.Node.Detach();
        GiveBack(copy);
        Recorder.Log.Clear();

        _engine.RunFrames(3, 0f);
        // The part is no longer below its copy, so parking the copy does not stop it: one update
        // for each of the three frames.
        Assert.Equal(3, Recorder.Log.Count(l => l == "part:Update"));

        _engine.Despawn(part);
        _engine.RunFrame(0f);
        Recorder.Log.Clear();
        _engine.RunFrames(2, 0f);
        Assert.Empty(Recorder.Log);
        Assert.Equal(LifecycleState.Parked, part.GetComponent<Recorder>()!.Lifecycle);

        Assert.Same(copy, Take());
        _engine.RunFrame(0f);
        // The filter on "Update" drops the late updates too, since their names end the same way.
        // What remains shows the part enabled and started again together with its root.
        Assert.Equal(["root:OnEnable", "part:OnEnable", "root:Start", "part:Start"], Recorder.Log.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void WhatTheGameHungBelowACopyGoesWhenTheCopyIsGivenBack()
    {
        GameObject copy = Take();
        var stranger = new GameObject("stranger");
        stranger.Node.SetParent(copy.Node);
        GiveBack(copy);

        // An object hung below the copy is destroyed and the copy stays usable, unlike the case of
        // a component added to the copy itself, which costs the copy its place.
        Assert.False(stranger.IsAlive());
        Assert.Same(copy, Take());
        Assert.Single(copy.Node.Children);
    }

    [Fact]
    public void ANewSceneDropsThePoolsAndDestroysTheParkedCopiesOfTheOldOne()
    {
        _engine.Prewarm(Shot, 2);
        GameObject inUse = Take();
        GameObject parked = _engine.Scenes.ActiveScene.Roots.First(r => r.IsParked);
        Recorder.Log.Clear();

        _engine.Scenes.LoadScene("Empty");

        Assert.False(parked.IsAlive());
        Assert.False(inUse.IsAlive());
        Assert.Contains("root:OnDestroy", Recorder.Log);
        Assert.Equal(0, _engine.ParkedCount(Shot));
        // This copy died with its scene; giving it back must not put it into the new scene's pool.
        _engine.Despawn(inUse);
        _engine.RunFrame(0f);
        Assert.NotSame(parked, Take());
        // Two were built before the change of scene and one after it. The count runs on across
        // scenes, while the parked count starts again from 0.
        Assert.Equal(3, _engine.PooledCopiesBuilt);
    }

    [Theory]
    [InlineData("Sensor")]
    [InlineData("Crate")]
    public void CopiesBuiltAtLoadGoLiveAllAtOnceWithoutAllocating(string template)
    {
        // The level's first fight: every parked copy taken in one frame, and the next frame runs them.
        const int Copies = 12;
        Template t = _engine.GetTemplate(template);
        _engine.Prewarm(t, Copies);
        // Lets a frame pass after prewarming, so that work left over from building is not counted
        // below.
        _engine.RunFrame(1f / 60f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Copies; i++)
        {
            _engine.Spawn(t, new Vec3(i * 3f, 0f, 0f), Quat.Identity);
        }

        // Read before the assertions, which may allocate themselves. The figure covers the twelve
        // spawns alone.
        long taking = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, taking);
        // None left parked shows that the spawns drew on the prewarmed copies.
        Assert.Equal(0, _engine.ParkedCount(t));
    }
}
