using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;

namespace Hopjack.Platform.Shapes;

/// <summary>
/// A line through points given in its object's space, solid or dashed, turned toward the camera (or
/// lying flat). Each segment between two points is a line of its own, so a dash pattern restarts at
/// every point.
/// </summary>
public sealed class PolylineShape : ShapeDrawer
{
    /// <summary>The points, in the object's local space.</summary>
    public List<Vec3> points = [];

    /// <summary>The colour.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Thickness in world units.</summary>
    public float thickness = 0.1f;

    /// <summary>Whether the line is cut into dashes by <see cref="dashStyle"/>.</summary>
    public bool dashed = true;

    /// <summary>The dash pattern.</summary>
    public DashPattern dashStyle = new();

    /// <summary>Camera-facing or flat on the ground.</summary>
    public LineGeometry geometry = LineGeometry.Billboard;

    /// <summary>Ends of a solid line.</summary>
    public LineEndCap endCaps = LineEndCap.Round;

    /// <inheritdoc/>
    public override void DrawShapes(Camera cam)
    {
        if (points.Count < 2)
        {
            return;
        }
        using DrawCommand command = Draw.Command(cam);
        Draw.LineGeometry = geometry;
        Draw.LineEndCaps = endCaps;
        Draw.UseDashes = dashed;
        Draw.DashStyle = dashStyle;
        Vec3 previous = Node.TransformPoint(points[0]);
        for (int i = 1; i < points.Count; i++)
        {
            Vec3 p = Node.TransformPoint(points[i]);
            Draw.Line(previous, p, thickness, color);
            previous = p;
        }
    }
}
