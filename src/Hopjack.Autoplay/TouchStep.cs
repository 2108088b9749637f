namespace Hopjack.Autoplay;

/// <summary>One entry of a <see cref="TouchRecording"/>.</summary>
/// <param name="Frame">The engine frame (from 1) whose input sample sees the step.</param>
/// <param name="Action">What the finger did, or <see cref="TouchAction.Level"/>.</param>
/// <param name="Finger">The finger's id; for <see cref="TouchAction.Level"/>, the level's index in the list.</param>
/// <param name="Position">Screen pixels from the bottom-left, y up.</param>
public readonly record struct TouchStep(int Frame, TouchAction Action, int Finger, Vec2 Position);
