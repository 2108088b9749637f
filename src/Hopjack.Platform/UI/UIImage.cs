using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// A flat-coloured rectangle with optionally rounded corners, filled or drawn as an outline of
/// <see cref="OutlineWidth"/>; with a horizontal fill only the <see cref="FillAmount"/> share of it shows
/// (a progress bar). Touches are caught on the whole rectangle, filled or not. Main thread only.
/// </summary>
public sealed class UIImage : UIGraphic
{
    [SceneField, SceneRange(0, 1e4)]
    private float cornerRadius;

    [SceneField]
    private UIFillMethod fillMethod = UIFillMethod.None;

    [SceneField]
    private UIFillOrigin fillOrigin = UIFillOrigin.Left;

    [SceneField, SceneRange(0, 1)]
    private float fillAmount = 1f;

    [SceneField, SceneRange(0, 1e4)]
    private float outlineWidth;

    /// <summary>Radius of the rounded corners in canvas units (0: square corners); capped at half the shorter side when drawn.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = Math.Max(0f, value);
    }

    /// <summary>
    /// The corners' radius in pixels on <paramref name="screenRect"/>, the whole image's rectangle on the screen,
    /// at the canvas's <paramref name="scaleFactor"/>: <see cref="CornerRadius"/> capped at half the shorter side.
    /// </summary>
    public float DrawnCornerRadius(RectArea screenRect, float scaleFactor) =>
        Math.Min(cornerRadius * scaleFactor, Math.Min(screenRect.Size.X, screenRect.Size.Y) * 0.5f);

    /// <summary>Width in canvas units of the band drawn inside the edge (0: the whole rectangle is filled).</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = Math.Max(0f, value);
    }

    /// <summary>Whether the image is cut by <see cref="FillAmount"/>.</summary>
    public UIFillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The side a horizontal fill grows from.</summary>
    public UIFillOrigin FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>The share shown, 0 (empty) to 1 (full); values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <paramref name="full"/> (any unit) that shows under the current fill.</summary>
    public RectArea FilledPart(in RectArea full)
    {
        if (fillMethod == UIFillMethod.None)
        {
            return full;
        }

        float width = full.Size.X * fillAmount;
        float x = fillOrigin == UIFillOrigin.Left ? full.Min.X : full.Max.X - width;
        return new RectArea(new Vec2(x, full.Min.Y), new Vec2(width, full.Size.Y));
    }
}
