namespace Hopjack.Platform.CameraRig;

/// <summary>How the view moves from one virtual camera to the next when the live camera changes.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump to the new camera at once.</summary>
    Cut,

    /// <summary>Start slowly, speed up, and settle slowly (the default).</summary>
    EaseInOut,

    /// <summary>Constant speed from start to end.</summary>
    Linear,

    /// <summary>Start slowly and arrive at full speed.</summary>
    EaseIn,

    /// <summary>Leave at full speed and settle slowly.</summary>
    EaseOut,
}
