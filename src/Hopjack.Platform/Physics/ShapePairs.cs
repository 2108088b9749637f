namespace Hopjack.Platform.Physics;

/// <summary>
/// Exact touching tests for the pairs of volumes the game uses (spheres, capsules and boxes against each
/// other), for the overlap pass of kinematic movers: closed-form closest points for the round shapes,
/// a piecewise-quadratic minimum for a capsule's segment against a box, separating axes for two boxes.
/// Much cheaper than the general narrow phase, and allocation-free.
/// </summary>
/// <remarks>
/// Two volumes touch when they overlap or lie within <see cref="Slop"/> of each other (a character standing
/// exactly on the floor touches it). On a touch, <c>point</c> is a point of the contact and <c>normal</c>
/// the unit direction from the first volume toward the second.
/// </remarks>
internal static class ShapePairs
{
    /// <summary>How far apart (world units) two volumes may be and still touch: rounding, not a margin.</summary>
    public const float Slop = 1e-4f;

    private const float Tiny = 1e-9f;

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> touch; false for a kind the tests do not know.</summary>
    public static bool Touch(in ShapeVolume a, in ShapeVolume b, out Vec3 point, out Vec3 normal)
    {
        point = default;
        normal = default;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(a, b, out point, out normal);
            case (ShapeKind.Box, ShapeKind.Sphere or ShapeKind.Capsule):
                if (RoundBox(b, a, out point, out normal))
                {
                    normal = -normal;
                    return true;
                }

                return false;
            case (ShapeKind.Sphere or ShapeKind.Capsule, ShapeKind.Box):
                return RoundBox(a, b, out point, out normal);
            case (ShapeKind.Sphere or ShapeKind.Capsule, ShapeKind.Sphere or ShapeKind.Capsule):
                ClosestCores(a, b, out Vec3 onA, out Vec3 onB);
                return Spheres(onA, a.Radius, onB, b.Radius, out point, out normal);
            default:
                return false;
        }
    }

    /// <summary>Whether the pair is one <see cref="Touch"/> decides.</summary>
    public static bool Knows(in ShapeVolume a, in ShapeVolume b) => a.Kind != ShapeKind.Other && b.Kind != ShapeKind.Other;

    private static bool Spheres(Vec3 ca, float ra, Vec3 cb, float rb, out Vec3 point, out Vec3 normal)
    {
        Vec3 d = cb - ca;
        float reach = ra + rb + Slop;
        float distance2 = d.LengthSquared();
        if (distance2 > reach * reach)
        {
            point = default;
            normal = default;
            return false;
        }

        float distance = MathF.Sqrt(distance2);
        normal = distance > 1e-6f ? d / distance : Vec3.UnitY;
        point = ca + (normal * ra);
        return true;
    }

    /// <summary>The nearest points of the cores (centre or segment) of two round volumes.</summary>
    private static void ClosestCores(in ShapeVolume a, in ShapeVolume b, out Vec3 onA, out Vec3 onB)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            onA = a.Centre;
            onB = b.Centre;
            return;
        }

        if (a.Kind == ShapeKind.Sphere)
        {
            onA = a.Centre;
            onB = OnSegment(b, a.Centre);
            return;
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            onB = b.Centre;
            onA = OnSegment(a, b.Centre);
            return;
        }

        ClosestSegments(a.SegmentPoint(-1f), a.SegmentPoint(1f), b.SegmentPoint(-1f), b.SegmentPoint(1f), out onA, out onB);
    }

    private static Vec3 OnSegment(in ShapeVolume capsule, Vec3 p)
    {
        float t = Math.Clamp(Vec3.Dot(p - capsule.Centre, capsule.AxisY), -capsule.HalfLength, capsule.HalfLength);
        return capsule.Centre + (capsule.AxisY * t);
    }

    /// <summary>Nearest points of segments p1–q1 and p2–q2.</summary>
    private static void ClosestSegments(Vec3 p1, Vec3 q1, Vec3 p2, Vec3 q2, out Vec3 c1, out Vec3 c2)
    {
        Vec3 d1 = q1 - p1;
        Vec3 d2 = q2 - p2;
        Vec3 r = p1 - p2;
        float a = Vec3.Dot(d1, d1);
        float e = Vec3.Dot(d2, d2);
        float f = Vec3.Dot(d2, r);
        float s;
        float t;
        if (a <= Tiny && e <= Tiny)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vec3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vec3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                s = denominator > Tiny ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>A sphere or capsule <paramref name="round"/> against a box; the normal points from the round volume to the box.</summary>
    private static bool RoundBox(in ShapeVolume round, in ShapeVolume box, out Vec3 point, out Vec3 normal)
    {
        // Everything in the box's frame, where the box spans −h..h.
        Vec3 h = box.HalfExtents;
        Vec3 start;
        Vec3 along;
        if (round.Kind == ShapeKind.Sphere)
        {
            start = ToLocal(box, round.Centre);
            along = Vec3.Zero;
        }
        else
        {
            start = ToLocal(box, round.SegmentPoint(-1f));
            along = ToLocal(box, round.SegmentPoint(1f)) - start;
        }

        float t = NearestOnSegmentToBox(start, along, h);
        Vec3 core = start + (along * t);
        var onBox = Vec3.Clamp(core, -h, h);
        Vec3 gap = onBox - core;
        float distance2 = gap.LengthSquared();
        float reach = round.Radius + Slop;
        if (distance2 > reach * reach)
        {
            point = default;
            normal = default;
            return false;
        }

        Vec3 localNormal;
        if (distance2 > 1e-12f)
        {
            localNormal = gap / MathF.Sqrt(distance2);
        }
        else
        {
            // The core is inside the box: out through the nearest face (the normal points into the box).
            Vec3 depth = h - Vec3.Abs(core);
            if (depth.X <= depth.Y && depth.X <= depth.Z)
            {
                localNormal = new Vec3(core.X >= 0f ? -1f : 1f, 0f, 0f);
            }
            else if (depth.Y <= depth.Z)
            {
                localNormal = new Vec3(0f, core.Y >= 0f ? -1f : 1f, 0f);
            }
            else
            {
                localNormal = new Vec3(0f, 0f, core.Z >= 0f ? -1f : 1f);
            }
        }

        normal = ToWorldDirection(box, localNormal);
        point = ToWorld(box, core) + (normal * round.Radius);
        return true;
    }

    /// <summary>
    /// The parameter in [0, 1] of the point of segment start + t·along nearest to the box −h..h. The squared
    /// distance is convex and quadratic between the parameters where the segment crosses a face plane, so the
    /// minimum of each piece, clamped to it, is tried.
    /// </summary>
    private static float NearestOnSegmentToBox(Vec3 start, Vec3 along, Vec3 h)
    {
        if (along.LengthSquared() <= Tiny)
        {
            return 0f;
        }

        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        cuts[count++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float d = Component(along, i);
            if (MathF.Abs(d) <= Tiny)
            {
                continue;
            }

            float p = Component(start, i);
            float hi = Component(h, i);
            AddCut(cuts, ref count, (hi - p) / d);
            AddCut(cuts, ref count, (-hi - p) / d);
        }

        cuts[..count].Sort();
        float bestT = 0f;
        float best = float.MaxValue;
        for (int k = 0; k + 1 < count; k++)
        {
            float t0 = cuts[k];
            float t1 = cuts[k + 1];
            Vec3 middle = start + (along * ((t0 + t1) * 0.5f));
            float numerator = 0f;
            float denominator = 0f;
            for (int i = 0; i < 3; i++)
            {
                float m = Component(middle, i);
                float hi = Component(h, i);
                if (m > hi || m < -hi)
                {
                    float d = Component(along, i);
                    float offset = Component(start, i) - (m > hi ? hi : -hi);
                    numerator -= d * offset;
                    denominator += d * d;
                }
            }

            float t = denominator > Tiny ? Math.Clamp(numerator / denominator, t0, t1) : t0;
            float value = OutsideSquared(start + (along * t), h);
            if (value < best)
            {
                best = value;
                bestT = t;
            }
        }

        return bestT;
    }

    private static void AddCut(Span<float> cuts, ref int count, float t)
    {
        if (t > 0f && t < 1f)
        {
            cuts[count++] = t;
        }
    }

    private static float OutsideSquared(Vec3 p, Vec3 h)
    {
        var outside = Vec3.Max(Vec3.Abs(p) - h, Vec3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>Two boxes by their separating axes; the normal is the axis of least overlap, from a to b.</summary>
    private static bool BoxBox(in ShapeVolume a, in ShapeVolume b, out Vec3 point, out Vec3 normal)
    {
        Vec3 between = b.Centre - a.Centre;
        float leastOverlap = float.MaxValue;
        Vec3 leastAxis = Vec3.UnitY;
        for (int k = 0; k < 15; k++)
        {
            Vec3 axis = k switch
            {
                0 => a.AxisX,
                1 => a.AxisY,
                2 => a.AxisZ,
                3 => b.AxisX,
                4 => b.AxisY,
                5 => b.AxisZ,
                _ => Vec3.Cross(AxisOf(a, (k - 6) / 3), AxisOf(b, (k - 6) % 3)),
            };
            if (k >= 6)
            {
                float length = axis.Length();
                if (length < 1e-5f)
                {
                    continue; // parallel edges: the face axes decide
                }

                axis /= length;
            }

            float distance = Vec3.Dot(between, axis);
            float overlap = Reach(a, axis) + Reach(b, axis) - MathF.Abs(distance);
            if (overlap < -Slop)
            {
                point = default;
                normal = default;
                return false;
            }

            // An edge axis must be clearly better to win over a face: faces give steadier normals.
            float score = k < 6 ? overlap : overlap * 1.05f + 1e-4f;
            if (score < leastOverlap)
            {
                leastOverlap = score;
                leastAxis = distance >= 0f ? axis : -axis;
            }
        }

        normal = leastAxis;
        point = ClosestOnBox(a, ClosestOnBox(b, a.Centre));
        return true;
    }

    private static float Reach(in ShapeVolume box, Vec3 axis) =>
        (box.HalfExtents.X * MathF.Abs(Vec3.Dot(box.AxisX, axis)))
        + (box.HalfExtents.Y * MathF.Abs(Vec3.Dot(box.AxisY, axis)))
        + (box.HalfExtents.Z * MathF.Abs(Vec3.Dot(box.AxisZ, axis)));

    private static Vec3 AxisOf(in ShapeVolume box, int i) => i switch
    {
        0 => box.AxisX,
        1 => box.AxisY,
        _ => box.AxisZ,
    };

    private static Vec3 ClosestOnBox(in ShapeVolume box, Vec3 p) => ToWorld(box, Vec3.Clamp(ToLocal(box, p), -box.HalfExtents, box.HalfExtents));

    private static Vec3 ToLocal(in ShapeVolume box, Vec3 p)
    {
        Vec3 d = p - box.Centre;
        return new Vec3(Vec3.Dot(d, box.AxisX), Vec3.Dot(d, box.AxisY), Vec3.Dot(d, box.AxisZ));
    }

    private static Vec3 ToWorld(in ShapeVolume box, Vec3 local) => box.Centre + ToWorldDirection(box, local);

    private static Vec3 ToWorldDirection(in ShapeVolume box, Vec3 local) =>
        (box.AxisX * local.X) + (box.AxisY * local.Y) + (box.AxisZ * local.Z);

    private static float Component(Vec3 v, int i) => i switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };
}
