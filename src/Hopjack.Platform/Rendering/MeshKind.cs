namespace Hopjack.Platform.Rendering;

/// <summary>The meshes made in code. Each fits a 1 × 1 × 1 box at scale 1 (the plane is 1 × 1 in x and z).</summary>
public enum MeshKind
{
    /// <summary>A cube.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A capsule along y, diameter 1 and height 2 (like a standing character).</summary>
    Capsule,

    /// <summary>A cylinder along y, diameter 1, height 1.</summary>
    Cylinder,

    /// <summary>A cone along y, base diameter 1, height 1, tip up.</summary>
    Cone,

    /// <summary>A flat square facing +y.</summary>
    Plane,

    /// <summary>A cube with rounded edges and corners (radius 0.12 of its side).</summary>
    RoundedBox,

    /// <summary>A ring lying flat: outer diameter 1, tube 0.25 thick.</summary>
    Torus,

    /// <summary>A flat round disc of diameter 1 facing +y (seen from both sides).</summary>
    Disc,
}
