namespace Hopjack.Platform.UI;

/// <summary>One graphic to draw this frame, in draw order (later items on top).</summary>
/// <param name="Graphic">The image or text.</param>
/// <param name="ScreenRect">Its rectangle in screen pixels, origin bottom-left, y up.</param>
/// <param name="ScaleFactor">Screen pixels per canvas unit of its canvas (for font sizes and corner radii).</param>
/// <param name="Group">The combined canvas groups above it: alpha to multiply in, and its touch switches.</param>
public readonly record struct UIDrawItem(UIGraphic Graphic, RectArea ScreenRect, float ScaleFactor, CanvasGroupState Group);
