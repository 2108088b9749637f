namespace Hopjack.Platform.Navigation;

/// <summary>
/// Footprints of common collider shapes for <see cref="INavSource.GetNavShape"/>. Inputs are world
/// space; outputs are (x, z) outlines in world units. Allocation-free apart from list growth.
/// </summary>
public static class NavShapes
{
    private const int CircleSegments = 12;

    /// <summary>
    /// A box given by its world centre, world rotation and full extents (world units). Upright boxes
    /// (rotated only about y) give their exact rectangle and a flat top; tilted ones the outline of
    /// their shadow seen from above.
    /// </summary>
    public static void Box(Vec3 centre, Quat rotation, Vec3 size, List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        Vec3 half = size * 0.5f;
        var ax = Vec3.Transform(new Vec3(half.X, 0, 0), rotation);
        var ay = Vec3.Transform(new Vec3(0, half.Y, 0), rotation);
        var az = Vec3.Transform(new Vec3(0, 0, half.Z), rotation);
        float extentY = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        bottom = centre.Y - extentY;
        top = centre.Y + extentY;
        bool upright = half.Y > 0 && MathF.Abs(ay.Y) >= half.Y * 0.9999f;
        flatTop = upright;
        if (upright)
        {
            var c = new Vec2(centre.X, centre.Z);
            var u = new Vec2(ax.X, ax.Z);
            var v = new Vec2(az.X, az.Z);
            footprint.Add(c - u - v);
            footprint.Add(c + u - v);
            footprint.Add(c + u + v);
            footprint.Add(c - u + v);
            return;
        }

        Span<Vec2> corners = stackalloc Vec2[8];
        int k = 0;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sy = -1; sy <= 1; sy += 2)
            {
                for (int sz = -1; sz <= 1; sz += 2)
                {
                    Vec3 p = centre + ax * sx + ay * sy + az * sz;
                    corners[k++] = new Vec2(p.X, p.Z);
                }
            }
        }

        ConvexHull(corners, footprint);
    }

    /// <summary>
    /// A sphere or capsule: the segment between <paramref name="a"/> and <paramref name="b"/> (world,
    /// equal for a sphere) swept by <paramref name="radius"/> world units.
    /// </summary>
    public static void Capsule(Vec3 a, Vec3 b, float radius, List<Vec2> footprint, out float bottom, out float top)
    {
        bottom = MathF.Min(a.Y, b.Y) - radius;
        top = MathF.Max(a.Y, b.Y) + radius;
        Span<Vec2> points = stackalloc Vec2[CircleSegments * 2];
        for (int i = 0; i < CircleSegments; i++)
        {
            (float s, float c) = MathF.SinCos(i * MathF.Tau / CircleSegments);
            // Circumscribe the circle so the polygon never undercuts the real shape.
            float r = radius / MathF.Cos(MathF.PI / CircleSegments);
            points[i] = new Vec2(a.X + c * r, a.Z + s * r);
            points[CircleSegments + i] = new Vec2(b.X + c * r, b.Z + s * r);
        }

        ConvexHull(points, footprint);
    }

    /// <summary>Convex hull of points (monotone chain), counter-clockwise, appended to <paramref name="hull"/>.</summary>
    internal static void ConvexHull(Span<Vec2> points, List<Vec2> hull)
    {
        points.Sort(static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        int start = hull.Count;
        for (int pass = 0; pass < 2; pass++)
        {
            int chainStart = hull.Count;
            for (int i = 0; i < points.Length; i++)
            {
                Vec2 p = pass == 0 ? points[i] : points[points.Length - 1 - i];
                while (hull.Count >= chainStart + 2 && Cross(hull[^2], hull[^1], p) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1); // the last point starts the other chain
        }

        if (hull.Count - start < 3)
        {
            hull.RemoveRange(start, hull.Count - start);
        }
    }

    private static float Cross(Vec2 o, Vec2 a, Vec2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
