/*
 * Checks how a skinned limb's vertices follow its bones and its blend shape. Each test starts an
 * engine, builds a limb from plain scene nodes, calls Bind while the bones are in their rest pose,
 * then moves a bone or sets a weight and calls Deform. The results are read from
 * DeformedPositions, so a change to a bone is only looked at after Deform has run.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>An arm along x: shoulder at 0, elbow at 1, hand at 2, with a "Thin" shape.</summary>
    private static (SkinnedMeshRenderer Skin, SceneNode Elbow) Arm()
    {
        var shoulder = new GameObject("Shoulder");
        var elbow = new GameObject("Elbow");
        elbow.Node.SetParent(shoulder.Node, keepWorld: false);
        elbow.Node.LocalPosition = new Vec3(1, 0, 0);
        var hand = new GameObject("Hand");
        hand.Node.SetParent(elbow.Node, keepWorld: false);
        hand.Node.LocalPosition = new Vec3(1, 0, 0);

        var go = new GameObject("Skin");
        SkinnedMeshRenderer skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.bones = [shoulder.Node, elbow.Node, hand.Node];
        skin.radius = 0.2f;
        skin.blendShapes = [new BlendShapeSpec { name = "Thin", middleScale = 0.5f, endScale = 1f }];
        // Bind runs while the arm is straight, so the tests measure every later pose against this
        // one.
        skin.Bind();
        return (skin, elbow.Node);
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(50f, 0.15f)]
    [InlineData(100f, 0.1f)]
    public void TheLimbThinsInTheMiddleAsItsBlendShapeWeightRises(float weight, float middleRadius)
    {
        using Engine engine = TestEngine.Create();
        (SkinnedMeshRenderer? skin, SceneNode _) = Arm();
        skin.SetBlendShapeWeight(0, weight);
        // Index 7 is past the only shape, so this call must neither throw nor alter the radius
        // that shape 0 gives.
        skin.SetBlendShapeWeight(7, 100f); // no such shape: ignored
        skin.Deform();
        float widest = 0f;
        ReadOnlySpan<Vec3> p = skin.DeformedPositions;
        for (int i = 0; i < p.Length; i++)
        {
            // Only the ring at x = 1 counts, halfway along the limb of length 2, where middleScale
            // 0.5 applies in full. Weight 50 gives 0.2 * (1 - 0.5 * 0.5) = 0.15.
            if (MathF.Abs(p[i].X - 1f) < 1e-4f)
            {
                widest = MathF.Max(widest, new Vec2(p[i].Y, p[i].Z).Length());
            }
        }
        Assert.Equal(middleRadius, widest, 3);
        Assert.Equal(weight, skin.GetBlendShapeWeight(0));
    }

    [Fact]
    public void BendingTheElbowCarriesTheForearmAndHandWithIt()
    {
        using Engine engine = TestEngine.Create();
        (SkinnedMeshRenderer? skin, SceneNode? elbow) = Arm();
        // A quarter turn about z takes the forearm from +x to +y, so the highest vertex is the tip
        // of the hand.
        elbow.LocalRotation = QuatUtil.Euler(0, 0, 90);
        skin.Deform();
        Vec3 tip = Vec3.Zero;
        foreach (Vec3 v in skin.DeformedPositions)
        {
            if (v.Y > tip.Y)
            {
                tip = v;
            }
        }
        // The hand's cap now points up from the elbow: 1 (forearm) + 0.2 (cap) above it.
        Assert.Equal(1f, tip.X, 3);
        Assert.Equal(1.2f, tip.Y, 3);

        // The culling sphere holds the posed mesh.
        Assert.True(skin.GetBounds(out Vec3 centre, out float radius));
        foreach (Vec3 v in skin.DeformedPositions)
        {
            Assert.True(Vec3.Distance(centre, v) <= radius, $"{v} lies outside the bounds");
        }
    }

    [Fact]
    public void ALimbOfOneBoneFollowsThatBoneWhole()
    {
        using Engine engine = TestEngine.Create();
        var bone = new GameObject("Antenna");
        var go = new GameObject("Skin");
        SkinnedMeshRenderer skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.bones = [bone.Node];
        skin.length = 1f;
        skin.radius = 0.1f;
        skin.Bind();
        // The spread copies the bind positions into a new array before the bone moves.
        Vec3[] bind = [.. skin.Mesh!.Positions];

        bone.Node.Position = new Vec3(3f, 0f, 0f);
        bone.Node.Rotation = QuatUtil.Euler(0, 0, 90);
        skin.Deform();

        ReadOnlySpan<Vec3> posed = skin.DeformedPositions;
        for (int i = 0; i < bind.Length; i++)
        {
            // The bone was at the origin, unturned, when bound, so the expected vertex is just
            // rotated and then moved.
            Vec3 expected = Vec3.Transform(bind[i], bone.Node.Rotation) + bone.Node.Position;
            Assert.True(Vec3.Distance(expected, posed[i]) < 1e-4f, $"vertex {i}: {posed[i]}, expected {expected}");
        }
    }
}
