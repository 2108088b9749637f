using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Shapes;

namespace Hopjack.Game.Player;

/// <summary>
/// One section of the jump path on screen: a dashed polyline through world-space points, turned toward
/// the camera, drawn for every camera render. Each segment is a line of its own, so the dashes restart
/// at every point.
/// </summary>
public sealed class DashedLineDrawer : ShapeDrawer
{
    /// <summary>The points, in world space.</summary>
    public List<Vec3> pointList = [];

    /// <summary>The colour of every segment.</summary>
    public Rgba m_colour = new(0f, 1f, 0f, 1f);

    /// <summary>Thickness in world units.</summary>
    public float m_thickness = 0.125f;

    /// <summary>The dash pattern (sizes relative to the thickness); the trajectory display scrolls its offset.</summary>
    public DashPattern m_dashStyle = new();

    /// <inheritdoc/>
    public override void DrawShapes(Camera cam)
    {
        if (pointList.Count == 0)
        {
            return;
        }

        using DrawCommand command = Draw.Command(cam);
        Draw.LineGeometry = LineGeometry.Billboard;
        Draw.UseDashes = true;
        Draw.DashStyle = m_dashStyle;
        for (int i = 1; i < pointList.Count; i++)
        {
            Draw.Line(pointList[i - 1], pointList[i], m_thickness, m_colour, m_colour);
        }
    }
}
