/*
 * Asks Raylib afresh at each read; a minimised window counts as unfocused.
 */
using Raylib_cs;

namespace Hopjack.Desktop.Hosting;

/// <summary>The real window's focus.</summary>
internal sealed class RaylibFocus : IFocusSource
{
    public bool IsFocused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
}
