using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;

namespace Hopjack.Platform.Shapes;

/// <summary>
/// Immediate-mode vector shapes: lines (solid or dashed, camera-facing or flat) and discs, with
/// thickness in world units. Shapes are only drawn while a camera renders, that is from a
/// <see cref="ShapeDrawer.DrawShapes"/> call; calls at other times do nothing. Style settings hold
/// until changed and are restored when a <see cref="Command"/> scope ends. Main thread only.
/// </summary>
public static class Draw
{
    private const int CapSegments = 6;

    private static readonly DashPattern Defaults = new();
    private static readonly DashPattern DefaultPattern = new();
    private static ShapeBatch? _target;
    private static Vec3 _eye;

    // The drawing style is class-wide: a new engine starts from the defaults, whatever the last run left.
    static Draw() => Engine.RegisterStaticReset(static () =>
    {
        _target = null;
        _eye = Vec3.Zero;
        LineGeometry = LineGeometry.Billboard;
        LineEndCaps = LineEndCap.None;
        UseDashes = false;
        DashStyle = new DashPattern();
    });

    /// <summary>How lines are laid out (camera-facing by default).</summary>
    public static LineGeometry LineGeometry { get; set; } = LineGeometry.Billboard;

    /// <summary>The ends of solid lines.</summary>
    public static LineEndCap LineEndCaps { get; set; } = LineEndCap.None;

    /// <summary>Whether lines are cut into dashes by <see cref="DashStyle"/>.</summary>
    public static bool UseDashes { get; set; }

    /// <summary>The dash pattern used when <see cref="UseDashes"/> is on.</summary>
    public static DashPattern DashStyle { get; set; } = new();

    /// <summary>True while a camera render collects shapes.</summary>
    public static bool IsDrawing => _target is not null;

    /// <summary>
    /// Opens a drawing scope for <paramref name="cam"/> with the default style; disposing it (also when
    /// drawing throws) restores the style that was set before.
    /// </summary>
    public static DrawCommand Command(Camera cam)
    {
        var saved = new DrawCommand(LineGeometry, LineEndCaps, UseDashes, DashStyle);
        LineGeometry = LineGeometry.Billboard;
        LineEndCaps = LineEndCap.None;
        UseDashes = false;
        DashStyle = ResetDefaultPattern();
        if (cam is not null && _target is not null)
        {
            _eye = cam.Node.Position;
        }
        return saved;
    }

    /// <summary>A line in one colour.</summary>
    public static void Line(Vec3 start, Vec3 end, float thickness, Rgba color) => Line(start, end, thickness, color, color);

    /// <summary>A line of <paramref name="thickness"/> world units, its colour blending from start to end.</summary>
    public static void Line(Vec3 start, Vec3 end, float thickness, Rgba colorStart, Rgba colorEnd)
    {
        ShapeBatch? batch = _target;
        float length = Vec3.Distance(start, end);
        if (batch is null || !(thickness > 0f) || !(length > 1e-6f))
        {
            return;
        }
        Vec3 dir = (end - start) / length;
        Vec3 side = Side(start, end, dir);
        float half = thickness * 0.5f;
        if (!UseDashes)
        {
            bool round = LineEndCaps == LineEndCap.Round;
            Piece(batch, start, dir, side, half, 0f, length, length, colorStart, colorEnd, round ? half : 0f, outside: true);
            return;
        }
        DashPattern pattern = DashStyle;
        bool rounded = pattern.type == DashType.Rounded;
        var layout = new DashLayout(length, thickness, pattern);
        while (layout.Next(out float s, out float e))
        {
            float cap = rounded ? MathF.Min(half, (e - s) * 0.5f) : 0f;
            Piece(batch, start, dir, side, half, s, e, length, colorStart, colorEnd, cap, outside: false);
        }
    }

    /// <summary>A filled disc of <paramref name="radius"/> world units facing along <paramref name="normal"/>.</summary>
    public static void Disc(Vec3 centre, Vec3 normal, float radius, Rgba color)
    {
        ShapeBatch? batch = _target;
        if (batch is null || !(radius > 0f))
        {
            return;
        }
        Frame(normal, out Vec3 u, out Vec3 v);
        int segments = Segments(radius);
        Vec3 previous = centre + (u * radius);
        for (int i = 1; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            Vec3 p = centre + (((MathF.Cos(a) * u) + (MathF.Sin(a) * v)) * radius);
            batch.Triangle(centre, previous, p, color);
            previous = p;
        }
    }

