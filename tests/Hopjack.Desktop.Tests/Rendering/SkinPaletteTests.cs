/*
 * Compares two ways of posing a skinned limb, which must agree because limbs that SkinPalette.Fits
 * turns down are posed on the CPU instead. One way writes the bone matrices, colours and blend
 * weight into a palette, builds the vertex data and runs SkinPalette.Pose on each vertex. The
 * other calls Deform on the renderer and converts its result to Raylib's space. PosedLimb supplies
 * the limb for both tests.
 */
using Hopjack.Desktop.Rendering;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Desktop.Tests.Rendering;

public class SkinPaletteTests
{
    private static readonly SkinColors Colors = new(new Vector4(1f, 0.5f, 0.25f, 1f), new Vector4(0.5f, 0f, 0f, 1f), new Vector4(0.2f, 0f, 0f, 1f));

    /// <summary>A bent, stretched, turned limb of <paramref name="joints"/> bones with a blend shape at <paramref name="blend"/>.</summary>
    private static SkinnedMeshRenderer PosedLimb(int joints, float blend)
    {
        var bones = new List<SceneNode>();
        for (int i = 0; i < joints; i++)
        {
            var bone = new GameObject($"Bone{i}");
            bone.Node.Position = new Vec3(i * 0.5f, 1f, 0.2f * i);
            bones.Add(bone.Node);
        }
        SkinnedMeshRenderer skin = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        skin.bones = bones;
        skin.sides = 8;
        skin.ringsPerBone = 3;
        skin.blendShapes = [new BlendShapeSpec { name = "Swell", middleScale = 1.6f, endScale = 1.1f }];
        // Bind comes while the bones are still in their rest places; the moves below then count as
        // a pose. Bound after them, the limb would have nothing to deform.
        skin.Bind();
        skin.SetBlendShapeWeight(0, blend);
        for (int i = 0; i < joints; i++)
        {
            bones[i].Position += new Vec3(0.1f * i, 0.3f * i, -0.2f);
            bones[i].Rotation = Quat.CreateFromYawPitchRoll(0.4f * i, 0.3f, -0.5f * i);
            // The scale differs by axis, e.g. (1.2, 1, 0.9) for bone 2, so normals are tested
            // under uneven stretching as well as turning.
            bones[i].LocalScale = new Vec3(1f + (0.1f * i), 1f, 1f - (0.05f * i));
        }
        return skin;
    }

    /// <summary>
    /// A weight of 140 goes past the full 100, so both ways must also treat an excessive weight
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(2, 50f)]
    [InlineData(3, 100f)]
    [InlineData(4, 140f)]
    public void TheShaderPosesEachVertexWhereTheCpuDoes(int joints, float blend)
    {
        // The engine is made before the limb's game objects and outlives them; its state is
        // class-wide, so it isn't passed on.
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMeshRenderer limb = PosedLimb(joints, blend);
        SkinnedMesh mesh = limb.Mesh!;
        Assert.True(SkinPalette.Fits(limb, mesh));
        // A slot other than zero tests the offset: slots 0 to 2 stay all zeros, and a pose that
        // read them would miss its place.
        const int slot = 3;
        var palette = new Vector4[(slot + 1) * SkinPalette.Stride];
        var skin = new Matrix4x4[limb.BoneCount];
        limb.GetSkinMatrices(skin);
        SkinPalette.Write(palette, slot, Colors, limb.GetBlendShapeWeight(0), skin);
        int n = mesh.VertexCount;
        var positions = new Vec3[n];
        var normals = new Vec3[n];
        var bones = new Vector2[n];
        var weights = new Vector2[n];
        var blends = new Vector4[n];
        SkinPalette.BuildVertices(mesh, limb.BoneCount, slot, positions, normals, bones, weights, blends);

        limb.Deform();

        Assert.Equal(Colors.Base, palette[slot * SkinPalette.Stride]);
        for (int v = 0; v < n; v++)
        {
            (Vec3 p, Vec3 normal) = SkinPalette.Pose(palette, positions[v], normals[v], bones[v], weights[v], blends[v]);
            Vec3 expected = RenderSpace.ToRaylib(limb.DeformedPositions[v]);
            Vec3 expectedNormal = RenderSpace.ToRaylib(limb.DeformedNormals[v]);
            Assert.True(Vec3.Distance(expected, p) < 1e-4f, $"vertex {v}: {p} instead of {expected}");
            Assert.True(Vec3.Distance(expectedNormal, normal) < 1e-4f, $"normal {v}: {normal} instead of {expectedNormal}");
        }
    }

    [Fact]
    public void LimbsOfTooManyBonesOrShapesArePosedOnTheCpu()
    {
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMeshRenderer five = PosedLimb(SkinPalette.MaxBones + 1, 0f);
        Assert.False(SkinPalette.Fits(five, five.Mesh!));
        SkinnedMeshRenderer twoShapes = PosedLimb(2, 0f);
        twoShapes.blendShapes.Add(new BlendShapeSpec { name = "Thin", middleScale = 0.7f, endScale = 1f });
        // The second shape was added after PosedLimb had bound the limb, so it is bound again
        // before its mesh is judged.
        twoShapes.Bind();
        Assert.False(SkinPalette.Fits(twoShapes, twoShapes.Mesh!));
    }
}
