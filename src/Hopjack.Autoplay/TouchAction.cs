namespace Hopjack.Autoplay;

/// <summary>The kinds of entry of a <see cref="TouchRecording"/>.</summary>
public enum TouchAction
{
    /// <summary>A finger went down.</summary>
    Down,

    /// <summary>A finger that is down moved.</summary>
    Move,

    /// <summary>A finger came up.</summary>
    Up,

    /// <summary>The system took a finger away.</summary>
    Cancel,

    /// <summary>Not a touch: the runner started a level of the list before the frame.</summary>
    Level,
}
