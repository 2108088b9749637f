namespace Hopjack.Desktop.Rendering;

/// <summary>Where a render pass draws.</summary>
internal enum RenderStage
{
    /// <summary>In the camera's 3D view, in Raylib's space, with depth test (meshes, outlines, particles, vector shapes).</summary>
    World,

    /// <summary>Once per frame over the whole window in screen pixels, after the 3D view (UI canvases).</summary>
    Screen,
}
