using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>A key that went down, with the modifier keys held at that moment.</summary>
internal readonly record struct KeyPress(KeyboardKey Key, KeyModifiers Modifiers)
{
    /// <summary>Whether this is <paramref name="key"/> with exactly <paramref name="modifiers"/> held.</summary>
    public bool Is(KeyboardKey key, KeyModifiers modifiers = KeyModifiers.None) => Key == key && Modifiers == modifiers;
}
