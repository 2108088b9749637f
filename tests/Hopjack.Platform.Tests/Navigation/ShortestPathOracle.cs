using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Tests.Navigation;

/// <summary>
/// True shortest distances over one level of a mesh, for judging the paths it gives: the shortest way
/// between two points turns only at corners of the mesh's outline, so an exhaustive search over the
/// corners that see each other gives its length. A sight line sees when it crosses no outline edge and
/// its middle lies on the mesh. Slow (every pair of corners is tried once): for tests only.
/// </summary>
internal sealed class ShortestPathOracle
{
    private readonly NavMesh _mesh;
    private readonly List<(Vec2 A, Vec2 B)> _outline = [];
    private readonly List<Vec2> _corners = [];
    private readonly float[,] _between;
    private readonly float _height;

    public ShortestPathOracle(NavMesh mesh, float height)
    {
        _mesh = mesh;
        _height = height;
        var seen = new HashSet<Vec2>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            mesh.GetTriangle(t, out Vec3 a, out Vec3 b, out Vec3 c);
            if (MathF.Abs(a.Y - height) > 1e-3f)
            {
                continue;
            }

            Vec2[] p = [new(a.X, a.Z), new(b.X, b.Z), new(c.X, c.Z)];
            for (int e = 0; e < 3; e++)
            {
                if (!mesh.IsBoundaryEdge(t, e))
                {
                    continue;
                }

                _outline.Add((p[e], p[(e + 1) % 3]));
                if (seen.Add(p[e]))
                {
                    _corners.Add(p[e]);
                }
            }
        }

        int n = _corners.Count;
        _between = new float[n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                float d = Sees(_corners[i], _corners[j]) ? Vec2.Distance(_corners[i], _corners[j]) : float.PositiveInfinity;
                _between[i, j] = _between[j, i] = d;
            }
        }
    }

    /// <summary>The shortest walking distance between two points of the level.</summary>
    public float Length(Vec3 start, Vec3 end)
    {
        var from = new Vec2(start.X, start.Z);
        var to = new Vec2(end.X, end.Z);
        if (Sees(from, to))
        {
            return Vec2.Distance(from, to);
        }

        int n = _corners.Count;
        float[] dist = new float[n];
        bool[] done = new bool[n];
        for (int i = 0; i < n; i++)
        {
            dist[i] = Sees(from, _corners[i]) ? Vec2.Distance(from, _corners[i]) : float.PositiveInfinity;
        }

        float best = float.PositiveInfinity;
        while (true)
        {
            int k = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && (k < 0 || dist[i] < dist[k]))
                {
                    k = i;
                }
            }

            if (k < 0 || dist[k] >= best)
            {
                return best;
            }

            done[k] = true;
            if (Sees(_corners[k], to))
            {
                best = MathF.Min(best, dist[k] + Vec2.Distance(_corners[k], to));
            }

            for (int i = 0; i < n; i++)
            {
                if (!done[i])
                {
                    dist[i] = MathF.Min(dist[i], dist[k] + _between[k, i]);
                }
            }
        }
    }

    private bool Sees(Vec2 a, Vec2 b)
    {
        foreach ((Vec2 p, Vec2 q) in _outline)
        {
            if (CrossesStrictly(a, b, p, q))
            {
                return false;
            }
        }

        Vec2 mid = (a + b) * 0.5f;
        return _mesh.SamplePosition(new Vec3(mid.X, _height, mid.Y), 0.01f, out _);
    }

    private static bool CrossesStrictly(Vec2 a, Vec2 b, Vec2 p, Vec2 q)
    {
        const float eps = 1e-5f;
        float d1 = Cross(b - a, p - a);
        float d2 = Cross(b - a, q - a);
        float d3 = Cross(q - p, a - p);
        float d4 = Cross(q - p, b - p);
        return ((d1 > eps && d2 < -eps) || (d1 < -eps && d2 > eps)) && ((d3 > eps && d4 < -eps) || (d3 < -eps && d4 > eps));
    }

    private static float Cross(Vec2 u, Vec2 v) => u.X * v.Y - u.Y * v.X;
}
