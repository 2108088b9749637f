using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// The root of a screen-overlay UI: everything below its object that has a <see cref="UIRect"/> is laid out
/// in canvas units inside <see cref="Rect"/> and drawn over the 3D scene after it, canvases with a higher
/// <see cref="SortingOrder"/> on top. The canvas fills the window; <see cref="ScaleFactor"/> (screen pixels
/// per canvas unit) follows the window size every time it is read, so layouts survive resizing.
/// Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    [SceneField]
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [SceneField, SceneRange(1, 1e5)]
    private Vec2 referenceResolution = new(1080f, 1920f);

    [SceneField, SceneRange(0, 1)]
    private float matchWidthOrHeight = 0.5f;

    [SceneField]
    private float constantScaleFactor = 1f;

    [SceneField]
    private int sortingOrder;

    /// <summary>How the scale factor is chosen.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The window size in pixels the layout was made for.</summary>
    public Vec2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>0 keeps the reference width across the window, 1 the reference height; between blends them.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set => constantScaleFactor = Math.Max(1e-3f, value);
    }

    /// <summary>Draw order among canvases: higher draws on top and takes touches first.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Screen pixels per canvas unit for the current window size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return Math.Max(1e-3f, constantScaleFactor);
            }

            ScreenInfo screen = Engine.Screen;
            return CanvasScaling.ScaleWithScreenSize(new Vec2(screen.Width, screen.Height), referenceResolution, matchWidthOrHeight);
        }
    }

    /// <summary>The whole window in canvas units: origin at the bottom-left, y up.</summary>
    public RectArea Rect
    {
        get
        {
            ScreenInfo screen = Engine.Screen;
            return new RectArea(Vec2.Zero, new Vec2(screen.Width, screen.Height) / ScaleFactor);
        }
    }

    /// <summary>
    /// The canvas that lays out and draws <paramref name="node"/>: the outermost enabled canvas at or above
    /// it (a canvas inside another one lays out as a plain rectangle of the outer one), or null.
    /// </summary>
    public static Canvas? Find(SceneNode? node)
    {
        Canvas? found = null;
        for (SceneNode? n = node; n is not null; n = n.Parent)
        {
            Canvas? c = n.GameObject.GetComponent<Canvas>();
            if (c.IsAlive() && c.Enabled)
            {
                found = c;
            }
        }

        return found;
    }

    internal override void JoinSystems() => Engine.GetSystem<UISystem>().Register(this);

    internal override void LeaveSystems() => Engine.GetSystem<UISystem>().Unregister(this);
}
