namespace Hopjack.Platform.UI;

/// <summary>
/// An axis-aligned rectangle given by its lower-left corner and its size, with y up. The unit is the
/// caller's: canvas units for layout, screen pixels (origin bottom-left) for drawing and touches.
/// </summary>
/// <param name="Min">Lower-left corner.</param>
/// <param name="Size">Width and height; never negative when produced by the layout.</param>
public readonly record struct RectArea(Vec2 Min, Vec2 Size)
{
    /// <summary>Upper-right corner.</summary>
    public Vec2 Max => Min + Size;

    /// <summary>Centre point.</summary>
    public Vec2 Center => Min + (Size * 0.5f);

    /// <summary>The point at the normalised position <paramref name="fraction"/> (0..1 per axis) inside the rectangle.</summary>
    public Vec2 PointAt(Vec2 fraction) => Min + (Size * fraction);

    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vec2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y;

    /// <summary>This rectangle with both corners multiplied by <paramref name="scale"/> (canvas units to pixels).</summary>
    public RectArea Scaled(float scale) => new(Min * scale, Size * scale);
}
