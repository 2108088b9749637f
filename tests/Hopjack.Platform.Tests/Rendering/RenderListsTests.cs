using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Shapes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Rendering;

/// <summary>The renderer's lists follow the components as they come, stop, start again and go, in creation order.</summary>
public sealed class RenderListsTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    private RenderLists Lists => _engine.GetSystem<RenderLists>();

    // Each list holds what a look through every component finds: active and enabled, in creation order.
    private void AssertListsMatchALookThroughEverything()
    {
        Assert.Equal(Found<MeshRenderer>(), Lists.Meshes);
        Assert.Equal(Found<SkinnedMeshRenderer>(), Lists.SkinnedMeshes);
        Assert.Equal(Found<BlobShadow>(), Lists.Shadows);
        Assert.Equal(Found<ParticleEffect>(), Lists.Particles);
        Assert.Equal(Found<ShapeDrawer>(), Lists.ShapeDrawers);
        Assert.Equal(Found<Camera>(), Lists.Cameras);
    }

    private List<T> Found<T>()
        where T : class
    {
        var found = new List<T>();
        _engine.FindAll(found);
        return found;
    }

    [Fact]
    public void ListsFollowEnablingActivatingAndDestroying()
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Piece" + i);
            go.AddComponent<MeshRenderer>();
            go.AddComponent<SkinnedMeshRenderer>();
            go.AddComponent<BlobShadow>();
            go.AddComponent<ParticleEffect>();
            go.AddComponent<DiscShape>();
            go.AddComponent<Camera>();
            objects.Add(go);
        }

        _engine.RunFrame(1f / 60f);
        AssertListsMatchALookThroughEverything();
        Assert.Equal(4, Lists.Meshes.Count);

        // A component disabled and enabled again keeps its place in creation order, not the end.
        objects[1].GetComponent<MeshRenderer>()!.Enabled = false;
        objects[2].SetActive(false);
        AssertListsMatchALookThroughEverything();
        Assert.Equal(2, Lists.Meshes.Count);
        objects[1].GetComponent<MeshRenderer>()!.Enabled = true;
        AssertListsMatchALookThroughEverything();
        Assert.Same(objects[1].GetComponent<MeshRenderer>(), Lists.Meshes[1]);

        // The main camera is the first active one: it moves on when that one goes.
        Assert.Same(objects[0].GetComponent<Camera>(), Camera.MainOf(_engine));
        _engine.Destroy(objects[0]);
        _engine.RunFrame(1f / 60f);
        AssertListsMatchALookThroughEverything();
        Assert.Same(objects[1].GetComponent<Camera>(), Camera.MainOf(_engine));

        objects[2].SetActive(true);
        var child = new GameObject("Child");
        child.AddComponent<MeshRenderer>();
        child.Node.SetParent(objects[3].Node, keepWorld: false);
        AssertListsMatchALookThroughEverything();
        objects[3].SetActive(false);
        AssertListsMatchALookThroughEverything();
        Assert.Equal(2, Lists.Meshes.Count);
    }
}
