using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;

namespace Hopjack.Platform.Shapes;

/// <summary>
/// A component that draws vector shapes: <see cref="DrawShapes"/> runs once for every camera render,
/// after the scene and before the UI, while the component is active and enabled.
/// </summary>
public abstract class ShapeDrawer : Component
{
    /// <summary>Draws this component's shapes with <see cref="Draw"/> for the camera rendering now.</summary>
    /// <param name="cam">The camera being rendered.</param>
    public abstract void DrawShapes(Camera cam);

    /// <summary>Joins the renderer's lists (<see cref="Rendering.RenderLists"/>).</summary>
    internal sealed override void JoinSystems() => Engine.GetSystem<Rendering.RenderLists>().Join(this);

    /// <summary>Leaves the renderer's lists.</summary>
    internal sealed override void LeaveSystems() => Engine.GetSystem<Rendering.RenderLists>().Leave(this);
}
