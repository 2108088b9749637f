using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// The rectangle of a UI element, in canvas units with y up, placed inside its parent's rectangle (or the
/// canvas): anchors are fractions of the parent, the pivot a fraction of the own size, the anchored
/// position the pivot's offset from the anchor point, and the size delta what the size adds to the anchor
/// area (with equal anchors it is the size). On a canvas's own object the rectangle is the canvas's.
/// Values are read live, so a change of the window or of a parent moves the element at once.
/// Main thread only.
/// </summary>
public sealed class UIRect : Component
{
    [SceneField, SceneRange(-10, 10)]
    private Vec2 anchorMin = new(0.5f, 0.5f);

    [SceneField, SceneRange(-10, 10)]
    private Vec2 anchorMax = new(0.5f, 0.5f);

    [SceneField, SceneRange(-1e5, 1e5)]
    private Vec2 anchoredPosition;

    [SceneField, SceneRange(-1e5, 1e5)]
    private Vec2 sizeDelta = new(100f, 100f);

    [SceneField, SceneRange(-10, 10)]
    private Vec2 pivot = new(0.5f, 0.5f);

    /// <summary>Lower-left anchor as fractions (0..1) of the parent rectangle.</summary>
    public Vec2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = value;
    }

    /// <summary>Upper-right anchor as fractions (0..1) of the parent rectangle.</summary>
    public Vec2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = value;
    }

    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vec2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    /// <summary>The size minus the anchor area's size, in canvas units.</summary>
    public Vec2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The point the rectangle is placed and sized around, as fractions (0..1) of its size.</summary>
    public Vec2 Pivot
    {
        get => pivot;
        set => pivot = value;
    }

    /// <summary>Width and height in canvas units; setting keeps the anchors and changes the size delta.</summary>
    public Vec2 Size
    {
        get => CanvasRect.Size;
        set => sizeDelta = RectLayout.SizeDeltaFor(value, ParentRect().Size, anchorMin, anchorMax);
    }

    /// <summary>The rectangle relative to the pivot, in canvas units: <c>Min</c> is −pivot × size.</summary>
    public RectArea Rect
    {
        get
        {
            Vec2 size = Size;
            return new RectArea(-pivot * size, size);
        }
    }

    /// <summary>The rectangle in canvas coordinates (origin at the canvas's bottom-left).</summary>
    public RectArea CanvasRect
    {
        get
        {
            Canvas? root = Canvas;
            if (root is not null && root.Node == Node)
            {
                return root.Rect;
            }

            return RectLayout.Place(ParentRect(), anchorMin, anchorMax, anchoredPosition, sizeDelta, pivot);
        }
    }

    /// <summary>The canvas this rectangle lays out and draws on (the outermost one above it), or null outside any canvas (then one canvas unit is one pixel).</summary>
    public Canvas? Canvas => Canvas.Find(Node);

    /// <summary>Screen pixels per canvas unit for this rectangle.</summary>
    public float ScaleFactor => Canvas is { } c ? c.ScaleFactor : 1f;

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up).</summary>
    public RectArea ScreenRect => CanvasRect.Scaled(ScaleFactor);

    /// <summary>The pivot's position in screen pixels (origin bottom-left, y up).</summary>
    public Vec2 ScreenPosition
    {
        get
        {
            RectArea r = CanvasRect;
            return r.PointAt(pivot) * ScaleFactor;
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left) into this rectangle's local coordinates: canvas
    /// units relative to the pivot. False (and zero) when the canvas has no usable scale.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vec2 screenPoint, out Vec2 localPoint)
    {
        float scale = ScaleFactor;
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            localPoint = Vec2.Zero;
            return false;
        }

        RectArea r = CanvasRect;
        localPoint = (screenPoint / scale) - r.PointAt(pivot);
        return true;
    }

    /// <summary>True when the screen point (pixels, origin bottom-left) lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vec2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Sets both anchors, the pivot and the size in one go: a rectangle of <paramref name="size"/> whose pivot sits at <paramref name="position"/> from the anchor point.</summary>
    public void Set(Vec2 anchor, Vec2 pivotFraction, Vec2 position, Vec2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotFraction;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>The parent rectangle in canvas coordinates: the nearest rectangle above, or the root canvas, else the screen.</summary>
    internal RectArea ParentRect()
    {
        for (SceneNode? p = Node.Parent; p is not null; p = p.Parent)
        {
            Canvas? canvas = p.GameObject.GetComponent<Canvas>();
            if (canvas.IsAlive() && canvas.Enabled && Canvas.Find(p) == canvas)
            {
                return canvas.Rect;
            }

            UIRect? rect = p.GameObject.GetComponent<UIRect>();
            if (rect.IsAlive())
            {
                return rect.CanvasRect;
            }
        }

        ScreenInfo screen = Engine.Screen;
        return new RectArea(Vec2.Zero, new Vec2(screen.Width, screen.Height));
    }
}
