namespace Hopjack.Desktop.Hosting;

/// <summary>Whether the game's window has the keyboard focus (the player is looking at it).</summary>
internal interface IFocusSource
{
    bool IsFocused { get; }
}
