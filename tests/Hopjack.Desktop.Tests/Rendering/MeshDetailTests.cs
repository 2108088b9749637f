/*
 * Holds MeshDetail.Level to its thresholds, where a mesh's width in pixels on screen picks a level
 * and a higher level means fewer segments.
 */
using Hopjack.Desktop.Rendering.Meshes;
using Hopjack.Platform.Rendering;

namespace Hopjack.Desktop.Tests.Rendering;

public class MeshDetailTests
{
    /// <summary>
    /// A width equal to a threshold keeps the finer level and 0.01 below it drops one. The sphere
    /// has two thresholds and so reaches level 2; box and torus stay at 0 even at zero pixels.
    /// </summary>
    [Theory]
    [InlineData(MeshKind.Sphere, 40f, 0)]
    [InlineData(MeshKind.Sphere, MeshDetail.FarSpherePixels, 0)]
    [InlineData(MeshKind.Sphere, MeshDetail.FarSpherePixels - 0.01f, 1)]
    [InlineData(MeshKind.Sphere, MeshDetail.TinySpherePixels, 1)]
    [InlineData(MeshKind.Sphere, MeshDetail.TinySpherePixels - 0.01f, 2)]
    [InlineData(MeshKind.Sphere, float.PositiveInfinity, 0)]
    [InlineData(MeshKind.Cylinder, MeshDetail.FarLathePixels - 0.01f, 1)]
    [InlineData(MeshKind.Cone, MeshDetail.FarLathePixels, 0)]
    [InlineData(MeshKind.Capsule, MeshDetail.FarCapsulePixels - 0.01f, 1)]
    [InlineData(MeshKind.Capsule, MeshDetail.FarCapsulePixels, 0)]
    [InlineData(MeshKind.Box, 0f, 0)]
    [InlineData(MeshKind.Torus, 0f, 0)]
    public void NarrowerRoundMeshesOnScreenTakeFewerSegments(MeshKind kind, float pixels, int expected) =>
        Assert.Equal(expected, MeshDetail.Level(kind, pixels));
}
