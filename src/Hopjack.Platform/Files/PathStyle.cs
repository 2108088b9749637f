namespace Hopjack.Platform.Files;

/// <summary>
/// How an operating system writes file paths: Windows separates with '\' and takes '/' as well,
/// every other system separates with '/' alone. The path rules take the style as a value, so that
/// the Windows rules are checked on any system.
/// </summary>
internal readonly record struct PathStyle(char Separator)
{
    /// <summary>Linux and macOS.</summary>
    public static readonly PathStyle Unix = new('/');

    /// <summary>Windows.</summary>
    public static readonly PathStyle Windows = new('\\');

    /// <summary>The style of the system the game runs on.</summary>
    public static PathStyle Current => Path.DirectorySeparatorChar == '\\' ? Windows : Unix;

    /// <summary>True when <paramref name="c"/> separates folders in this style.</summary>
    public bool IsSeparator(char c) => c == '/' || c == Separator;

    /// <summary>
    /// True when <paramref name="path"/> starts at a root rather than in the current folder: at a
    /// separator, or (on Windows) at a drive (<c>C:</c>).
    /// </summary>
    public bool IsRooted(string path) =>
        (path.Length > 0 && IsSeparator(path[0]))
        || (Separator == '\\' && path.Length > 1 && path[1] == ':' && char.IsAsciiLetter(path[0]));

    /// <summary>
    /// <paramref name="path"/> with every separator written as <see cref="Separator"/> and none at the
    /// end (so a root of a whole drive, <c>C:\</c> or <c>/</c>, comes back as <c>C:</c> or as nothing,
    /// ready for <c>\name</c> or <c>/name</c> to follow).
    /// </summary>
    public string WithoutTrailingSeparator(string path)
    {
        string written = Separator == '/' ? path : path.Replace('/', Separator);
        return written.TrimEnd(Separator);
    }

    /// <summary><paramref name="basePath"/> and then each of <paramref name="names"/>, one separator between each.</summary>
    public string Join(string basePath, params ReadOnlySpan<string> names)
    {
        var joined = new System.Text.StringBuilder(WithoutTrailingSeparator(basePath));
        foreach (string name in names)
        {
            joined.Append(Separator).Append(name);
        }

        return joined.ToString();
    }
}
