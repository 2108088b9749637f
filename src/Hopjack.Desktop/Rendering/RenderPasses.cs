using Hopjack.Desktop.Rendering.Passes;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The render passes in drawing order. A new kind of drawing is one pass file in
/// <c>Rendering/Passes/</c> and one line here.
/// </summary>
internal static class RenderPasses
{
    public static IRenderPass[] Create(RenderContext context) =>
    [
        new MeshPass(),
        new SkinnedMeshPass(),
        new BlobShadowPass(),
        new ParticlePass(),
        new ShapePass(),
        new ColliderOutlinePass(),
        new NavDebugPass(),
        new UiPass(),
    ];
}