    /// <summary>A ring of <paramref name="thickness"/> world units centred on <paramref name="radius"/>, facing along <paramref name="normal"/>.</summary>
    public static void Ring(Vec3 centre, Vec3 normal, float radius, float thickness, Rgba color)
    {
        ShapeBatch? batch = _target;
        if (batch is null || !(radius > 0f) || !(thickness > 0f))
        {
            return;
        }
        Frame(normal, out Vec3 u, out Vec3 v);
        float inner = MathF.Max(0f, radius - (thickness * 0.5f));
        float outer = radius + (thickness * 0.5f);
        int segments = Segments(outer);
        Vec3 d0 = u;
        for (int i = 1; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            Vec3 d1 = (MathF.Cos(a) * u) + (MathF.Sin(a) * v);
            batch.Quad(centre + (d0 * inner), centre + (d0 * outer), centre + (d1 * outer), centre + (d1 * inner), color, color, color, color);
            d0 = d1;
        }
    }

    /// <summary>Starts collecting into <paramref name="batch"/> for a camera at <paramref name="eye"/>; the renderer's side.</summary>
    internal static void Begin(ShapeBatch batch, Vec3 eye)
    {
        _target = batch;
        _eye = eye;
    }

    internal static void End() => _target = null;

    internal static void Restore(in DrawCommand saved)
    {
        LineGeometry = saved.Geometry;
        LineEndCaps = saved.EndCaps;
        UseDashes = saved.Dashes;
        DashStyle = saved.Pattern;
    }

    private static DashPattern ResetDefaultPattern()
    {
        // One shared default, put back to its settings at each scope, so opening a scope allocates nothing.
        DashPattern fresh = Defaults;
        DefaultPattern.space = fresh.space;
        DefaultPattern.type = fresh.type;
        DefaultPattern.snap = fresh.snap;
        DefaultPattern.size = fresh.size;
        DefaultPattern.spacing = fresh.spacing;
        DefaultPattern.offset = fresh.offset;
        return DefaultPattern;
    }

    private static Vec3 Side(Vec3 start, Vec3 end, Vec3 dir)
    {
        Vec3 across = LineGeometry == LineGeometry.Flat ? Vec3.UnitY : _eye - ((start + end) * 0.5f);
        var side = Vec3.Cross(dir, across);
        if (side.LengthSquared() < 1e-10f)
        {
            side = Vec3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX);
        }
        return Vec3.Normalize(side);
    }

    /// <summary>The stretch [s, e] of a line as a ribbon, with half-round ends of radius <paramref name="cap"/> inside it, or outside it.</summary>
    private static void Piece(ShapeBatch batch, Vec3 origin, Vec3 dir, Vec3 side, float half, float s, float e, float length, Rgba c0, Rgba c1, float cap, bool outside)
    {
        float bodyStart = outside ? s : s + cap;
        float bodyEnd = outside ? e : e - cap;
        var cs = Rgba.Lerp(c0, c1, bodyStart / length);
        var ce = Rgba.Lerp(c0, c1, bodyEnd / length);
        Vec3 a = origin + (dir * bodyStart);
        Vec3 b = origin + (dir * bodyEnd);
        Vec3 w = side * half;
        if (bodyEnd > bodyStart)
        {
            batch.Quad(a - w, b - w, b + w, a + w, cs, ce, ce, cs);
        }
        if (cap > 0f)
        {
            HalfDisc(batch, a, -dir, side, half, cap, cs);
            HalfDisc(batch, b, dir, side, half, cap, ce);
        }
    }

    /// <summary>A half-disc bulging along <paramref name="dir"/> from the ribbon's edge at <paramref name="centre"/>.</summary>
    private static void HalfDisc(ShapeBatch batch, Vec3 centre, Vec3 dir, Vec3 side, float half, float reach, Rgba color)
    {
        Vec3 previous = centre + (side * half);
        for (int i = 1; i <= CapSegments; i++)
        {
            float a = MathF.PI * i / CapSegments;
            Vec3 p = centre + (side * (MathF.Cos(a) * half)) + (dir * (MathF.Sin(a) * reach));
            batch.Triangle(centre, previous, p, color);
            previous = p;
        }
    }

    private static void Frame(Vec3 normal, out Vec3 u, out Vec3 v)
    {
        Vec3 n = normal.LengthSquared() > 1e-10f ? Vec3.Normalize(normal) : Vec3.UnitY;
        u = Vec3.Normalize(Vec3.Cross(MathF.Abs(n.Y) < 0.9f ? Vec3.UnitY : Vec3.UnitX, n));
        v = Vec3.Cross(n, u);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 24f), 24, 72);
}
