using System.Numerics;
using Hopjack.Desktop.Rendering;

namespace Hopjack.Desktop.Tests;

public class RenderSpaceTests
{
    public static TheoryData<float, float, float, float, float> Rotations => new()
    {
        { 0f, 0f, 0f, 1f, 2f },
        { 90f, 0f, 0f, 0f, 0f },
        { 30f, 45f, 10f, -3f, 1f },
        { -120f, -20f, 75f, 2f, -5f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Model_matrix_places_local_points_where_the_left_handed_world_has_them(float yaw, float pitch, float roll, float x, float z)
    {
        Quat rotation = Quaternion.CreateFromYawPitchRoll(Deg(yaw), Deg(pitch), Deg(roll));
        var position = new Vec3(x, 1.5f, z);
        var scale = new Vec3(2f, 0.5f, 3f);
        Matrix4x4 raylib = RenderSpace.ModelMatrix(position, rotation, scale);
        // Raylib's layout is the transpose of System.Numerics'.
        Matrix4x4 numerics = Matrix4x4.Transpose(raylib);
        foreach (Vec3 local in new[] { Vec3.UnitX, Vec3.UnitY, Vec3.UnitZ, new Vec3(0.3f, -0.7f, 0.2f) })
        {
            Vec3 world = position + Vec3.Transform(local * scale, rotation);
            // Meshes are mirrored in z into Raylib's local space too; they are symmetric, so only placement matters.
            Vec3 drawn = Vec3.Transform(new Vec3(local.X, local.Y, -local.Z), numerics);
            AssertClose(RenderSpace.ToRaylib(world), drawn);
        }
    }

    [Fact]
    public void Rotation_conversion_is_the_same_rotation_seen_in_the_mirror()
    {
        Quat q = Quaternion.CreateFromYawPitchRoll(Deg(40f), Deg(-25f), Deg(60f));
        var v = new Vec3(0.2f, 0.9f, -1.4f);
        AssertClose(RenderSpace.ToRaylib(Vec3.Transform(v, q)), Vec3.Transform(RenderSpace.ToRaylib(v), RenderSpace.ToRaylib(q)));
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static void AssertClose(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
