using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// The strip across the top of the window that holds the HUD: the level's view is drawn in the part of
/// the window below it, so nothing of the level (a guard, a jump's landing point) can stand under the
/// progress bar, the level badge, the health or the pause button. The strip is laid out by its own
/// <see cref="UIRect"/>, so it keeps its height in canvas units whatever the window's shape, and the
/// view follows it every frame (a resized window, a rotated screen). Disabled, it gives the camera the
/// whole window back.
/// </summary>
public sealed class HudBand : Component
{
    [SceneField]
    private UIRect? _band;

    private Camera? _camera;

    /// <summary>The share of the window's height, from the bottom, that the level's view takes (0..1].</summary>
    public float ViewHeightShare
    {
        get
        {
            UIRect? band = Band;
            float height = Engine.Screen.Height;
            if (band is null || height <= 0f)
            {
                return 1f;
            }

            // The view must keep at least a sliver of the window, even under a band drawn too tall.
            return Math.Clamp(band.ScreenRect.Min.Y / height, 0.1f, 1f);
        }
    }

    private UIRect? Band => _band.IsAlive() ? _band : GetComponent<UIRect>();

    /// <inheritdoc/>
    protected override void Start() => Fit();

    /// <inheritdoc/>
    protected override void LateUpdate() => Fit();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (_camera.IsAlive())
        {
            _camera.viewportRect = new Vector4(0f, 0f, 1f, 1f);
        }

        _camera = null;
    }

    private void Fit()
    {
        Camera? camera = UtilClass.MainCamera(Engine);
        if (camera != _camera && _camera.IsAlive())
        {
            _camera.viewportRect = new Vector4(0f, 0f, 1f, 1f);
        }

        _camera = camera;
        if (camera.IsAlive())
        {
            camera.viewportRect = new Vector4(0f, 0f, 1f, ViewHeightShare);
        }
    }
}
