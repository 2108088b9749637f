using Hopjack.Platform.Rendering;

namespace Hopjack.Desktop.Rendering.Meshes;

/// <summary>
/// Which version of a round primitive to draw for its width on screen. Each lower version has
/// fewer segments around, and is used only where its outline lies within about half a pixel of
/// the full one's (a polygon of n sides strays from its circle by r × (1 − cos(π / n))), so the
/// switch does not show; box-like meshes have one version.
/// </summary>
internal static class MeshDetail
{
    /// <summary>Spheres narrower than this many pixels are drawn with 8 segments (outline within 0.76 px).</summary>
    public const float FarSpherePixels = 20f;

    /// <summary>Spheres narrower than this are drawn with 6 segments and 4 rings (within 0.54 px).</summary>
    public const float TinySpherePixels = 8f;

    /// <summary>Cylinders and cones narrower than this are drawn with 6 segments (within 0.54 px).</summary>
    public const float FarLathePixels = 8f;

    /// <summary>Capsules narrower than this are drawn with 8 segments and two rings per cap (within 0.46 px).</summary>
    public const float FarCapsulePixels = 12f;

    /// <summary>0 for the full version, 1 for the far one, 2 for the tiny one (spheres only).</summary>
    public static int Level(MeshKind kind, float widthPixels) => kind switch
    {
        MeshKind.Sphere => widthPixels < TinySpherePixels ? 2 : widthPixels < FarSpherePixels ? 1 : 0,
        MeshKind.Cylinder or MeshKind.Cone => widthPixels < FarLathePixels ? 1 : 0,
        MeshKind.Capsule => widthPixels < FarCapsulePixels ? 1 : 0,
        _ => 0,
    };
}
