using Hopjack.Platform.Shapes;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>Runs every active <see cref="ShapeDrawer"/> for the camera and draws the vector shapes they issue.</summary>
internal sealed class ShapePass : IRenderPass
{
    private readonly ShapeBatch _batch = new();

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        if (context.Camera is not { } camera)
        {
            return;
        }
        ShapeRendering.Collect(context.Engine, camera, _batch);
        ShapeBatchDrawer.Draw(_batch);
    }

    public void Dispose()
    {
    }
}
