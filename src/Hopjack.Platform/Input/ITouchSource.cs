namespace Hopjack.Platform.Input;

/// <summary>Where touches come from: the desktop's mouse, or a script in tests.</summary>
public interface ITouchSource
{
    /// <summary>Appends the fingers known this frame to <paramref name="into"/>, in the order they went down.</summary>
    void Read(List<RawTouch> into);
}
