using Raylib_cs;

namespace Hopjack.Desktop.Windowing;

/// <summary>
/// The game's icon on its window (title bar, task bar, window switcher), from the picture built
/// into the program. Not on macOS, whose windows have no icons of their own: the Dock shows the
/// app bundle's icon there.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The name of the built-in picture (a 256×256 PNG with transparency).</summary>
    public const string ResourceName = "hopjack.png";

    /// <summary>Sets the icon of the open window.</summary>
    public static void Set()
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }

        using Stream stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the program lacks its icon ({ResourceName})");
        byte[] png = new byte[stream.Length];
        stream.ReadExactly(png);
        Image image = Raylib.LoadImageFromMemory(".png", png);
        // The window layer takes 8-bit RGBA pixels only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
