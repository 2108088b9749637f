namespace Hopjack.Platform.Input;

/// <summary>
/// What the player plays with. Whatever it is, the game hears it as the one finger; this only says which
/// hand is behind the finger, so that texts can name the controls the player is using.
/// </summary>
public enum InputDevice
{
    /// <summary>A finger on the screen, or the mouse standing in for it.</summary>
    Touch,

    /// <summary>The keyboard.</summary>
    Keyboard,

    /// <summary>A gamepad.</summary>
    Gamepad,
}
