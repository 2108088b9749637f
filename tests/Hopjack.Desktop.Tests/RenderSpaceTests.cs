/*
 * Checks the conversions in RenderSpace between the game's left-handed world and Raylib's space,
 * which is mirrored in z. Points, rotations and whole matrices are converted separately and must
 * agree: converting a transformed point has to equal transforming the converted point. Comparisons
 * allow an error of 1e-4 for float rounding.
 */
using Hopjack.Desktop.Rendering;

namespace Hopjack.Desktop.Tests;

public class RenderSpaceTests
{
    /// <summary>
    /// Columns are yaw, pitch and roll in degrees, then x and z of the position. The unrotated row
    /// isolates scale and translation.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Rotations => new()
    {
        { 0f, 0f, 0f, 1f, 2f },
        { 90f, 0f, 0f, 0f, 0f },
        { 30f, 45f, 10f, -3f, 1f },
        { -120f, -20f, 75f, 2f, -5f },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void ModelMatrixPlacesLocalPointsWhereTheLeftHandedWorldHasThem(float yaw, float pitch, float roll, float x, float z)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(Deg(yaw), Deg(pitch), Deg(roll));
        var position = new Vec3(x, 1.5f, z);
        var scale = new Vec3(2f, 0.5f, 3f);
        // With System.Numerics' row vectors the leftmost factor applies first: scale, then rotate,
        // then move. The uneven scale exposes swapped axes or a wrong order.
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // Raylib's layout is the transpose of System.Numerics'.
        var drawn = Matrix4x4.Transpose(RenderSpace.ToRaylib(world));
        // In the unrotated row, UnitZ scales to 3 and moves to (1, 1.5, 5), mirrored (1, 1.5, -5).
        // The other route starts from (0, 0, -1) and reaches -3 - 2 = -5 as well.
        foreach (Vec3 local in new[] { Vec3.UnitX, Vec3.UnitY, Vec3.UnitZ, new Vec3(0.3f, -0.7f, 0.2f) })
        {
            // Meshes live in Raylib's local space, i.e. mirrored in z like everything else.
            AssertClose(RenderSpace.ToRaylib(Vec3.Transform(local, world)), Vec3.Transform(RenderSpace.ToRaylib(local), drawn));
        }
        // The same matrix follows from converting the placement: position (x, y, −z), rotation (−x, −y, z, w).
        Matrix4x4 fromPlacement = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(RenderSpace.ToRaylib(rotation))
            * Matrix4x4.CreateTranslation(RenderSpace.ToRaylib(position));
        Assert.True(Equal(fromPlacement, drawn), $"{fromPlacement} != {drawn}");
    }

    [Fact]
    public void RotationConversionIsTheSameRotationSeenInTheMirror()
    {
        var q = Quaternion.CreateFromYawPitchRoll(Deg(40f), Deg(-25f), Deg(60f));
        var v = new Vec3(0.2f, 0.9f, -1.4f);
        AssertClose(RenderSpace.ToRaylib(Vec3.Transform(v, q)), Vec3.Transform(RenderSpace.ToRaylib(v), RenderSpace.ToRaylib(q)));
    }

    private static bool Equal(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// CreateFromYawPitchRoll expects radians.
    /// </summary>
    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private static void AssertClose(Vec3 expected, Vec3 actual)
    {
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
