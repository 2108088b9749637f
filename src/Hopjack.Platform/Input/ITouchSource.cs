namespace Hopjack.Platform.Input;

/// <summary>Where touches come from: the desktop's mouse, or a script in tests.</summary>
public interface ITouchSource
{
    /// <summary>The device the player used last (the one that moves the finger); a plain finger source is always <see cref="InputDevice.Touch"/>.</summary>
    InputDevice Device => InputDevice.Touch;

    /// <summary>Appends the fingers known this frame to <paramref name="into"/>, in the order they went down.</summary>
    void Read(List<RawTouch> into);
}
