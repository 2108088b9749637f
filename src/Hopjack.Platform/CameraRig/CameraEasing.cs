namespace Hopjack.Platform.CameraRig;

/// <summary>Easing curves of camera blends.</summary>
public static class CameraEasing
{
    /// <summary>
    /// The eased share (0..1) of a blend whose linear progress is <paramref name="t"/> (clamped to 0..1).
    /// A cut is complete at any progress above 0.
    /// </summary>
    public static float Evaluate(CameraBlendStyle style, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return style switch
        {
            CameraBlendStyle.Cut => t > 0f ? 1f : 0f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - ((1f - t) * (1f - t)),
            _ => t * t * (3f - (2f * t)),
        };
    }
}
