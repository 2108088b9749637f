namespace Hopjack.Platform.UI;

/// <summary>
/// Anchored rectangle layout: where a child rectangle lands inside its parent's rectangle.
/// All values are in canvas units, with y up.
/// </summary>
public static class RectLayout
{
    /// <summary>
    /// Places a rectangle in <paramref name="parent"/>. The anchors (fractions of the parent per axis)
    /// span the anchor area; the size is that area's size plus <paramref name="sizeDelta"/> (never below 0);
    /// the pivot (fractions of the own size) sits at <paramref name="anchoredPosition"/> from the point of
    /// the anchor area that the pivot names. With both anchors equal the size is
    /// <paramref name="sizeDelta"/> and the pivot sits at the anchor point plus the anchored position.
    /// </summary>
    public static RectArea Place(in RectArea parent, Vec2 anchorMin, Vec2 anchorMax, Vec2 anchoredPosition, Vec2 sizeDelta, Vec2 pivot)
    {
        Vec2 areaMin = parent.PointAt(anchorMin);
        Vec2 areaSize = parent.PointAt(anchorMax) - areaMin;
        var size = Vec2.Max(Vec2.Zero, areaSize + sizeDelta);
        Vec2 pivotPoint = areaMin + (areaSize * pivot) + anchoredPosition;
        return new RectArea(pivotPoint - (size * pivot), size);
    }

    /// <summary>
    /// The size delta that gives a rectangle the size <paramref name="size"/> under its anchors in a parent of
    /// size <paramref name="parentSize"/> (the inverse of the size part of <see cref="Place"/>).
    /// </summary>
    public static Vec2 SizeDeltaFor(Vec2 size, Vec2 parentSize, Vec2 anchorMin, Vec2 anchorMax) =>
        size - (parentSize * (anchorMax - anchorMin));
}
