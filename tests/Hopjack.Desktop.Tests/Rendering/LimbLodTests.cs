using Hopjack.Desktop.Rendering;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Desktop.Tests.Rendering;

public class LimbLodTests
{
    /// <summary>A limb over <paramref name="joints"/> bones in a row along x, bound as the game binds it.</summary>
    private static SkinnedMeshRenderer Limb(int joints, int sides, int rings)
    {
        var bones = new List<SceneNode>();
        for (int i = 0; i < joints; i++)
        {
            var bone = new GameObject($"Bone{i}");
            bone.Node.Position = new Vec3(i * 0.5f, 1f, 0f);
            bones.Add(bone.Node);
        }
        SkinnedMeshRenderer skin = new GameObject("Skin").AddComponent<SkinnedMeshRenderer>();
        skin.bones = bones;
        skin.sides = sides;
        skin.ringsPerBone = rings;
        skin.Bind();
        return skin;
    }

    [Theory]
    [InlineData(2, 10, 4, "Far", 3)]
    [InlineData(3, 10, 4, "Far", 3)]
    [InlineData(3, 8, 3, "Far", 3)]
    [InlineData(1, 12, 5, "Far", 3)]
    [InlineData(3, 10, 4, "Middle", 1.6)]
    [InlineData(3, 8, 4, "Middle", 1.6)]
    [InlineData(3, 9, 4, "Middle", 1.6)]
    public void ALowerLimbUsesFewerOfTheSameVerticesAndStaysClosed(int joints, int sides, int rings, string detail, double fewerBy)
    {
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMeshRenderer skin = Limb(joints, sides, rings);
        SkinnedMesh mesh = skin.Mesh!;

        LimbLod.Far? far = LimbLod.For(mesh, skin.sides, Enum.Parse<LimbDetail>(detail));

        Assert.NotNull(far);
        Assert.True(far.Indices.Length * fewerBy < mesh.Indices.Length, $"{far.Indices.Length} of {mesh.Indices.Length} indices");
        Assert.True(far.Vertices.Length * fewerBy < mesh.VertexCount, $"{far.Vertices.Length} of {mesh.VertexCount} vertices");
        Assert.All(far.Vertices, v => Assert.InRange(v, 0, mesh.VertexCount - 1));
        Assert.All(far.Indices, i => Assert.InRange(i, 0, far.Vertices.Length - 1));
        // Closed: every edge is shared by exactly two triangles that run it in opposite directions,
        // so the far limb has no holes and its faces turn the same way as the full one's.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < far.Indices.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = far.Vertices[far.Indices[t + e]];
                int b = far.Vertices[far.Indices[t + ((e + 1) % 3)]];
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        Assert.All(edges, kv => Assert.Equal(1, edges.GetValueOrDefault((kv.Key.Item2, kv.Key.Item1))));
        Assert.All(edges.Values, n => Assert.Equal(1, n));
    }

    [Fact]
    public void AMeshOfAnotherLayoutHasNoFarVersion()
    {
        ushort[] triangle = [0, 1, 2];
        Assert.Null(LimbLod.Build(triangle, 3, 10, 2));
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMeshRenderer skin = Limb(2, 10, 4);
        // The right vertex count but a different side count does not pass for a limb.
        Assert.Null(LimbLod.Build(skin.Mesh!.Indices, skin.Mesh.VertexCount, 5, 1));
        Assert.Null(LimbLod.Build(skin.Mesh.Indices, skin.Mesh.VertexCount, 7, 1));
        // An odd side count has a middle level but no far one.
        SkinnedMeshRenderer odd = Limb(2, 9, 4);
        Assert.Null(LimbLod.For(odd.Mesh!, 9, LimbDetail.Far));
        Assert.NotNull(LimbLod.For(odd.Mesh!, 9, LimbDetail.Middle));
    }

    [Fact]
    public void EachSideCountAndLevelOfOneMeshGetsItsOwnAnswer()
    {
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMesh mesh = Limb(3, 10, 4).Mesh!;

        // Asked first with a wrong side count, the mesh has no lower level; the right count still finds one.
        Assert.Null(LimbLod.For(mesh, 6, LimbDetail.Far));
        LimbLod.Far? far = LimbLod.For(mesh, 10, LimbDetail.Far);
        LimbLod.Far? middle = LimbLod.For(mesh, 10, LimbDetail.Middle);

        Assert.NotNull(far);
        Assert.NotNull(middle);
        Assert.True(far.Indices.Length < middle.Indices.Length);
        Assert.Same(far, LimbLod.For(mesh, 10, LimbDetail.Far));
        Assert.Null(LimbLod.For(mesh, 10, LimbDetail.Full));
    }

    [Theory]
    [InlineData(40f, "Full")]
    [InlineData(LimbLod.FullFromPixels, "Full")]
    [InlineData(LimbLod.FullFromPixels - 0.01f, "Middle")]
    [InlineData(LimbLod.MiddleFromPixels, "Middle")]
    [InlineData(LimbLod.MiddleFromPixels - 0.01f, "Far")]
    [InlineData(0f, "Far")]
    [InlineData(float.PositiveInfinity, "Full")]
    public void ThickerLimbsOnScreenKeepMoreDetail(float pixels, string expected) =>
        Assert.Equal(Enum.Parse<LimbDetail>(expected), LimbLod.Choose(pixels));
}
