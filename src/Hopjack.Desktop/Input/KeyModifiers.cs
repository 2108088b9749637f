using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>Modifier keys held with a key press; either side's key counts.</summary>
[Flags]
internal enum KeyModifiers
{
    None = 0,
    Control = 1,
    Shift = 2,
    Alt = 4,

    /// <summary>The Windows or Command key.</summary>
    Super = 8,
}

/// <summary>Which modifier a key is.</summary>
internal static class KeyModifiersOf
{
    /// <summary>The modifier <paramref name="key"/> is, or null when it is none.</summary>
    public static KeyModifiers? Key(KeyboardKey key) => key switch
    {
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyModifiers.Control,
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyModifiers.Shift,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyModifiers.Alt,
        KeyboardKey.LeftSuper or KeyboardKey.RightSuper => KeyModifiers.Super,
        _ => null,
    };

    /// <summary>The modifiers held now, as <paramref name="isDown"/> tells.</summary>
    public static KeyModifiers Held(Func<KeyboardKey, bool> isDown)
    {
        KeyModifiers held = KeyModifiers.None;
        if (isDown(KeyboardKey.LeftControl) || isDown(KeyboardKey.RightControl))
        {
            held |= KeyModifiers.Control;
        }

        if (isDown(KeyboardKey.LeftShift) || isDown(KeyboardKey.RightShift))
        {
            held |= KeyModifiers.Shift;
        }

        if (isDown(KeyboardKey.LeftAlt) || isDown(KeyboardKey.RightAlt))
        {
            held |= KeyModifiers.Alt;
        }

        if (isDown(KeyboardKey.LeftSuper) || isDown(KeyboardKey.RightSuper))
        {
            held |= KeyModifiers.Super;
        }

        return held;
    }
}
