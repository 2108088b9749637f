/*
 * Checks the difference between a renderer's SharedMaterial and its Material. Two renderers name
 * the same material file and a third defines its colours inline. Reading Material gives the first
 * renderer its own copy, and changing that copy must not reach the other renderer.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void ARenderersOwnMaterialLeavesOthersSharingTheMaterialUnchanged()
    {
        // The level refers to the material by the bare name Npc, so the file has to be in this
        // folder before the scene loads.
        Directory.CreateDirectory(Path.Combine(_assets.Root, "templates", "materials"));
        File.WriteAllText(Path.Combine(_assets.Root, "templates", "materials", "Npc.json"), """{ "_BaseColor": "#ff0000", "_ColorDim": [0.5, 0, 0], "_ColorDimExtra": [2.5, 0.2, 0.1] }""");
        _assets.Level("Two", """
            { "objects": [
              { "name": "A", "components": { "SkinnedMeshRenderer": { "material": "Npc" } } },
              { "name": "B", "components": { "SkinnedMeshRenderer": { "material": "Npc" } } },
              { "name": "C", "components": { "SkinnedMeshRenderer": { "material": { "_BaseColor": "#00ff00" } } } } ] }
            """);
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Two");
        SkinnedMeshRenderer[] r = engine.Scenes.ActiveScene.Roots.Select(o => o.GetComponent<SkinnedMeshRenderer>()!).ToArray();
        Assert.Same(r[0].SharedMaterial, r[1].SharedMaterial);
        // The 2.5 comes back unchanged, so colour components above 1 are not clamped on loading.
        Assert.Equal(new Rgba(2.5f, 0.2f, 0.1f), r[1].SharedMaterial.GetColor(SurfaceMaterial.ColorDimExtra));
        Assert.Equal(new Rgba(0f, 1f, 0f), r[2].SharedMaterial.GetColor(SurfaceMaterial.BaseColor));

        SurfaceMaterial own = r[0].Material;
        own.SetColor(SurfaceMaterial.BaseColor, new Rgba(0.5f, 0.5f, 0.5f));
        // Reading Material again must return the existing copy, or the colour just set would be
        // lost.
        Assert.Same(own, r[0].Material);
        Assert.Equal(new Rgba(1f, 0f, 0f), r[1].SharedMaterial.GetColor(SurfaceMaterial.BaseColor));
        // The copy keeps the values it was not told to change.
        Assert.Equal(new Rgba(0.5f, 0f, 0f), own.GetColor(SurfaceMaterial.ColorDim));
    }
}
