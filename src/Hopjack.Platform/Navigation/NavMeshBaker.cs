using Clipper2Lib;

namespace Hopjack.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from walkable surfaces and solids. Surfaces at one height (within
/// <see cref="NavBakeSettings.HeightTolerance"/>) are merged where they touch or overlap; the
/// footprints of the solids that reach into a level's standing space are cut out; the rest is
/// shrunk by the agent radius (rounded around corners) and triangulated. Levels never join each
/// other. Pure function of its input; safe to call from any thread with separate inputs.
/// </summary>
public static class NavMeshBaker
{
    // Clipper works on integers: a thousandth of a world unit.
    private const double Scale = 1000.0;

    /// <summary>Bakes <paramref name="input"/> with <paramref name="settings"/>.</summary>
    public static NavMesh Bake(NavBakeInput input, NavBakeSettings settings)
    {
        var vertices = new List<Vec3>();
        var indices = new List<int>();
        var vertexIds = new Dictionary<(long X, long Y), int>();

        foreach ((float height, List<NavSurface>? surfaces) in GroupLevels(input.Surfaces, settings.HeightTolerance))
        {
            var walkable = new Paths64(surfaces.Count);
            foreach (NavSurface s in surfaces)
            {
                AddOutline(walkable, s.Outline);
            }

            var blockers = new Paths64();
            foreach (NavObstacle o in input.Obstacles)
            {
                if (o.Top > height + settings.HeightTolerance && o.Bottom < height + settings.AgentHeight)
                {
                    AddOutline(blockers, o.Footprint);
                }
            }

            Paths64 free = Clipper.Difference(
                Clipper.Union(walkable, FillRule.NonZero),
                Clipper.Union(blockers, FillRule.NonZero),
                FillRule.NonZero);
            Paths64 shrunk = settings.AgentRadius > 0f
                ? Clipper.InflatePaths(free, -settings.AgentRadius * Scale, JoinType.Round, EndType.Polygon, 2.0, settings.ArcTolerance * Scale)
                : free;
            shrunk = Clipper.SimplifyPaths(shrunk, 1.0);
            if (shrunk.Count == 0)
            {
                continue;
            }

            if (Clipper.Triangulate(shrunk, out Paths64? triangles) != TriangulateResult.success
                && Clipper.Triangulate(Clipper.Union(shrunk, FillRule.NonZero), out triangles, false) != TriangulateResult.success)
            {
                continue;
            }

            vertexIds.Clear();
            foreach (Path64 tri in triangles)
            {
                if (tri.Count != 3)
                {
                    continue;
                }

                double area = Clipper.Area(tri);
                if (Math.Abs(area) < 1.0)
                {
                    continue; // degenerate sliver
                }

                // Counter-clockwise in (x, z) for the mesh.
                Span<int> order = area > 0 ? stackalloc[] { 0, 1, 2 } : stackalloc[] { 0, 2, 1 };
                foreach (int k in order)
                {
                    Point64 pt = tri[k];
                    if (!vertexIds.TryGetValue((pt.X, pt.Y), out int id))
                    {
                        id = vertices.Count;
                        vertexIds.Add((pt.X, pt.Y), id);
                        vertices.Add(new Vec3((float)(pt.X / Scale), height, (float)(pt.Y / Scale)));
                    }

                    indices.Add(id);
                }
            }
        }

        return new NavMesh([.. vertices], [.. indices], settings);
    }

    private static void AddOutline(Paths64 paths, IReadOnlyList<Vec2> outline)
    {
        if (outline.Count < 3)
        {
            return;
        }

        var path = new Path64(outline.Count);
        for (int i = 0; i < outline.Count; i++)
        {
            path.Add(new Point64(Math.Round(outline[i].X * Scale), Math.Round(outline[i].Y * Scale)));
        }

        // Winding is free in the input: make every outline positive so NonZero unions them.
        paths.Add(Clipper.IsPositive(path) ? path : Clipper.ReversePath(path));
    }

    private static List<(float Height, List<NavSurface> Surfaces)> GroupLevels(List<NavSurface> surfaces, float tolerance)
    {
        var sorted = new List<NavSurface>(surfaces);
        sorted.Sort((a, b) => a.Height.CompareTo(b.Height));
        var levels = new List<(float Height, List<NavSurface> Surfaces)>();
        foreach (NavSurface s in sorted)
        {
            if (levels.Count > 0 && s.Height - levels[^1].Surfaces[0].Height <= tolerance)
            {
                levels[^1].Surfaces.Add(s);
            }
            else
            {
                levels.Add((s.Height, [s]));
            }
        }

        return levels;
    }
}
