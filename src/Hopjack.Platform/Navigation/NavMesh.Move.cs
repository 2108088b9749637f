namespace Hopjack.Platform.Navigation;

public sealed partial class NavMesh
{
    private const int MaxMoveSteps = 64;
    private const float WallGap = 1e-4f;

    /// <summary>
    /// Moves from a point on the mesh by a horizontal offset (its y is ignored), sliding along the
    /// mesh's outline where the offset would leave it: the part of the motion along a blocking edge
    /// is kept, the part into it is dropped. The result is always on the mesh, on the start's region.
    /// Allocates nothing.
    /// </summary>
    public NavPoint MoveAlongSurface(NavPoint from, Vec3 offset)
    {
        if (!from.IsValid || from.Triangle >= TriangleCount)
        {
            return from;
        }

        int t = from.Triangle;
        var p = new Vec2(from.Position.X, from.Position.Z);
        var remaining = new Vec2(offset.X, offset.Z);
        int previous = -1;
        bool relocated = false;
        for (int step = 0; step < MaxMoveSteps && remaining.LengthSquared() > 1e-14f; step++)
        {
            Vec2 target = p + remaining;
            if (ContainsPoint(t, target, 1e-6f))
            {
                p = target;
                break;
            }

            // The first edge the segment p → target leaves the triangle through.
            int exitEdge = -1;
            float exitParam = float.MaxValue;
            for (int e = 0; e < 3; e++)
            {
                Vec2 a = Corner2(t * 3 + e);
                Vec2 b = Corner2(t * 3 + (e + 1) % 3);
                Vec2 edge = b - a;
                float sideTarget = Cross(edge, target - a);
                if (sideTarget >= 0f || (previous >= 0 && _neighbours[t * 3 + e] == previous && sideTarget > -1e-6f * edge.Length()))
                {
                    continue;
                }

                float sideStart = MathF.Max(0f, Cross(edge, p - a));
                float param = sideStart / (sideStart - sideTarget);
                if (param < exitParam)
                {
                    exitParam = param;
                    exitEdge = e;
                }
            }

            if (exitEdge < 0)
            {
                p = target;
                break;
            }

            // Leaving at once means standing on a vertex or an edge: which edge it leaves by is then
            // ambiguous, so step into whichever triangle holds a point just ahead instead.
            if (exitParam <= 1e-5f && !relocated)
            {
                relocated = true;
                Vec2 ahead = p + Vec2.Normalize(remaining) * 1e-3f;
                int holder = FindContaining(ahead, _regions[t], t);
                if (holder >= 0)
                {
                    t = holder;
                    previous = -1;
                    continue;
                }
            }

            relocated = false;

            Vec2 hit = p + remaining * exitParam;
            Vec2 rest = target - hit;
            int neighbour = _neighbours[t * 3 + exitEdge];
            if (neighbour >= 0)
            {
                previous = t;
                t = neighbour;
                p = hit;
                remaining = rest;
                continue;
            }

            // A blocking edge: keep the motion along it, stay a hair inside.
            Vec2 ea = Corner2(t * 3 + exitEdge);
            Vec2 eb = Corner2(t * 3 + (exitEdge + 1) % 3);
            var dir = Vec2.Normalize(eb - ea);
            var inward = new Vec2(-dir.Y, dir.X);
            p = hit + inward * WallGap;
            if (!ContainsPoint(t, p, 1e-6f))
            {
                p = hit;
            }

            remaining = dir * Vec2.Dot(rest, dir);
            previous = -1;
        }

        return new NavPoint(new Vec3(p.X, TriangleHeight(t), p.Y), t);
    }

    /// <summary>A triangle of <paramref name="region"/> other than <paramref name="except"/> holding <paramref name="p"/>, or −1.</summary>
    private int FindContaining(Vec2 p, int region, int except)
    {
        int cx = Math.Clamp((int)MathF.Floor((p.X - _gridMinX) / _cellSize), 0, _columns - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.Y - _gridMinZ) / _cellSize), 0, _rows - 1);
        int cell = cz * _columns + cx;
        for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            int t = _cellTriangles[i];
            if (t != except && _regions[t] == region && ContainsPoint(t, p, 0f))
            {
                return t;
            }
        }

        return -1;
    }
}
