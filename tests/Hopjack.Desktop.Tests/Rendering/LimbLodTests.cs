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
    [InlineData(2, 10, 4)]
    [InlineData(3, 10, 4)]
    [InlineData(3, 8, 3)]
    [InlineData(1, 12, 5)]
    public void TheFarLimbUsesFewerOfTheSameVerticesAndStaysClosed(int joints, int sides, int rings)
    {
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMeshRenderer skin = Limb(joints, sides, rings);
        SkinnedMesh mesh = skin.Mesh!;

        LimbLod.Far? far = LimbLod.For(mesh, skin.sides);

        Assert.NotNull(far);
        Assert.True(far.Indices.Length * 3 < mesh.Indices.Length, $"{far.Indices.Length} of {mesh.Indices.Length} indices");
        Assert.True(far.Vertices.Length * 3 < mesh.VertexCount, $"{far.Vertices.Length} of {mesh.VertexCount} vertices");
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
        Assert.Null(LimbLod.Build(triangle, 3, 10));
        using var engine = new Engine(new EngineOptions { RethrowHookExceptions = true });
        SkinnedMeshRenderer skin = Limb(2, 10, 4);
        // The right vertex count but a different side count does not pass for a limb.
        Assert.Null(LimbLod.Build(skin.Mesh!.Indices, skin.Mesh.VertexCount, 5));
        Assert.Null(LimbLod.Build(skin.Mesh.Indices, skin.Mesh.VertexCount, 7));
    }
}
