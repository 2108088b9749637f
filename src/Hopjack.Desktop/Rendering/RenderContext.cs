using Hopjack.Desktop.Rendering.Meshes;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// What every pass may use while drawing a frame: the engine, the camera being drawn with its view
/// in both spaces, the window size, and the shared GPU resources (primitive meshes, the lit shader
/// and its material). One instance lives as long as the window; the per-frame values are updated
/// in place.
/// </summary>
internal sealed class RenderContext : IDisposable
{
    public RenderContext()
    {
        Meshes = new MeshLibrary();
        Lit = new LitShader();
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = Lit.Shader;
        LitMaterial = material;
    }

    /// <summary>The primitive meshes on the GPU.</summary>
    public MeshLibrary Meshes { get; }

    /// <summary>The lighting shader (one directional light, hemisphere ambient), set up for the frame's light.</summary>
    public LitShader Lit { get; }

    /// <summary>A material that draws instanced meshes with <see cref="Lit"/>; its diffuse colour is the instance colour.</summary>
    public Material LitMaterial { get; }

    /// <summary>Whether the debug views (collider outlines, navigation mesh) are drawn; F3 toggles them.</summary>
    public bool ShowDebugViews { get; set; }

    /// <summary>The running engine.</summary>
    public Engine Engine { get; internal set; } = null!;

    /// <summary>What the engine has to draw this frame, kept by the engine as components come and go.</summary>
    public RenderLists Lists { get; internal set; } = null!;

    /// <summary>The camera being drawn, or null when the scene has none (only screen passes run then).</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The camera's view in the game's left-handed world, for culling.</summary>
    public ViewFrustum Frustum { get; internal set; }

    /// <summary>The camera's position in Raylib's space (billboards face it).</summary>
    public Vec3 CameraPositionRaylib { get; internal set; }

    /// <summary>Raylib's view matrix of the camera (Raylib layout).</summary>
    public Matrix4x4 ViewRaylib { get; internal set; }

    /// <summary>The frame's light, for passes with shaders of their own.</summary>
    public SceneLight Light { get; internal set; }

    /// <summary>Drawing area width in pixels.</summary>
    public int Width { get; internal set; }

    /// <summary>Drawing area height in pixels.</summary>
    public int Height { get; internal set; }

    /// <summary>Height in pixels of the part of the window the world passes draw into (the camera's view).</summary>
    public int ViewHeight { get; internal set; }

    public void Dispose()
    {
        Meshes.Dispose();
        // The material's shader is ours: unload the rest of the material without it.
        Material material = LitMaterial;
        material.Shader = default;
        Raylib.UnloadMaterial(material);
        Lit.Dispose();
    }
}
