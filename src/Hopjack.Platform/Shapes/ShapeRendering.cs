using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Platform.Shapes;

/// <summary>The renderer's entry point: collects the shapes of every active shape drawer for one camera render.</summary>
public static class ShapeRendering
{
    private static readonly List<ShapeDrawer> Drawers = [];

    /// <summary>
    /// Calls <see cref="ShapeDrawer.DrawShapes"/> on every active and enabled drawer, in creation
    /// order, collecting their shapes into <paramref name="batch"/> (cleared first). Main thread only.
    /// </summary>
    public static void Collect(Engine engine, Camera cam, ShapeBatch batch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(cam);
        ArgumentNullException.ThrowIfNull(batch);
        batch.Clear();
        Drawers.Clear();
        engine.FindAll(Drawers);
        Draw.Begin(batch, cam.Node.Position);
        try
        {
            for (int i = 0; i < Drawers.Count; i++)
            {
                using DrawCommand scope = Draw.Command(cam);
                Drawers[i].DrawShapes(cam);
            }
        }
        finally
        {
            Draw.End();
            Drawers.Clear();
        }
    }
}
