/*
 * Answers nearest-point queries on the mesh and supplies the 2D geometry and visit marks they rest
 * on. FindNearest starts at the grid cell under the point and scans square rings outward,
 * measuring each candidate triangle by its closest point in (x, z) plus the height difference.
 * Path calculation uses it to snap its endpoints, then runs its corridor search over the same
 * _visitStamp array. Each search must therefore take its own stamp and finish before the next
 * begins.
 */
namespace Hopjack.Platform.Navigation;

public sealed partial class NavMesh
{
    /// <summary>
    /// Cannot clash with a real region, since region ids count up from 0.
    /// </summary>
    private const int AnyRegion = -1;

    private readonly int[] _visitStamp;
    private int _stamp;

    /// <summary>
    /// Finds the mesh point nearest to <paramref name="point"/> (straight-line distance in world
    /// units) no farther than <paramref name="maxDistance"/>. Allocates nothing.
    /// </summary>
    /// <returns>Whether a point was found.</returns>
    public bool SamplePosition(Vec3 point, float maxDistance, out NavPoint hit) =>
        FindNearest(point, AnyRegion, maxDistance, out hit);

    /// <summary>Whether <paramref name="point"/> lies on the mesh, within <see cref="NavBakeSettings.SampleTolerance"/>.</summary>
    public bool IsOnMesh(Vec3 point) => FindNearest(point, AnyRegion, Settings.SampleTolerance, out _);

    /// <summary>Nearest point of the given region (or of any region for −1) within a distance.</summary>
    internal bool FindNearest(Vec3 point, int region, float maxDistance, out NavPoint hit)
    {
        hit = NavPoint.None;
        // The negated comparison also rejects NaN. Zero passes and accepts only an exact hit, and
        // infinity leaves the search unbounded until a first hit sets bestSq.
        if (_regions.Length == 0 || !(maxDistance >= 0))
        {
            return false;
        }

        int stamp = NextStamp();
        float bestSq = maxDistance * maxDistance;
        bool found = false;
        var p2 = new Vec2(point.X, point.Z);
        // A point outside the grid starts from the nearest border cell, which keeps the ring lower
        // bound valid.
        int cx = Math.Clamp((int)MathF.Floor((point.X - _gridMinX) / _cellSize), 0, _columns - 1);
        int cz = Math.Clamp((int)MathF.Floor((point.Z - _gridMinZ) / _cellSize), 0, _rows - 1);
        int maxRing = Math.Max(_columns, _rows);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of ring k is at least (k − 1) cells away horizontally.
            float lowerBound = (ring - 1) * _cellSize;
            if (ring > 1 && lowerBound * lowerBound > bestSq)
            {
                break;
            }

            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _rows)
                {
                    continue;
                }

                bool onEdgeRow = z == cz - ring || z == cz + ring;
                // Rows inside the ring visit only its two end columns: ring 2 takes five cells in
                // its first and last rows, but just cx − 2 and cx + 2 between them.
                int step = onEdgeRow ? 1 : 2 * ring;
                for (int x = cx - ring; x <= cx + ring; x += Math.Max(1, step))
                {
                    if (x < 0 || x >= _columns)
                    {
                        continue;
                    }

                    int cell = z * _columns + x;
                    for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                    {
                        int t = _cellTriangles[i];
                        // A triangle is listed in several cells when it spans them; the stamp
                        // stops it being measured twice.
                        if (_visitStamp[t] == stamp || (region != AnyRegion && _regions[t] != region))
                        {
                            continue;
                        }

                        _visitStamp[t] = stamp;
                        Vec2 q = ClosestPointOnTriangle(t, p2);
                        float dy = point.Y - TriangleHeight(t);
                        float distSq = Vec2.DistanceSquared(q, p2) + dy * dy;
                        if (distSq <= bestSq)
                        {
                            bestSq = distSq;
                            hit = new NavPoint(new Vec3(q.X, TriangleHeight(t), q.Y), t);
                            found = true;
                        }
                    }
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Starting a new stamp invalidates all earlier marks without clearing the array. Stamps begin
    /// at 1, so zeroed slots read as unvisited, also after the wrap.
    /// </summary>
    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            _stamp = 1;
        }

        return _stamp;
    }

    private static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;

    private bool ContainsPoint(int triangle, Vec2 p, float epsilon)
    {
        for (int e = 0; e < 3; e++)
        {
            Vec2 a = Corner2(triangle * 3 + e);
            Vec2 b = Corner2(triangle * 3 + (e + 1) % 3);
            Vec2 edge = b - a;
            // The cross product is the edge length times the signed distance from the edge,
            // positive inside, so scaling by length makes epsilon a distance in world units.
            if (Cross(edge, p - a) < -epsilon * edge.Length())
            {
                return false;
            }
        }

        return true;
    }

    private Vec2 ClosestPointOnTriangle(int triangle, Vec2 p)
    {
        if (ContainsPoint(triangle, p, 0f))
        {
            return p;
        }

        Vec2 best = p;
        float bestSq = float.MaxValue;
        for (int e = 0; e < 3; e++)
        {
            Vec2 q = ClosestPointOnSegment(Corner2(triangle * 3 + e), Corner2(triangle * 3 + (e + 1) % 3), p);
            float d = Vec2.DistanceSquared(q, p);
            if (d < bestSq)
            {
                bestSq = d;
                best = q;
            }
        }

        return best;
    }

    internal static Vec2 ClosestPointOnSegment(Vec2 a, Vec2 b, Vec2 p)
    {
        Vec2 ab = b - a;
        float lengthSq = ab.LengthSquared();
        // A zero-length segment would otherwise divide by zero below.
        if (lengthSq <= 0f)
        {
            return a;
        }

        // For a = (0, 0), b = (4, 0), p = (6, 3), 24 / 16 = 1.5 clamps to 1 and gives b.
        float t = Math.Clamp(Vec2.Dot(p - a, ab) / lengthSq, 0f, 1f);
        return a + ab * t;
    }
}
