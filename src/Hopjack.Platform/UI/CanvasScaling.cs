namespace Hopjack.Platform.UI;

/// <summary>How a canvas turns canvas units into screen pixels.</summary>
public static class CanvasScaling
{
    /// <summary>
    /// The scale factor (screen pixels per canvas unit) that fits a layout made for
    /// <paramref name="referenceResolution"/> into <paramref name="screenSize"/> (both in pixels).
    /// <paramref name="matchWidthOrHeight"/> (clamped to 0..1) chooses what is kept: 0 keeps the reference
    /// width across the screen, 1 keeps the reference height, values between blend the two on a
    /// logarithmic scale so that a window twice as wide and half as tall keeps the scale at 0.5.
    /// A zero or negative size on either side gives 1.
    /// </summary>
    public static float ScaleWithScreenSize(Vec2 screenSize, Vec2 referenceResolution, float matchWidthOrHeight)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return 1f;
        }

        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }
}
