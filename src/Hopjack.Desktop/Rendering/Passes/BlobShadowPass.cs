using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Shapes;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>Draws a soft dark disc on the ground under every active <see cref="BlobShadow"/>, darkest at the centre.</summary>
internal sealed class BlobShadowPass : IRenderPass
{
    private const int Segments = 20;

    private readonly List<BlobShadow> _shadows = [];
    private readonly ShapeBatch _batch = new();

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        _shadows.Clear();
        context.Engine.FindAll(_shadows);
        _batch.Clear();
        for (int i = 0; i < _shadows.Count; i++)
        {
            (Vec3 centre, float radius, float opacity) = _shadows[i].Current;
            if (opacity <= 0f || radius <= 0f || !context.Frustum.MaySee(centre, radius))
            {
                continue;
            }
            // Just above the floor, so the floor's own depth does not hide it.
            centre.Y += 0.012f;
            Rgba core = new(0.08f, 0.08f, 0.12f, opacity);
            Rgba mid = core.WithAlpha(opacity * 0.55f);
            Rgba edge = core.WithAlpha(0f);
            float inner = radius * 0.55f;
            Vec3 prevInner = centre + new Vec3(inner, 0f, 0f);
            Vec3 prevOuter = centre + new Vec3(radius, 0f, 0f);
            for (int s = 1; s <= Segments; s++)
            {
                float a = 2f * MathF.PI * s / Segments;
                var d = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a));
                Vec3 pInner = centre + (d * inner);
                Vec3 pOuter = centre + (d * radius);
                _batch.Triangle(centre, prevInner, pInner, core, mid, mid);
                _batch.Quad(prevInner, prevOuter, pOuter, pInner, mid, edge, edge, mid);
                prevInner = pInner;
                prevOuter = pOuter;
            }
        }
        ShapeBatchDrawer.Draw(_batch);
    }

    public void Dispose()
    {
    }
}
