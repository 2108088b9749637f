using Jitter2.LinearMath;

namespace Hopjack.Platform.Physics;

/// <summary>
/// Closed-form ray tests against the primitives the colliders build (a sphere at the origin, a capsule along
/// the Y axis, a box centred on the origin), in the primitive's own frame. They give the hits of the general
/// support-map ray cast (within rounding) for a fraction of its cost, which matters because every NPC
/// casts sight rays through the crowd each frame.
/// </summary>
/// <remarks>
/// As in the library, <c>lambda</c> is the distance along the ray in units of <c>direction</c>'s length, and a
/// ray that starts inside the volume hits it at once: lambda 0 with a zero normal.
/// </remarks>
internal static class ShapeRays
{
    private const float Tiny = 1e-12f;

    public static bool Sphere(in JVector origin, in JVector direction, float radius, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float c = JVector.Dot(origin, origin) - (radius * radius);
        if (c <= 0f)
        {
            return true;
        }

        if (!EnterSphere(origin, direction, JVector.Zero, radius, out lambda))
        {
            return false;
        }

        normal = JVector.Normalize(origin + (lambda * direction));
        return true;
    }

    public static bool Capsule(in JVector origin, in JVector direction, float radius, float halfLength, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float y = Math.Clamp(origin.Y, -halfLength, halfLength);
        JVector fromAxis = origin - new JVector(0f, y, 0f);
        if (JVector.Dot(fromAxis, fromAxis) <= radius * radius)
        {
            return true;
        }

        // The capsule is its side (a cylinder between the caps' centres) and two spheres: the ray enters it
        // where it first enters one of the three.
        bool hit = false;
        float best = float.PositiveInfinity;
        JVector bestNormal = JVector.Zero;
        float a = (direction.X * direction.X) + (direction.Z * direction.Z);
        if (a > Tiny)
        {
            float b = (origin.X * direction.X) + (origin.Z * direction.Z);
            float c = (origin.X * origin.X) + (origin.Z * origin.Z) - (radius * radius);
            float disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float atY = origin.Y + (t * direction.Y);
                if (t >= 0f && atY >= -halfLength && atY <= halfLength)
                {
                    hit = true;
                    best = t;
                    bestNormal = new JVector(origin.X + (t * direction.X), 0f, origin.Z + (t * direction.Z));
                }
            }
        }

        for (int end = -1; end <= 1; end += 2)
        {
            var centre = new JVector(0f, end * halfLength, 0f);
            if (EnterSphere(origin, direction, centre, radius, out float t) && t < best)
            {
                hit = true;
                best = t;
                bestNormal = origin + (t * direction) - centre;
            }
        }

        if (!hit)
        {
            return false;
        }

        lambda = best;
        normal = JVector.Normalize(bestNormal);
        return true;
    }

    public static bool Box(in JVector origin, in JVector direction, in JVector halfSize, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        if (MathF.Abs(origin.X) <= halfSize.X && MathF.Abs(origin.Y) <= halfSize.Y && MathF.Abs(origin.Z) <= halfSize.Z)
        {
            return true;
        }

        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float d = i == 0 ? direction.X : i == 1 ? direction.Y : direction.Z;
            float h = i == 0 ? halfSize.X : i == 1 ? halfSize.Y : halfSize.Z;
            if (MathF.Abs(d) < Tiny)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            float t0 = (-h - o) / d;
            float t1 = (h - o) / d;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            if (t0 > enter)
            {
                enter = t0;
                axis = i;
            }

            exit = MathF.Min(exit, t1);
        }

        if (axis < 0 || enter > exit || enter < 0f)
        {
            return false;
        }

        float side = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
        float sign = side > 0f ? -1f : 1f;
        normal = axis == 0 ? new JVector(sign, 0f, 0f) : axis == 1 ? new JVector(0f, sign, 0f) : new JVector(0f, 0f, sign);
        lambda = enter;
        return true;
    }

    // Where a ray from outside first enters a sphere, if ahead of its origin.
    private static bool EnterSphere(in JVector origin, in JVector direction, in JVector centre, float radius, out float t)
    {
        t = 0f;
        JVector o = origin - centre;
        float a = JVector.Dot(direction, direction);
        if (a <= Tiny)
        {
            return false;
        }

        float b = JVector.Dot(o, direction);
        float c = JVector.Dot(o, o) - (radius * radius);
        float disc = (b * b) - (a * c);
        if (disc < 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f;
    }
}
