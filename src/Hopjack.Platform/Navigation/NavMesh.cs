namespace Hopjack.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: flat triangles at surface heights, linked across shared edges into
/// regions (sets of triangles an agent can walk between). Built by <see cref="NavMeshBaker"/>;
/// immutable afterwards. Queries reuse scratch buffers held by the mesh, so a mesh is used from the
/// main thread only.
/// </summary>
public sealed partial class NavMesh
{
    private readonly Vec3[] _vertices;
    private readonly int[] _indices;     // three per triangle, counter-clockwise seen from above in (x, z)
    private readonly int[] _neighbours;  // three per triangle: the triangle across edge e (indices e → e+1), or −1
    private readonly int[] _regions;     // region id per triangle

    // Lookup grid over the (x, z) bounds: the triangles overlapping each cell, in compressed rows.
    private readonly float _gridMinX;
    private readonly float _gridMinZ;
    private readonly float _cellSize;
    private readonly int _columns;
    private readonly int _rows;
    private readonly int[] _cellStart;
    private readonly int[] _cellTriangles;

    internal NavMesh(Vec3[] vertices, int[] indices, NavBakeSettings settings)
    {
        _vertices = vertices;
        _indices = indices;
        Settings = settings;
        int triangleCount = indices.Length / 3;
        _neighbours = new int[indices.Length];
        _regions = new int[triangleCount];
        LinkNeighbours();
        RegionCount = FloodRegions();
        _cellSize = MathF.Max(0.25f, settings.CellSize);
        (_gridMinX, _gridMinZ, _columns, _rows, _cellStart, _cellTriangles) = BuildGrid(_cellSize);

        _visitStamp = new int[triangleCount];
        _gCost = new float[triangleCount];
        _parent = new int[triangleCount];
        _entryPoint = new Vec2[triangleCount];
        _heapIndex = new int[triangleCount];
        _heap = new int[triangleCount];
        _heapKey = new float[triangleCount];
        _portalLeft = new Vec2[triangleCount + 1];
        _portalRight = new Vec2[triangleCount + 1];
        _chain = new int[triangleCount];
    }

    /// <summary>A mesh with no triangles: every query misses.</summary>
    public static NavMesh Empty { get; } = new([], [], new NavBakeSettings());

    /// <summary>The settings the mesh was baked with.</summary>
    public NavBakeSettings Settings { get; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _regions.Length;

    /// <summary>Number of separate regions (sets of triangles joined by shared edges).</summary>
    public int RegionCount { get; }

    /// <summary>The corners of triangle <paramref name="triangle"/> in world units, counter-clockwise seen from above.</summary>
    public void GetTriangle(int triangle, out Vec3 a, out Vec3 b, out Vec3 c)
    {
        a = _vertices[_indices[triangle * 3]];
        b = _vertices[_indices[triangle * 3 + 1]];
        c = _vertices[_indices[triangle * 3 + 2]];
    }

    /// <summary>The region of triangle <paramref name="triangle"/>, 0 ≤ region &lt; <see cref="RegionCount"/>.</summary>
    public int GetRegion(int triangle) => _regions[triangle];

    /// <summary>Whether edge <paramref name="edge"/> (0..2, from corner edge to corner edge+1) of a triangle is on the mesh's outline.</summary>
    public bool IsBoundaryEdge(int triangle, int edge) => _neighbours[triangle * 3 + edge] < 0;

    private static int NextCorner(int i) => i % 3 == 2 ? i - 2 : i + 1;

    private float TriangleHeight(int triangle) => _vertices[_indices[triangle * 3]].Y;

    private Vec2 Corner2(int cornerIndex)
    {
        Vec3 v = _vertices[_indices[cornerIndex]];
        return new Vec2(v.X, v.Z);
    }

    private void LinkNeighbours()
    {
        Array.Fill(_neighbours, -1);
        var edges = new Dictionary<long, int>(_indices.Length);
        for (int i = 0; i < _indices.Length; i++)
        {
            int a = _indices[i];
            int b = _indices[NextCorner(i)];
            // A shared edge runs b → a in the other triangle (both are counter-clockwise).
            long reverseKey = ((long)b << 32) | (uint)a;
            if (edges.Remove(reverseKey, out int other))
            {
                _neighbours[i] = other / 3;
                _neighbours[other] = i / 3;
            }
            else
            {
                edges[((long)a << 32) | (uint)b] = i;
            }
        }
    }

    private int FloodRegions()
    {
        Array.Fill(_regions, -1);
        var stack = new Stack<int>();
        int region = 0;
        for (int start = 0; start < _regions.Length; start++)
        {
            if (_regions[start] >= 0)
            {
                continue;
            }

            _regions[start] = region;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int t = stack.Pop();
                for (int e = 0; e < 3; e++)
                {
                    int n = _neighbours[t * 3 + e];
                    if (n >= 0 && _regions[n] < 0)
                    {
                        _regions[n] = region;
                        stack.Push(n);
                    }
                }
            }

            region++;
        }

        return region;
    }

    private (float MinX, float MinZ, int Columns, int Rows, int[] Start, int[] Items) BuildGrid(float cell)
    {
        if (_regions.Length == 0)
        {
            return (0, 0, 1, 1, [0, 0], []);
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (Vec3 v in _vertices)
        {
            minX = MathF.Min(minX, v.X);
            minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X);
            maxZ = MathF.Max(maxZ, v.Z);
        }

        int columns = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int rows = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int[] counts = new int[columns * rows + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? items = pass == 1 ? new int[counts[^1]] : null;
            int[]? fill = pass == 1 ? (int[])counts.Clone() : null;
            for (int t = 0; t < _regions.Length; t++)
            {
                GetTriangle(t, out Vec3 a, out Vec3 b, out Vec3 c);
                int x0 = Math.Clamp((int)((MathF.Min(a.X, MathF.Min(b.X, c.X)) - minX) / cell), 0, columns - 1);
                int x1 = Math.Clamp((int)((MathF.Max(a.X, MathF.Max(b.X, c.X)) - minX) / cell), 0, columns - 1);
                int z0 = Math.Clamp((int)((MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - minZ) / cell), 0, rows - 1);
                int z1 = Math.Clamp((int)((MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) - minZ) / cell), 0, rows - 1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cellIndex = z * columns + x;
                        if (items is null)
                        {
                            counts[cellIndex + 1]++;
                        }
                        else
                        {
                            items[fill![cellIndex]++] = t;
                        }
                    }
                }
            }

            if (items is not null)
            {
                return (minX, minZ, columns, rows, counts, items);
            }

            for (int i = 1; i < counts.Length; i++)
            {
                counts[i] += counts[i - 1];
            }
        }

        throw new InvalidOperationException("unreachable");
    }
}
