/*
 * Gathers the particles of all listed effects into one batch, spread along the camera node's right
 * and up axes, and draws them together; without a camera nothing is drawn.
 */
using Hopjack.Platform.Particles;
using Hopjack.Platform.Shapes;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>Draws the particles of every active <see cref="ParticleEffect"/> as round flakes facing the camera.</summary>
internal sealed class ParticlePass : IRenderPass
{
    private readonly ShapeBatch _batch = new();

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        if (context.Camera is not { } camera)
        {
            return;
        }
        IReadOnlyList<ParticleEffect> effects = context.Lists.Particles;
        // The batch is kept between frames, so last frame's particles must go before the effects
        // append theirs.
        _batch.Clear();
        Vec3 right = camera.Node.Right;
        Vec3 up = camera.Node.Up;
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i].AppendTo(_batch, right, up);
        }
        ShapeBatchDrawer.Draw(_batch);
    }

    public void Dispose()
    {
    }
}
