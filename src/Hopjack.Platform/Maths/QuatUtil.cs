namespace Hopjack.Platform.Maths;

/// <summary>
/// Rotation helpers for the left-handed world (x right, y up, z forward). Angles are in degrees.
/// A positive turn about +y moves +z toward +x; Euler angles apply z, then x, then y.
/// </summary>
public static class QuatUtil
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees (applied about z, then x, then y).</summary>
    public static Quat Euler(float x, float y, float z) => Quat.CreateFromYawPitchRoll(y * DegToRad, x * DegToRad, z * DegToRad);

    /// <summary>The rotation of Euler angles in degrees.</summary>
    public static Quat Euler(Vec3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The rotation of <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public static Quat AngleAxis(float degrees, Vec3 axis) => Quat.CreateFromAxisAngle(Vec3.Normalize(axis), degrees * DegToRad);

    /// <summary>Rotates a vector.</summary>
    public static Vec3 Rotate(Quat q, Vec3 v) => Vec3.Transform(v, q);

    /// <summary>Euler angles in degrees (each 0..360) of a rotation, the inverse of <see cref="Euler(float, float, float)"/>.</summary>
    public static Vec3 ToEuler(Quat q)
    {
        Vec3 f = Rotate(q, Vec3.UnitZ);
        Vec3 u = Rotate(q, Vec3.UnitY);
        Vec3 r = Rotate(q, Vec3.UnitX);
        float x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float y;
        float z;
        // Only right at the vertical do yaw and roll become one turn; a wider band would fold the
        // roll into the yaw for rotations that still have both, and read back a different rotation.
        if (MathF.Abs(f.Y) < 0.999999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            y = MathF.Atan2(-r.Z, r.X);
            z = 0f;
        }

        return new Vec3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    /// <summary>
    /// The rotation whose forward (+z) axis points along <paramref name="forward"/> with
    /// <paramref name="up"/> (world up when omitted) as up. A zero direction gives the identity.
    /// </summary>
    public static Quat LookRotation(Vec3 forward, Vec3? up = null)
    {
        Vec3 upv = up ?? Vec3.UnitY;
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quat.Identity;
        }

        var f = Vec3.Normalize(forward);
        var r = Vec3.Cross(upv, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: pick any right axis perpendicular to it.
            r = Vec3.Cross(MathF.Abs(f.X) < 0.9f ? Vec3.UnitX : Vec3.UnitZ, f);
            r = Vec3.Cross(f, r);
        }

        r = Vec3.Normalize(r);
        var u = Vec3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quat.Normalize(Quat.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The shortest turn that takes the direction <paramref name="from"/> onto the direction
    /// <paramref name="to"/> (lengths ignored). Opposite directions give a half turn about an axis
    /// perpendicular to them; a zero direction gives the identity.
    /// </summary>
    public static Quat FromToRotation(Vec3 from, Vec3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-12f)
        {
            return Quat.Identity;
        }

        float cos = Vec3.Dot(from, to) / lengths;
        if (cos < -0.999999f)
        {
            var axis = Vec3.Cross(from, MathF.Abs(from.X) < 0.9f * from.Length() ? Vec3.UnitX : Vec3.UnitY);
            return Quat.CreateFromAxisAngle(Vec3.Normalize(axis), MathF.PI);
        }

        // Half-way quaternion: (from × to, |from||to| + from · to), normalised.
        var cross = Vec3.Cross(from, to);
        return Quat.Normalize(new Quat(cross.X, cross.Y, cross.Z, lengths + Vec3.Dot(from, to)));
    }

    /// <summary>Spherical interpolation from <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/> clamped to 0..1.</summary>
    public static Quat Slerp(Quat a, Quat b, float t) => Quat.Normalize(Quat.Slerp(a, b, Math.Clamp(t, 0f, 1f)));

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quat RotateTowards(Quat from, Quat to, float maxDegrees)
    {
        float angle = Angle(from, to);
        return angle <= 0f ? to : Slerp(from, to, Math.Min(1f, maxDegrees / angle));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quat a, Quat b)
    {
        float dot = MathF.Min(MathF.Abs(Quat.Dot(Quat.Normalize(a), Quat.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * RadToDeg;
    }

    /// <summary>The unsigned angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vec3 a, Vec3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return d < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vec3.Dot(a, b) / d, -1f, 1f)) * RadToDeg;
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by the turn about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vec3 from, Vec3 to, Vec3 axis)
    {
        float angle = Angle(from, to);
        return Vec3.Dot(axis, Vec3.Cross(from, to)) < 0f ? -angle : angle;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
