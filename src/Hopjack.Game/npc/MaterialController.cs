using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

/// <summary>
/// The damage tint: the saturation of the NPC's tinted colours follows its health fraction, so a wounded
/// NPC looks paler and a dead one grey. The body mesh gets a material instance of its own at creation,
/// so other NPCs sharing the material keep their colours; the other renderers listed share that instance
/// and pale with the body.
/// </summary>
public sealed class MaterialController : Component
{
    private static readonly string[] TintedColors = [SurfaceMaterial.BaseColor, SurfaceMaterial.ColorDim, SurfaceMaterial.ColorDimExtra];

    [SceneField]
    private SkinnedMeshRenderer? _meshRenderer;

    // Limbs drawn by renderers of their own that should pale with the body.
    [SceneField]
    private List<SkinnedMeshRenderer> _sharedRenderers = [];

    private SurfaceMaterial? _material;

    /// <summary>The NPC's own material instance, or null without a renderer.</summary>
    public SurfaceMaterial? Material => _material;

    /// <summary>Sets the saturation of every tinted colour to <paramref name="percentage"/> (health ÷ maximum health).</summary>
    public void UpdateMaterialColor(float percentage)
    {
        for (int i = 0; i < TintedColors.Length; i++)
        {
            UpdateColorSaturation(TintedColors[i], percentage);
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!_meshRenderer.IsAlive())
        {
            return;
        }

        _material = _meshRenderer.Material;
        for (int i = 0; i < _sharedRenderers.Count; i++)
        {
            if (_sharedRenderers[i].IsAlive())
            {
                _sharedRenderers[i].SharedMaterial = _material;
            }
        }
    }

    // Same hue and value, saturation = the health fraction (not scaled from the colour's own), alpha 1.
    private void UpdateColorSaturation(string propertyName, float percentage)
    {
        if (_material is null)
        {
            return;
        }

        _material.GetColor(propertyName).ToHsv(out float h, out _, out float v);
        var c = Rgba.FromHsv(h, percentage, v);
        _material.SetColor(propertyName, new Rgba(c.R, c.G, c.B, 1f));
    }
}
