namespace Hopjack.Desktop.Input;

/// <summary>The phase of the mouse finger in one frame.</summary>
internal enum PointerPhase
{
    None,
    Began,
    Moved,
    Stationary,
    Ended,
}
