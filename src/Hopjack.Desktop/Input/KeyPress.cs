using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>A key that went down, with the modifier keys held at that moment.</summary>
internal readonly record struct KeyPress(KeyboardKey Key, KeyModifiers Modifiers)
{
    /// <summary>Whether this is <paramref name="key"/> with exactly <paramref name="modifiers"/> held.</summary>
    public bool Is(KeyboardKey key, KeyModifiers modifiers = KeyModifiers.None) => Key == key && Modifiers == modifiers;

    /// <summary>Whether the modifier that <paramref name="key"/> is (either side of it) was held; false for other keys.</summary>
    public bool Held(KeyboardKey key) => KeyModifiersOf.Key(key) is { } m && (Modifiers & m) != 0;
}
