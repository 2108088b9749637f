namespace Hopjack.Desktop.Windowing;

/// <summary>
/// One connected monitor: its whole area, the part windows may use (without panels, task bars and
/// docks), and its content scale (1 on an ordinary monitor, 2 on a 200% high-DPI one).
/// </summary>
internal readonly record struct MonitorArea(ScreenRect Bounds, ScreenRect WorkArea, float Scale);
