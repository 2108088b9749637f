using System.Runtime.CompilerServices;
using PlatformMesh = Hopjack.Platform.Rendering.SkinnedMesh;

namespace Hopjack.Desktop.Rendering;

/// <summary>How much of a limb's mesh is drawn, chosen by its thickness on screen.</summary>
internal enum LimbDetail
{
    /// <summary>Every vertex and triangle.</summary>
    Full,

    /// <summary>Every side, every other ring, caps of one ring: about half the triangles.</summary>
    Middle,

    /// <summary>Every other side as well: about a fifth of the triangles.</summary>
    Far,
}

/// <summary>
/// The lower levels of detail of a limb: the same posed vertices with fewer triangles, for limbs a
/// few pixels thick, where a crowd's triangle count (not its draw calls) is what software GL pays
/// for. A limb is a tube of rings of <c>sides</c> vertices, closed at each end by a cap of three
/// rings and a tip; the lower levels keep every other ring (the end rings always) and close each
/// end with the middle cap ring and the tip, and the far one keeps every other side too. The
/// layout is checked by rebuilding the full triangle list from it: a mesh that does not match is
/// drawn in full. Results are kept per mesh, side count and level for as long as the mesh lives.
/// </summary>
internal static class LimbLod
{
    /// <summary>
    /// Limbs at least this many pixels thick are drawn in full. The middle level's caps are two
    /// segments of 45° per quarter circle, whose outline lies within 7.6% of the radius of the round
    /// one: under a pixel below this thickness.
    /// </summary>
    public const float FullFromPixels = 22f;

    /// <summary>
    /// Limbs thinner than this are drawn with the far level, whose fewer sides no longer show at
    /// that size (and the rest of the character hides most of them).
    /// </summary>
    public const float MiddleFromPixels = 11f;

    private const int CapRings = 3;

    private static readonly ConditionalWeakTable<PlatformMesh, Dictionary<(int Sides, LimbDetail Detail), Far?>> Cache = [];

    /// <summary>The level of detail of a limb <paramref name="thicknessPixels"/> thick on screen.</summary>
    public static LimbDetail Choose(float thicknessPixels) =>
        thicknessPixels >= FullFromPixels ? LimbDetail.Full
        : thicknessPixels >= MiddleFromPixels ? LimbDetail.Middle
        : LimbDetail.Far;

    /// <summary>
    /// The lower version of a limb mesh of <paramref name="sides"/> sides at <paramref name="detail"/>,
    /// or null when it has none (or <paramref name="detail"/> is full). It draws only the vertices it
    /// names, so software GL shades only those.
    /// </summary>
    public static Far? For(PlatformMesh mesh, int sides, LimbDetail detail)
    {
        if (detail == LimbDetail.Full)
        {
            return null;
        }
        Dictionary<(int, LimbDetail), Far?> levels = Cache.GetOrCreateValue(mesh);
        if (!levels.TryGetValue((sides, detail), out Far? far))
        {
            ushort[]? indices = Build(mesh.Indices, mesh.VertexCount, sides, detail == LimbDetail.Far ? 2 : 1);
            far = indices is null ? null : Compact(indices);
            levels.Add((sides, detail), far);
        }
        return far;
    }

    /// <summary>The vertices a triangle list uses, in first-use order, and the list renumbered over them.</summary>
    internal static Far Compact(ushort[] indices)
    {
        var map = new Dictionary<ushort, ushort>();
        var vertices = new List<ushort>();
        ushort[] renumbered = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            if (!map.TryGetValue(indices[i], out ushort n))
            {
                n = (ushort)vertices.Count;
                map.Add(indices[i], n);
                vertices.Add(indices[i]);
            }
            renumbered[i] = n;
        }
        return new Far([.. vertices], renumbered, indices);
    }

    /// <summary>
    /// The lower triangle list over the full vertices, keeping every <paramref name="sideStep"/>-th
    /// side (1 or 2), or null when the list is not a limb of this many sides.
    /// </summary>
    internal static ushort[]? Build(ushort[] indices, int vertexCount, int sides, int sideStep)
    {
        sides = Math.Max(3, sides);
        int capVertices = (CapRings * sides) + 1;
        int tubeVertices = vertexCount - (2 * capVertices);
        if (sides % sideStep != 0 || tubeVertices < 2 * sides || tubeVertices % sides != 0)
        {
            return null;
        }
        int rings = tubeVertices / sides;
        if (!Layout(rings, sides, 1, full: true).AsSpan().SequenceEqual(indices))
        {
            return null;
        }
        return Layout(rings, sides, sideStep, full: false);
    }

    /// <summary>
    /// A lower version: the limb's vertices it keeps, its triangles as indices into those, and the
    /// same triangles as indices into all of the limb's vertices.
    /// </summary>
    internal sealed record Far(ushort[] Vertices, ushort[] Indices, ushort[] FullIndices);

    /// <summary>The triangles of the layout with every <paramref name="step"/>-th side; the full one, or a lower one.</summary>
    private static ushort[] Layout(int rings, int sides, int step, bool full)
    {
        var list = new List<ushort>();
        int last = rings - 1;
        int previous = 0;
        for (int r = 1; r < rings; r++)
        {
            if (!full && r % 2 != 0 && r != last)
            {
                continue;
            }
            Strip(previous * sides, r * sides, sides, step, list);
            previous = r;
        }
        int cap0 = rings * sides;
        int cap1 = cap0 + (CapRings * sides) + 1;
        Cap(0, cap0, sides, step, reverse: true, full, list);
        Cap(last * sides, cap1, sides, step, reverse: false, full, list);
        return [.. list];
    }

    private static void Cap(int edgeRing, int start, int sides, int step, bool reverse, bool full, List<ushort> list)
    {
        int previous = edgeRing;
        for (int i = 0; i < CapRings; i++)
        {
            int ring = start + (i * sides);
            // A lower cap keeps only the middle ring.
            if (!full && i != CapRings / 2)
            {
                continue;
            }
            if (reverse)
            {
                Strip(ring, previous, sides, step, list);
            }
            else
            {
                Strip(previous, ring, sides, step, list);
            }
            previous = ring;
        }
        int tip = start + (CapRings * sides);
        for (int k = 0; k < sides; k += step)
        {
            int k1 = (k + step) % sides;
            if (reverse)
            {
                list.Add((ushort)tip);
                list.Add((ushort)(previous + k));
                list.Add((ushort)(previous + k1));
            }
            else
            {
                list.Add((ushort)(previous + k));
                list.Add((ushort)tip);
                list.Add((ushort)(previous + k1));
            }
        }
    }

    private static void Strip(int a, int b, int sides, int step, List<ushort> list)
    {
        for (int k = 0; k < sides; k += step)
        {
            int k1 = (k + step) % sides;
            list.Add((ushort)(a + k));
            list.Add((ushort)(b + k));
            list.Add((ushort)(a + k1));
            list.Add((ushort)(b + k));
            list.Add((ushort)(b + k1));
            list.Add((ushort)(a + k1));
        }
    }
}
