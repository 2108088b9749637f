namespace Hopjack.Platform.Input;

/// <summary>
/// One finger as a source reports it for a frame: whether it is down, and whether it went down, came
/// up or was cancelled since the last frame (a press and release within one frame both show).
/// Position in screen pixels from the bottom-left, y up.
/// </summary>
public readonly record struct RawTouch(int FingerId, Vec2 Position, bool Down, bool Pressed, bool Released, bool Canceled = false);
