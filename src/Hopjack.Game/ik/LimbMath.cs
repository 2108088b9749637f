using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Game.Ik;

/// <summary>
/// The rotations the limb solvers share: a turn about an axis, a look rotation, and the fixed offset
/// a rig applies to a bone in the bone's own frame. Angles are in degrees. Allocation-free.
/// </summary>
internal static class LimbMath
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The rotation whose forward axis points along <paramref name="forward"/> with its up axis as near <paramref name="up"/> as possible.</summary>
    public static Quat Look(Vec3 forward, Vec3 up) => QuatUtil.LookRotation(forward, up);

    /// <summary>
    /// Turns by <paramref name="offset"/>.z about <paramref name="axisZ"/>, after .y about
    /// <paramref name="axisY"/>, after .x about <paramref name="axisX"/>.
    /// </summary>
    public static Quat OffsetRotation(Vec3 axisX, Vec3 axisY, Vec3 axisZ, Vec3 offset)
        => TurnOrNone(offset.Z, axisZ) * TurnOrNone(offset.Y, axisY) * TurnOrNone(offset.X, axisX);

    /// <summary>The offset about the axes of <paramref name="axisRotation"/>: composed before that rotation it turns the bone in its own frame.</summary>
    public static Quat OffsetRotation(Quat axisRotation, Vec3 offset)
        => OffsetRotation(QuatUtil.Rotate(axisRotation, Vec3.UnitX), QuatUtil.Rotate(axisRotation, Vec3.UnitY), QuatUtil.Rotate(axisRotation, Vec3.UnitZ), offset);

    /// <summary>The offset about a node's right, up and forward axes.</summary>
    public static Quat OffsetRotation(SceneNode axisReference, Vec3 offset)
        => OffsetRotation(axisReference.Right, axisReference.Up, axisReference.Forward, offset);

    /// <summary>A bone aimed by <paramref name="aim"/>, then turned by <paramref name="offset"/> about its own axes.</summary>
    public static Quat Aimed(Quat aim, Vec3 offset) => offset == Vec3.Zero ? aim : Quat.Normalize(OffsetRotation(aim, offset) * aim);

    /// <summary>The weight a stretch blend shape takes at the normalised stretch <paramref name="u"/>: linear, or through the curve when it has two keys or more.</summary>
    public static float BlendWeight(float u, Curve? curve, float min, float max)
    {
        if (curve is { Length: >= 2 })
        {
            u = curve.Evaluate(u);
        }
        return min + (u * (max - min));
    }

    /// <summary>True when the node is set and its object has not been destroyed.</summary>
    public static bool IsSet([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] SceneNode? node) => node is not null && node.GameObject.IsAlive();

    /// <summary>
    /// The turn of a rig's fixed Euler offset, computed again only when the offset changes (compared bit
    /// for bit, so the turn is exactly the one <see cref="QuatUtil.Euler(Vec3)"/> gives for the current offset).
    /// </summary>
    public struct EulerTurn
    {
        private Vec3 _degrees;
        private Quat _turn;
        private bool _known;

        /// <summary>The turn of <paramref name="degrees"/>.</summary>
        public Quat Of(Vec3 degrees)
        {
            if (!_known || !SameBits(degrees, _degrees))
            {
                _degrees = degrees;
                _turn = QuatUtil.Euler(degrees);
                _known = true;
            }

            return _turn;
        }

        private static bool SameBits(Vec3 a, Vec3 b)
            => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
                && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
                && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }

    // A zero angle needs no axis; a zero axis (a node scaled flat) turns nothing.
    private static Quat TurnOrNone(float degrees, Vec3 axis)
        => degrees == 0f || axis.LengthSquared() < 1e-12f ? Quat.Identity : QuatUtil.AngleAxis(degrees, axis);
}
