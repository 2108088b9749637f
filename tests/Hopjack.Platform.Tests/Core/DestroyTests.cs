/*
 * Tests how objects and components are destroyed: at once, at the end of the frame, or after a
 * delay in game time. Recorder components write their hooks to a shared static log, which shows
 * the order and number of calls, while Callbacks lets a test act from inside a frame or a disable
 * hook. A deferred destroy needs a frame to take effect, so those tests run one, if need be of
 * zero length, before checking.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    /// <summary>
    /// The log is static and outlives a test, so entries from an earlier one would spoil the
    /// counts.
    /// </summary>
    public DestroyTests() => Recorder.Log.Clear();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void DestroyLeavesTheObjectAliveUntilTheEndOfTheFrame()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        bool aliveAfterDestroyCall = false;
        Callbacks killer = new GameObject("k").AddComponent<Callbacks>();
        killer.OnUpdate = () =>
        {
            _engine.Destroy(go);
            aliveAfterDestroyCall = go.IsAlive();
        };
        // Rendering comes after the updates but before the end of the frame, so the object must
        // still be alive there.
        _engine.RunFrame(1f / 60f, render: () => Assert.True(go.IsAlive()));

        Assert.True(aliveAfterDestroyCall);
        Assert.False(go.IsAlive());
        Assert.Equal(["r:OnDisable", "r:OnDestroy"], Recorder.Log.Where(l => l is "r:OnDisable" or "r:OnDestroy"));
    }

    [Fact]
    public void AnObjectDestroyedInACrowdLeavesTheCountTheSearchesAndTheFramePassesAtOnce()
    {
        // Far fewer dead than live entries: the engine keeps dead ones in its lists for a while, so every
        // way of reaching the objects must already see them gone.
        var crowd = new List<GameObject>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("n" + i) { Tag = "Crowd" };
            go.AddComponent<Recorder>().label = "n" + i;
            crowd.Add(go);
        }

        _engine.RunFrame(1f / 60f);
        int before = _engine.ObjectCount;
        _engine.Destroy(crowd[40]);
        // This frame carries out the destroy. The log is cleared after it, so that only the next
        // frame's calls are counted.
        _engine.RunFrame(1f / 60f);
        Recorder.Log.Clear();
        _engine.RunFrame(1f / 60f);

        var tagged = new List<GameObject>();
        _engine.FindAllWithTag("Crowd", tagged);
        var recorders = new List<Recorder>();
        _engine.FindAll(recorders);
        Assert.Equal(before - 1, _engine.ObjectCount);
        Assert.Equal(99, tagged.Count);
        Assert.DoesNotContain(crowd[40], tagged);
        Assert.Equal(99, recorders.Count);
        // A live recorder logs three entries a frame, so 99 give 297; a call to the dead one would
        // make more.
        Assert.Equal(99 * 3, Recorder.Log.Count);
        Assert.DoesNotContain(Recorder.Log, l => l.StartsWith("n40:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]
    [InlineData(0.5f, 0.5f, 60)]
    public void ADelayedDestroyCountsGameSeconds(float timeScale, float delay, int frames)
    {
        var go = new GameObject("a");
        _engine.Time.TimeScale = timeScale;
        _engine.Destroy(go, delay);
        // At full speed 0.5 s is 30 frames; at half speed a frame is worth 1/120 s, which makes
        // 60. Looking two frames before and one after leaves room for rounding.
        _engine.RunFrames(frames - 2);
        Assert.True(go.IsAlive());
        _engine.RunFrames(3);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAndDetachesFromItsOwnParent()
    {
        var top = new GameObject("top");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Node.SetParent(top.Node);
        leaf.Node.SetParent(mid.Node);
        leaf.AddComponent<Recorder>().label = "leaf";
        mid.AddComponent<Recorder>().label = "mid";
        Recorder.Log.Clear();

        _engine.DestroyImmediate(mid);

        Assert.False(leaf.IsAlive());
        Assert.Equal(0, top.Node.ChildCount);
        // Destruction takes two passes over the tree, parents first: the disable hooks run for
        // both objects before the first destroy hook. An OnDisable can therefore still reach its
        // parent or child.
        Assert.Equal(["mid:OnDisable", "leaf:OnDisable", "mid:OnDestroy", "leaf:OnDestroy"], Recorder.Log);
    }

    [Theory]
    [InlineData("destroy a sibling at once")]
    [InlineData("add a component")]
    public void ADisableHookThatChangesItsObjectsComponentsDuringDestructionLeavesNoHookUnpaired(string what)
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>().label = "first";
        Callbacks hook = go.AddComponent<Callbacks>();
        Recorder sibling = go.AddComponent<Recorder>();
        sibling.label = "sibling";
        go.AddComponent<Recorder>().label = "last";
        // The hook sits between first and sibling, so the component list changes while the engine
        // is in the middle of disabling this object.
        hook.OnDisabled = what == "add a component" ? () => go.AddComponent<Recorder>().label = "added" : () => _engine.DestroyImmediate(sibling);

        _engine.DestroyImmediate(go);

        Assert.False(go.IsAlive());
        // Exactly one of each hook is expected, so a component that is skipped and one that is
        // handled twice both fail. The component added during destruction is held to the same
        // rule.
        foreach (string label in new[] { "first", "sibling", "last" }.Concat(what == "add a component" ? ["added"] : []))
        {
            Assert.Equal(1, Recorder.Log.Count(l => l == $"{label}:OnDisable"));
            Assert.Equal(1, Recorder.Log.Count(l => l == $"{label}:OnDestroy"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyComponentsWhoseCreationHookRanGetTheDestroyHook(bool destroyAtOnce)
    {
        // A component on an object that was never active never set anything up, so it has nothing to tear down.
        var shown = new GameObject("shown");
        shown.AddComponent<Recorder>().label = "shown";
        var hidden = new GameObject("hidden");
        hidden.Node.SetParent(shown.Node);
        // Must come before the Recorder is added. On an active object the creation hook would run,
        // and the destroy hook would then be due.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>().label = "hidden";
        Recorder.Log.Clear();

        if (destroyAtOnce)
        {
            _engine.DestroyImmediate(shown);
        }
        else
        {
            _engine.Destroy(shown);
            _engine.RunFrame(0f);
        }

        // The deferred path runs a frame in which the shown recorder also starts and updates, so
        // those entries are filtered out to give both paths the same expectation.
        Assert.Equal(["shown:OnDisable", "shown:OnDestroy"], Recorder.Log.Where(l => !l.EndsWith("Update", StringComparison.Ordinal) && !l.EndsWith("Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void IsAliveIsFalseForNullAndDestroyedAndDestroyingTwiceIsHarmless()
    {
        GameObject? none = null;
        var go = new GameObject("a");
        _engine.DestroyImmediate(go);
        // Destroying again, deferred or at once, must do nothing, and the frame below gives a
        // queued destroy its chance to run.
        _engine.Destroy(go);
        _engine.DestroyImmediate(go);
        _engine.RunFrame(0f);
        Assert.False(none.IsAlive());
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void ADestroyedComponentLeavesItsObjectAndIsNoLongerFound()
    {
        var go = new GameObject("a");
        Recorder r = go.AddComponent<Recorder>();
        // Passing the component, not its object, removes that component alone.
        _engine.Destroy(r);
        _engine.RunFrame(0f);
        Assert.True(go.IsAlive());
        Assert.Null(go.GetComponent<Recorder>());
    }

    [Fact]
    public void FindByTagSkipsInactiveAndDestroyedObjects()
    {
        var a = new GameObject("a") { Tag = "Npc" };
        var b = new GameObject("b") { Tag = "Npc" };
        var c = new GameObject("c") { Tag = "Npc" };
        // Each of a and b is ruled out for its own reason, one inactive and one destroyed, which
        // leaves c for both searches.
        a.SetActive(false);
        _engine.DestroyImmediate(b);
        var found = new List<GameObject>();
        _engine.FindAllWithTag("Npc", found);
        Assert.Equal([c], found);
        Assert.Same(c, _engine.FindWithTag("Npc"));
    }

    /// <summary>
    /// Runs a test's own code inside the update pass or the disable hook; an action left null does
    /// nothing.
    /// </summary>
    private sealed class Callbacks : Component
    {
        public Action? OnUpdate;
        public Action? OnDisabled;

        protected internal override void Update() => OnUpdate?.Invoke();

        protected internal override void OnDisable() => OnDisabled?.Invoke();
    }
}
