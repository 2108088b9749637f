namespace Hopjack.Desktop.Windowing;

/// <summary>
/// Where the window is: its drawing area in screen coordinates while windowed, the monitor it is on
/// and whether it fills that monitor. A fullscreen window keeps the windowed place it returns to.
/// </summary>
internal sealed record WindowPlacement(ScreenRect Window, int Monitor, bool Fullscreen);
