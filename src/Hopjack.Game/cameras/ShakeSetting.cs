using Hopjack.Platform.Settings;

namespace Hopjack.Game.Cameras;

/// <summary>
/// How much the camera shakes on hits, the player's choice, kept in the settings store under
/// <see cref="Key"/>: 0 full (also when never set), 1 reduced, 2 off. A value outside these counts as full.
/// </summary>
public static class ShakeSetting
{
    /// <summary>The settings key.</summary>
    public const string Key = "SCREEN_SHAKE";

    /// <summary>Full shake.</summary>
    public const int Full = 0;

    /// <summary>Reduced shake (the camera's <c>_reducedShake</c> share of the amplitude).</summary>
    public const int Reduced = 1;

    /// <summary>No shake.</summary>
    public const int Off = 2;

    /// <summary>The stored choice, <see cref="Full"/> when none or an unknown one is stored.</summary>
    public static int Get(SettingsStore settings) => settings.GetInt(Key) is int v and >= Full and <= Off ? v : Full;

    /// <summary>Stores a choice; an unknown one is stored as <see cref="Full"/>.</summary>
    public static void Set(SettingsStore settings, int choice) => settings.SetInt(Key, choice is >= Full and <= Off ? choice : Full);
}
