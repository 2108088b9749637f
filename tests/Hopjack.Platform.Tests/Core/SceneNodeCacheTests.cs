/*
 * Checks that cached world placements on scene nodes never go stale. Each test builds a small
 * hierarchy, changes local values, parents or lifetimes, then compares what the nodes report with
 * Compose, which recomputes the placement from local values up to the root. The named cases use
 * Rig, whose caches are filled first so that a missed refresh shows; the random test makes its own
 * nodes and mixes writes, reads and checks. Most comparisons are exact, so Compose has to do its
 * float arithmetic in the same order as the nodes do.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Core;

/// <summary>
/// World values are cached per node and refreshed only after a write above them: after any change a
/// cached read must give exactly what composing the local values from the root gives.
/// </summary>
public sealed class SceneNodeCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// each case gets its own engine, created before its first GameObject.
    /// </summary>
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("move the root")]
    [InlineData("turn the middle")]
    [InlineData("scale the root")]
    [InlineData("reparent the leaf keeping its world placement, then move its new parent")]
    [InlineData("reparent the leaf keeping its local placement")]
    [InlineData("write the value the middle holds, then move the root")]
    [InlineData("move the middle, read only the middle, then move the root")]
    [InlineData("read only the leaf's matrix, move the root, then turn the leaf")]
    [InlineData("turn the middle, read only its position, then turn the root")]
    public void ACachedWorldPlacementFollowsEveryChangeAbove(string change)
    {
        var rig = Rig.Build();
        // The caches must be filled before the change. On nodes that were never read, the first
        // read would compute afresh and a missed refresh could not show.
        rig.ReadAll();

        switch (change)
        {
            case "move the root":
                rig.Root.Node.Position = new Vec3(4, -1, 2);
                break;
            case "turn the middle":
                rig.Middle.Node.LocalRotation = QuatUtil.Euler(10, 70, -25);
                break;
            case "scale the root":
                rig.Root.Node.LocalScale = new Vec3(0.5f, 3, 1.25f);
                break;
            case "reparent the leaf keeping its world placement, then move its new parent":
                rig.Leaf.Node.SetParent(rig.Other.Node, keepWorld: true);
                // This read caches the leaf under its new parent, so the move of Other that
                // follows must reach a node that joined its children only after ReadAll.
                _ = rig.Leaf.Node.Position;
                rig.Other.Node.Position = new Vec3(-3, 2, 7);
                break;
            case "reparent the leaf keeping its local placement":
                rig.Leaf.Node.SetParent(rig.Other.Node, keepWorld: false);
                break;
            case "write the value the middle holds, then move the root":
                // Writing an equal value changes nothing, but it must not leave the middle in a
                // state where the root's later move stops short of it or the leaf.
                rig.Middle.Node.LocalPosition = rig.Middle.Node.LocalPosition;
                rig.Middle.Node.LocalRotation = rig.Middle.Node.LocalRotation;
                rig.Root.Node.Position = new Vec3(1, 1, 1);
                break;
            case "move the middle, read only the middle, then move the root":
                rig.Middle.Node.LocalPosition = new Vec3(0, 2, 0);
                // Only the middle is brought up to date here while the leaf below stays unread.
                // The root's turn then has to pass through a fresh node to one that was already
                // out of date.
                _ = rig.Middle.Node.Position;
                rig.Root.Node.LocalRotation = QuatUtil.Euler(0, -40, 0);
                break;
            case "read only the leaf's matrix, move the root, then turn the leaf":
                rig.Root.Node.Position = new Vec3(0, 3, 0);
                // Reads the matrix alone, then makes it stale again from above and from the leaf's
                // own rotation, so position, rotation, scale and matrix must each notice both
                // changes.
                _ = rig.Leaf.Node.LocalToWorld;
                rig.Root.Node.Position = new Vec3(0, 4, 0);
                rig.Leaf.Node.LocalRotation = QuatUtil.Euler(0, 0, 30);
                break;
            case "turn the middle, read only its position, then turn the root":
                rig.Middle.Node.LocalRotation = QuatUtil.Euler(0, 0, 80);
                // A node's own rotation does not affect its own position, so this read can succeed
                // without the new world rotation being worked out. The rotation must still come
                // out right after the root turns.
                _ = rig.Middle.Node.Position;
                rig.Root.Node.LocalRotation = QuatUtil.Euler(15, 0, 0);
                break;
            default:
                // A case name without a branch fails here; otherwise it would pass without having
                // changed anything.
                throw new ArgumentException(change);
        }

        rig.AssertAllMatchTheirLocals();
    }

    [Fact]
    public void ADestroyedParentLeavesItsChildWhereItWasAndTheSiblingsStillFollow()
    {
        var rig = Rig.Build();
        rig.ReadAll();
        Vec3 leafBefore = rig.Leaf.Node.Position;

        _engine.DestroyImmediate(rig.Middle);
        // Moving the root after the destroy tells the two outcomes apart: the orphaned leaf must
        // ignore the move, while the sibling, still under the root, must follow it.
        rig.Root.Node.Position = new Vec3(5, 0, 5);

        Assert.Equal(leafBefore, rig.Leaf.Node.Position);
        Assert.Equal(Compose(rig.Sibling.Node).Position, rig.Sibling.Node.Position);
    }

    [Fact]
    public void NegativeZeroWrittenOverZeroIsKept()
    {
        var go = new GameObject("n");
        go.Node.LocalPosition = Vec3.Zero;
        // -0f == 0f is true, so a setter that skips equal values by == would drop this write. Only
        // the sign bit shows the difference, hence IsNegative below.
        go.Node.LocalPosition = new Vec3(-0f, 0f, 0f);

        Assert.True(float.IsNegative(go.Node.LocalPosition.X));
    }

    [Fact]
    public void AnyMixOfWritesReadsAndReparentingReadsBackExactlyTheComposedPlacement()
    {
        // The fixed seed repeats the same sequence on each run, so the step number in a failure
        // message can be reached again.
        var random = new Random(17);
        var nodes = new SceneNode[8];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = new GameObject($"n{i}").Node;
            if (i > 0)
            {
                // Picks among the nodes already made, 0 to i - 1, so the starting hierarchy cannot
                // contain a loop.
                nodes[i].SetParent(nodes[random.Next(i)], keepWorld: false);
            }
        }

        for (int step = 0; step < 3000; step++)
        {
            SceneNode node = nodes[random.Next(nodes.Length)];
            // Only one draw in seven checks a node, so writes and partial reads pile up between
            // checks and leave the caches in mixed states.
            switch (random.Next(7))
            {
                case 0:
                    node.LocalPosition = new Vec3(Next(random), Next(random), Next(random));
                    break;
                case 1:
                    node.LocalRotation = QuatUtil.Euler(Next(random) * 90, Next(random) * 90, Next(random) * 90);
                    break;
                case 2:
                    // Keeps x and z between about 0.5 and 1.5, so this write never gives a zero or
                    // negative scale, which a reparent that keeps the world placement could not
                    // divide out.
                    node.LocalScale = new Vec3(1 + (Next(random) * 0.5f), 1, 1 - (Next(random) * 0.5f));
                    break;
                case 3:
                    SceneNode parent = nodes[random.Next(nodes.Length)];
                    // A parent taken from below the node would close a loop, which SetParent
                    // refuses by throwing. Such a draw is skipped and the step changes nothing.
                    if (!parent.IsChildOf(node))
                    {
                        node.SetParent(random.Next(4) == 0 ? null : parent, keepWorld: random.Next(2) == 0);
                    }
                    break;
                case 4:
                    node.LocalPosition = node.LocalPosition;
                    break;
                case 5:
                    _ = node.Position;
                    break;
                default:
                    AssertMatchesItsLocals(node, $"step {step}");
                    break;
            }
        }

        foreach (SceneNode node in nodes)
        {
            AssertMatchesItsLocals(node, "at the end");
        }
    }

    /// <summary>
    /// Maps NextDouble's 0 to 1 onto -1 to 1: 0.25 gives -0.5.
    /// </summary>
    private static float Next(Random random) => (float)((random.NextDouble() * 2) - 1);

    // The world placement composed from the local values alone, the way a node with no cache would.
    private static (Vec3 Position, Quat Rotation, Vec3 Scale) Compose(SceneNode node)
    {
        if (node.Parent is null)
        {
            return (node.LocalPosition, node.LocalRotation, node.LocalScale);
        }

        (Vec3 p, Quat r, Vec3 s) = Compose(node.Parent);
        // The parent's scale applies to the offset before its rotation. For Rig's middle, (0, 1,
        // 0.5) doubles to (0, 2, 1), the 30 degree yaw makes it about (0.5, 2, 0.87), and adding
        // the root's (1, 2, 3) gives about (1.5, 4, 3.87).
        return (p + QuatUtil.Rotate(r, node.LocalPosition * s), Quat.Normalize(r * node.LocalRotation), s * node.LocalScale);
    }

    /// <summary>
    /// Compares with == and no tolerance, so even a last-bit difference from Compose fails.
    /// </summary>
    private static void AssertMatchesItsLocals(SceneNode node, string where)
    {
        (Vec3 p, Quat r, Vec3 s) = Compose(node);
        // Matrix4x4 works on row vectors, so the leftmost factor acts first: scale, then rotation,
        // then translation.
        Matrix4x4 m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        Assert.True(p == node.Position, $"{node.GameObject.Name} position {node.Position}, composed {p} ({where})");
        Assert.True(r == node.Rotation, $"{node.GameObject.Name} rotation {node.Rotation}, composed {r} ({where})");
        Assert.True(s == node.LossyScale, $"{node.GameObject.Name} scale {node.LossyScale}, composed {s} ({where})");
        Assert.True(m == node.LocalToWorld, $"{node.GameObject.Name} matrix differs from the composed one ({where})");
    }

    // Root > Middle > Leaf, Root > Sibling, and Other on its own.
    private sealed record Rig(GameObject Root, GameObject Middle, GameObject Leaf, GameObject Sibling, GameObject Other)
    {
        public static Rig Build()
        {
            var root = new GameObject("root");
            root.Node.LocalPosition = new Vec3(1, 2, 3);
            root.Node.LocalRotation = QuatUtil.Euler(0, 30, 0);
            root.Node.LocalScale = new Vec3(2, 2, 2);
            GameObject middle = Child("middle", root, new Vec3(0, 1, 0.5f), QuatUtil.Euler(20, 0, 5));
            GameObject leaf = Child("leaf", middle, new Vec3(0.25f, 0, 1), QuatUtil.Euler(0, -15, 45));
            GameObject sibling = Child("sibling", root, new Vec3(-1, 0, 0), Quat.Identity);
            var other = new GameObject("other");
            other.Node.LocalPosition = new Vec3(-2, 0, 4);
            other.Node.LocalRotation = QuatUtil.Euler(0, 90, 0);
            return new Rig(root, middle, leaf, sibling, other);
        }

        public void ReadAll()
        {
            foreach (GameObject go in All())
            {
                _ = go.Node.LocalToWorld;
            }
        }

        public void AssertAllMatchTheirLocals()
        {
            foreach (GameObject go in All())
            {
                AssertMatchesItsLocals(go.Node, "after the change");
            }
        }

        private GameObject[] All() => [Root, Middle, Leaf, Sibling, Other];

        private static GameObject Child(string name, GameObject parent, Vec3 position, Quat rotation)
        {
            var go = new GameObject(name);
            // Position and rotation are overwritten just below but scale is not, so keeping the
            // world placement here could leave a scale that cancels the root's 2.
            go.Node.SetParent(parent.Node, keepWorld: false);
            go.Node.LocalPosition = position;
            go.Node.LocalRotation = rotation;
            return go;
        }
    }
}
