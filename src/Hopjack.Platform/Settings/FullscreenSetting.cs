namespace Hopjack.Platform.Settings;

/// <summary>
/// Whether the player wants the game to fill the screen, kept in the settings store under
/// <see cref="Key"/> (1 fullscreen, 0 in a window). The game's settings window and the host's own key
/// both write it; the host makes the window follow it at the end of each frame. Without the key the
/// window keeps the state it was remembered in.
/// </summary>
public static class FullscreenSetting
{
    /// <summary>The settings key.</summary>
    public const string Key = "FULLSCREEN";

    /// <summary>The stored wish, or null when the player never chose.</summary>
    public static bool? Get(SettingsStore settings) => settings.HasKey(Key) ? settings.GetInt(Key) == 1 : null;

    /// <summary>Stores the wish.</summary>
    public static void Set(SettingsStore settings, bool fullscreen) => settings.SetInt(Key, fullscreen ? 1 : 0);
}
