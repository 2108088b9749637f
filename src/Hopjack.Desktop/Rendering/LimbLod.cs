using System.Runtime.CompilerServices;
using PlatformMesh = Hopjack.Platform.Rendering.SkinnedMesh;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The far level of detail of a limb: the same posed vertices with fewer triangles, for limbs a few
/// pixels thick, where a crowd's triangle count (not its draw calls) is what software GL pays for.
/// A limb is a tube of rings of <c>sides</c> vertices, closed at each end by a cap of three rings and
/// a tip; the far version keeps every other side and every other ring (the end rings always) and
/// closes each end with the middle cap ring and the tip, about a quarter of the triangles. The
/// layout is checked by rebuilding the full triangle list from it: a mesh that does not match is
/// drawn in full. Results are kept per mesh for as long as the mesh lives.
/// </summary>
internal static class LimbLod
{
    private const int CapRings = 3;

    private static readonly ConditionalWeakTable<PlatformMesh, Far?> Cache = [];

    /// <summary>
    /// The far version of a limb mesh of <paramref name="sides"/> sides, or null when it has none.
    /// It draws only the vertices it names, so software GL shades a quarter of them.
    /// </summary>
    public static Far? For(PlatformMesh mesh, int sides)
    {
        if (!Cache.TryGetValue(mesh, out Far? far))
        {
            ushort[]? indices = Build(mesh.Indices, mesh.VertexCount, sides);
            far = indices is null ? null : Compact(indices);
            Cache.AddOrUpdate(mesh, far);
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
        return new Far([.. vertices], renumbered);
    }

    /// <summary>The far triangle list over the full vertices, or null when the list is not a limb of this many sides.</summary>
    internal static ushort[]? Build(ushort[] indices, int vertexCount, int sides)
    {
        sides = Math.Max(3, sides);
        int capVertices = (CapRings * sides) + 1;
        int tubeVertices = vertexCount - (2 * capVertices);
        if (sides % 2 != 0 || tubeVertices < 2 * sides || tubeVertices % sides != 0)
        {
            return null;
        }
        int rings = tubeVertices / sides;
        if (!Layout(rings, sides, 1, full: true).AsSpan().SequenceEqual(indices))
        {
            return null;
        }
        return Layout(rings, sides, 2, full: false);
    }

    /// <summary>A far version: the limb's vertices it keeps, and its triangles as indices into those.</summary>
    internal sealed record Far(ushort[] Vertices, ushort[] Indices);

    /// <summary>The triangles of the layout with every <paramref name="step"/>-th side; the full one, or the far one.</summary>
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
            // The far cap keeps only the middle ring.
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
