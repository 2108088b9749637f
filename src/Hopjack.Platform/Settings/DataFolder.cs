using System.Runtime.InteropServices;
using Hopjack.Platform.Files;

namespace Hopjack.Platform.Settings;

/// <summary>
/// The per-user data folder, at the place each system keeps an application's own files: on Windows
/// <c>%LOCALAPPDATA%\Hopjack</c>, on macOS <c>~/Library/Application Support/Hopjack</c>, on Linux
/// <c>$XDG_DATA_HOME/hopjack</c>, else <c>~/.local/share/hopjack</c>.
/// </summary>
/// <remarks>
/// Builds before this one used the Linux place on every system. On Windows and macOS a folder left
/// there is used as long as the system's own place has none, so that no player loses progress.
/// </remarks>
public static class DataFolder
{
    /// <summary>The default folder for this user (not created).</summary>
    public static string Default() =>
        Choose(CurrentSystem(), Environment.GetEnvironmentVariable, Environment.GetFolderPath, Directory.Exists);

    /// <summary>
    /// The folder for <paramref name="system"/>, with the user's environment variables, the system's
    /// special folders and a test of which folders exist given as functions.
    /// </summary>
    internal static string Choose(OSPlatform system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folders, Func<string, bool> exists)
    {
        PathStyle style = system == OSPlatform.Windows ? PathStyle.Windows : PathStyle.Unix;
        string home = folders(Environment.SpecialFolder.UserProfile);
        string? xdg = environment("XDG_DATA_HOME");
        string linux = !string.IsNullOrEmpty(xdg) && style.IsRooted(xdg)
            ? style.Join(xdg, "hopjack")
            : style.Join(home, ".local", "share", "hopjack");

        string? own = null;
        if (system == OSPlatform.Windows)
        {
            string local = folders(Environment.SpecialFolder.LocalApplicationData);
            own = local.Length > 0 ? style.Join(local, "Hopjack") : null;
        }
        else if (system == OSPlatform.OSX)
        {
            own = style.Join(home, "Library", "Application Support", "Hopjack");
        }

        return own is null || (!exists(own) && exists(linux)) ? linux : own;
    }

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
