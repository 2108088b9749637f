using Hopjack.Platform.Maths;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) becomes Raylib's
/// right-handed one. Everything above the renderer stays left-handed; everything handed to Raylib
/// goes through here: positions and directions negate z, rotations become (−x, −y, z, w), and
/// matrices are transposed because Raylib stores them the other way round from System.Numerics.
/// </summary>
internal static class RenderSpace
{
    /// <summary>A world position or direction in Raylib's space.</summary>
    public static Vec3 ToRaylib(Vec3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world rotation in Raylib's space (the z mirror turns the axis and keeps the angle's sense).</summary>
    public static Quat ToRaylib(Quat q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A left-handed local-to-world matrix (System.Numerics, row vectors) as Raylib's model matrix of
    /// a mesh built in Raylib's local space: mirrored in z on both sides (M' = F·M·F with F the z
    /// mirror), then transposed into Raylib's layout. Scale and shear come through unchanged.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m)
    {
        var f = new Matrix4x4(
            m.M11, m.M12, -m.M13, m.M14,
            m.M21, m.M22, -m.M23, m.M24,
            -m.M31, -m.M32, m.M33, -m.M34,
            m.M41, m.M42, -m.M43, m.M44);
        return Matrix4x4.Transpose(f);
    }

    /// <summary>A colour of 0..1 channels as Raylib's bytes (clamped).</summary>
    public static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
