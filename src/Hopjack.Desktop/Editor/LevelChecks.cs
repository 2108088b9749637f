using Hopjack.Platform.Navigation;

namespace Hopjack.Desktop.Editor;

/// <summary>A problem the editor shows beside the level: about one object (its path) or the whole level.</summary>
internal sealed record LevelProblem(int[]? Path, string Message);

/// <summary>
/// What the editor checks as the designer works. None of them stops a save: a level half built is
/// still worth keeping. The walkable mesh is baked from the editor's own boxes with the game's baker,
/// so "off the walkable ground" means what it means to a guard in play.
/// </summary>
internal static class LevelChecks
{
    /// <summary>Two solids overlap when they share more than this part of the smaller one's footprint (corners of walls meet).</summary>
    public const float OverlapShare = 0.25f;

    /// <summary>How far past the walkable ground a solid may stand and still be of the yard (the walls around it).</summary>
    public const float YardMargin = 1f;

    private const float DefaultAgentRadius = 0.5f;

    public static List<LevelProblem> Run(LevelDocument doc)
    {
        var problems = new List<LevelProblem>();
        var grounds = doc.Objects.Where(o => o.Kind == PieceKind.Ground && o.Footprint is not null).ToList();
        var solids = doc.Objects.Where(o => o.Kind == PieceKind.Solid && o.Footprint is not null).ToList();
        var npcs = doc.Objects.Where(o => o.Kind == PieceKind.Npc).ToList();
        var starts = doc.Objects.Where(o => o.Kind == PieceKind.Start).ToList();

        if (npcs.Count == 0)
        {
            problems.Add(new LevelProblem(null, "the level has no enemy: there is nobody to beat"));
        }
        if (starts.Count == 0)
        {
            problems.Add(new LevelProblem(null, "the level has no creature start"));
        }

        foreach (LevelObject o in doc.Objects)
        {
            if (o.Kind is PieceKind.Npc or PieceKind.Start && !OverGround(grounds, o.Position))
            {
                problems.Add(new LevelProblem([.. o.Path], $"{o.Label} is outside the yard"));
            }
            else if (o.Kind == PieceKind.Solid && o.Footprint is { } f && !grounds.Any(g => Overlap(f, Grown(g.Footprint!.Value, YardMargin)) > 0))
            {
                problems.Add(new LevelProblem([.. o.Path], $"{o.Label} is outside the yard"));
            }
        }

        // Invisible colliders are barriers laid over walls on purpose: only what is drawn can be misplaced into another.
        var seen = solids.Where(s => s.Look.Visible).ToList();
        for (int i = 0; i < seen.Count; i++)
        {
            for (int j = i + 1; j < seen.Count; j++)
            {
                if (SolidsOverlap(seen[i], seen[j]))
                {
                    problems.Add(new LevelProblem([.. seen[j].Path], $"{seen[j].Label} overlaps {seen[i].Label}"));
                }
            }
        }

        var meshes = new Dictionary<float, NavMesh>();
        foreach (LevelObject npc in npcs)
        {
            if (OverGround(grounds, npc.Position) && !MeshFor(meshes, NavRadius(npc), grounds, solids).IsOnMesh(npc.Position))
            {
                problems.Add(new LevelProblem([.. npc.Path], $"{npc.Label} is off the nav mesh (in a wall, or too near an edge to walk)"));
            }
        }
        foreach (LevelObject start in starts)
        {
            if (!OverGround(grounds, start.Position))
            {
                continue;
            }
            if (!MeshFor(meshes, NavRadius(start), grounds, solids).IsOnMesh(start.Position))
            {
                problems.Add(new LevelProblem([.. start.Path], "the creature starts off the walkable ground"));
            }
            foreach (LevelObject npc in npcs)
            {
                if (Sees(npc, start.Position, solids) is float d)
                {
                    problems.Add(new LevelProblem([.. start.Path], $"the creature starts in sight of {npc.Label} ({JsonText.Format(d)} from it, it sees {JsonText.Format(SightRange(npc))})"));
                }
            }
        }
        return problems;
    }

    /// <summary>How far a guard sees the creature alone: its sight ray is as long as its player range less one.</summary>
    public static float SightRange(LevelObject npc) => (Field(npc, "_playerAttackRange") ?? 0f) - 1f;

