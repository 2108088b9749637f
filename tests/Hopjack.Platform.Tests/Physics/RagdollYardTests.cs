/*
 * Loads the RagdollYard scene, collects its six ragdoll joints, runs 240 frames and checks that
 * each bone rests near the floor and still hangs together with its parent.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Physics;

public sealed class RagdollYardTests
{
    [Fact]
    public void TheDemoRagdollFallsOntoTheFloorInOnePiece()
    {
        using Engine engine = TestEngine.Create();
        engine.Scenes.LoadScene("RagdollYard");
        var bones = new List<RagdollJoint>();
        foreach (GameObject root in engine.Scenes.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(bones);
        }

        Assert.Equal(6, bones.Count);

        engine.RunFrames(240);

        foreach (RagdollJoint joint in bones)
        {
            Assert.True(joint.IsBuilt);
            Vec3 bone = joint.Node.Position;
            Assert.InRange(bone.Y, 0f, 0.9f);
            // The pivot is measured to the parent node's position, not to a matching anchor, so
            // the limit leaves room for an intact joint.
            Vec3 pivot = joint.Node.TransformPoint(joint.Anchor);
            SceneNode parent = joint.ConnectedBody!.Node;
            Assert.True(Vec3.Distance(pivot, parent.Position) < 0.9f, $"{joint.GameObject.Name} came off its parent");
        }
    }
}
