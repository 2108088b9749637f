namespace Hopjack.Platform.Input;

/// <summary>The touches of the current frame, sampled once at the start of the frame.</summary>
public interface ITouchInput
{
    /// <summary>The number of touches this frame (fingers down, plus those that ended or were cancelled this frame).</summary>
    int TouchCount { get; }

    /// <summary>The device the player used last, as of this frame's sample.</summary>
    InputDevice Device { get; }

    /// <summary>The touch at <paramref name="index"/> (0 is the first finger down), 0 ≤ index &lt; <see cref="TouchCount"/>.</summary>
    Touch GetTouch(int index);
}
