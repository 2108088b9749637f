using Hopjack.Platform.Maths;
using Hopjack.Platform.Settings;

namespace Hopjack.Game.Player;

/// <summary>
/// The colour the player picked for the aim's lock and the grenades' blast rings, kept in the settings
/// store under <see cref="Key"/> as 0xRRGGBB. Without it each of them keeps the colour its scene data gives.
/// Only the hue changes hands: each ring keeps its own transparency.
/// </summary>
public static class LockColourSetting
{
    /// <summary>The settings key.</summary>
    public const string Key = "LOCK_COLOUR";

    /// <summary><paramref name="designed"/> with the player's colour in place of its red, green and blue, when one is stored.</summary>
    public static Rgba Apply(SettingsStore settings, Rgba designed)
    {
        if (!settings.HasKey(Key))
        {
            return designed;
        }

        int rgb = settings.GetInt(Key) & 0xFFFFFF;
        return new Rgba(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, designed.A);
    }

    /// <summary>Stores <paramref name="colour"/> (its transparency is not kept).</summary>
    public static void Set(SettingsStore settings, Rgba colour) => settings.SetInt(Key, ToRgb(colour));

    /// <summary>The colour as 0xRRGGBB.</summary>
    public static int ToRgb(Rgba c) =>
        (Byte(c.R) << 16) | (Byte(c.G) << 8) | Byte(c.B);

    private static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
