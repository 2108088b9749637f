using System.Numerics;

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

    /// <summary>A Raylib position or direction back in the game's world.</summary>
    public static Vec3 FromRaylib(Vec3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The Raylib model matrix of an object placed in the game's world with the given world scale.
    /// Meshes are built directly in Raylib's local space (they are symmetric in z), so only the
    /// placement is converted.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vec3 position, Quat rotation, Vec3 scale)
    {
        var m = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(ToRaylib(rotation))
            * Matrix4x4.CreateTranslation(ToRaylib(position));
        return Matrix4x4.Transpose(m);
    }
}
