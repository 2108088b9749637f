using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's math types.</summary>
/// <remarks>Jitter2 does not care about handedness, so the left-handed world is passed through as it is.</remarks>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vec3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3 ToVec3(this in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quat q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quat ToQuat(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Rotation matrix of a unit quaternion, in Jitter2's column-vector convention.</summary>
    public static JMatrix ToJMatrix(this Quat q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
