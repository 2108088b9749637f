namespace Hopjack.Platform.Input;

/// <summary>One finger this frame. <see cref="Position"/> is in screen pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vec2 Position, TouchPhase Phase, Vec2 DeltaPosition = default);
