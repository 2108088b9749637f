namespace Hopjack.Desktop.Rendering;

/// <summary>
/// One step of drawing a frame. Passes are made once when the window opens (GPU resources may be
/// loaded in the constructor), run in the order of <see cref="RenderPasses.Create"/> every frame, and
/// disposed before the window closes. <see cref="Render"/> is the hot path: it must not allocate.
/// </summary>
internal interface IRenderPass : IDisposable
{
    /// <summary>Whether the pass draws in the camera's 3D view or over the screen.</summary>
    RenderStage Stage { get; }

    /// <summary>Draws this pass's part of the frame.</summary>
    void Render(RenderContext context);
}
