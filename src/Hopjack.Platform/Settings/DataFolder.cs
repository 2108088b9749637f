namespace Hopjack.Platform.Settings;

/// <summary>The per-user data folder: <c>$XDG_DATA_HOME/hopjack</c>, else <c>~/.local/share/hopjack</c>.</summary>
public static class DataFolder
{
    /// <summary>The default folder for this user (not created).</summary>
    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "hopjack");
    }
}