    // The distance at which the guard sees the point, or null when it does not: out of range, outside its
    // vision cone, or behind a solid that stands across its sight ray (half a unit above the ground).
    private static float? Sees(LevelObject npc, Vec3 point, List<LevelObject> solids)
    {
        var from = new Vec2(npc.Position.X, npc.Position.Z);
        var to = new Vec2(point.X, point.Z);
        float d = Vector2.Distance(from, to);
        if (d >= SightRange(npc))
        {
            return null;
        }
        float yaw = npc.Yaw * MathF.PI / 180f;
        var forward = new Vec2(MathF.Sin(yaw), MathF.Cos(yaw));
        float cone = Field(npc, "_visionAngle") ?? 360f;
        float angle = d < 1e-4f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(forward, (to - from) / d), -1f, 1f)) * 180f / MathF.PI;
        if (angle >= cone / 2f)
        {
            return null;
        }
        const float SightHeight = 0.5f;
        foreach (LevelObject s in solids)
        {
            (Vec3 center, Vec3 size) = s.Box!.Value;
            if (center.Y - size.Y / 2f < npc.Position.Y + SightHeight && center.Y + size.Y / 2f > npc.Position.Y + SightHeight && Crosses(from, to, s.Footprint!.Value))
            {
                return null;
            }
        }
        return d;
    }

    // Whether the segment from a to b passes through the rectangle (slab test).
    private static bool Crosses(Vec2 a, Vec2 b, (Vec2 Min, Vec2 Max) box)
    {
        float t0 = 0f, t1 = 1f;
        Vec2 d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? box.Min.X : box.Min.Y, hi = axis == 0 ? box.Max.X : box.Max.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (p < lo || p > hi)
                {
                    return false;
                }
                continue;
            }
            float ta = (lo - p) / v, tb = (hi - p) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
            if (t0 > t1)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A value of the guard's controller: this copy's, else its template chain's.</summary>
    public static float? Field(LevelObject npc, string name) =>
        (float?)(npc.Node["components"]?["NpcController"]?[name] ?? npc.Look.NpcFields.GetValueOrDefault(name))?.AsNumber;

    private static float NavRadius(LevelObject o) => (float?)o.Node["components"]?["NavAgent"]?["radius"]?.AsNumber ?? o.Look.NavRadius ?? DefaultAgentRadius;

    private static NavMesh MeshFor(Dictionary<float, NavMesh> meshes, float radius, List<LevelObject> grounds, List<LevelObject> solids)
    {
        if (meshes.TryGetValue(radius, out NavMesh? mesh))
        {
            return mesh;
        }
        var input = new NavBakeInput();
        foreach (LevelObject g in grounds)
        {
            (Vec3 center, Vec3 size) = g.Box!.Value;
            (Vec2 min, Vec2 max) = g.Footprint!.Value;
            input.Surfaces.Add(NavSurface.Rectangle(min, max, center.Y + size.Y / 2f));
        }
        foreach (LevelObject s in solids)
        {
            (Vec3 center, Vec3 size) = s.Box!.Value;
            (Vec2 min, Vec2 max) = s.Footprint!.Value;
            input.Obstacles.Add(NavObstacle.Box(min, max, center.Y - size.Y / 2f, center.Y + size.Y / 2f));
        }
        mesh = NavMeshBaker.Bake(input, new NavBakeSettings { AgentRadius = radius });
        meshes[radius] = mesh;
        return mesh;
    }

    private static bool OverGround(List<LevelObject> grounds, Vec3 p) => grounds.Any(g =>
        g.Footprint is { } f && p.X >= f.Min.X && p.X <= f.Max.X && p.Z >= f.Min.Y && p.Z <= f.Max.Y);

    private static bool SolidsOverlap(LevelObject a, LevelObject b)
    {
        (Vec3 ca, Vec3 sa) = a.Box!.Value;
        (Vec3 cb, Vec3 sb) = b.Box!.Value;
        if (MathF.Abs(ca.Y - cb.Y) >= (sa.Y + sb.Y) / 2f)
        {
            return false;
        }
        (Vec2 Min, Vec2 Max) fa = a.Footprint!.Value, fb = b.Footprint!.Value;
        float shared = Overlap(fa, fb);
        float smaller = MathF.Min(Area(fa), Area(fb));
        return shared > 0 && shared > OverlapShare * smaller;
    }

    private static (Vec2 Min, Vec2 Max) Grown((Vec2 Min, Vec2 Max) f, float by) => (f.Min - new Vec2(by), f.Max + new Vec2(by));

    private static float Area((Vec2 Min, Vec2 Max) f) => (f.Max.X - f.Min.X) * (f.Max.Y - f.Min.Y);

    private static float Overlap((Vec2 Min, Vec2 Max) a, (Vec2 Min, Vec2 Max) b)
    {
        float w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }
}
