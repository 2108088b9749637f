using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Platform.Shapes;

/// <summary>The renderer's entry point: collects the shapes of every active shape drawer for one camera render.</summary>
public static class ShapeRendering
{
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
        IReadOnlyList<ShapeDrawer> drawers = engine.GetSystem<RenderLists>().ShapeDrawers;
        Draw.Begin(batch, cam.Node.Position);
        try
        {
            // A drawer that disables itself (or another) while drawing changes the list: the count is read
            // each time, and the drawers after a removal wait for the next render.
            for (int i = 0; i < drawers.Count; i++)
            {
                using DrawCommand scope = Draw.Command(cam);
                drawers[i].DrawShapes(cam);
            }
        }
        finally
        {
            Draw.End();
        }
    }
}
