using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The file a player can send when the game stops on an error nothing else caught:
/// <c>crash-YYYYMMDD-HHMMSS.txt</c> in the data folder, with the game's version, the platform, the
/// exception and the log's last lines. Paths are cut down to file names, the data folder excepted (it is
/// named as <c>&lt;data&gt;</c>), so a report names nothing else of the player's machine. The report is
/// first written as <c>crash-new-…</c>; the next start names it in one line and drops the "new". At most
/// <see cref="Kept"/> reports are kept.
/// </summary>
internal static partial class CrashReport
{
    /// <summary>How many reports the data folder keeps.</summary>
    public const int Kept = 5;

    private const string NewPrefix = "crash-new-";

    /// <summary>Writes the report of <paramref name="error"/> and returns its path, or null when it cannot be written.</summary>
    public static string? Write(HostLog log, Exception error, DateTimeOffset now)
    {
        if (log.Folder is not { } folder)
        {
            return null;
        }

        var text = new StringBuilder();
        text.AppendLine("Hopjack crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        var version = new StringWriter();
        VersionReport.WriteTo(version);
        text.AppendLine("Version:");
        text.Append(version);
        text.AppendLine(CultureInfo.InvariantCulture, $"Platform: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(Scrub(error.ToString(), folder));
        text.AppendLine();
        text.AppendLine("Last log lines:");
        foreach (string line in log.Tail)
        {
            text.AppendLine(Scrub(line, folder));
        }

        string path = Path.Combine(folder, NewPrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, text.ToString());
            Prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The report a crash of an earlier run left and no start has named yet: it loses its "new" and its
    /// path is returned (null when there is none).
    /// </summary>
    public static string? TakeNew(string folder)
    {
        try
        {
            string? fresh = Directory.Exists(folder) ? Directory.GetFiles(folder, NewPrefix + "*.txt").Order(StringComparer.Ordinal).LastOrDefault() : null;
            if (fresh is null)
            {
                return null;
            }

            string named = Path.Combine(folder, "crash-" + Path.GetFileName(fresh)[NewPrefix.Length..]);
            File.Move(fresh, named, overwrite: true);
            return named;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The text with the data folder written as &lt;data&gt; and every other absolute path cut to its file name.</summary>
    internal static string Scrub(string text, string dataFolder)
    {
        string scrubbed = text.Replace(dataFolder, "<data>", StringComparison.Ordinal);
        return AbsolutePath().Replace(scrubbed, static m =>
        {
            // Either separator: a report from one system may quote a path of another.
            string path = m.Value.TrimEnd('/', '\\');
            return path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        });
    }

    private static void Prune(string folder)
    {
        string[] reports = [.. Directory.GetFiles(folder, "crash-*.txt").OrderBy(f => Path.GetFileName(f).Replace("new-", "", StringComparison.Ordinal), StringComparer.Ordinal)];
        for (int i = 0; i < reports.Length - Kept; i++)
        {
            File.Delete(reports[i]);
        }
    }

    // A Unix path of two or more parts, or a Windows drive path.
    [GeneratedRegex(@"(?<![\w<])(?:/[^\s/:'""()]+){2,}/?|[A-Za-z]:\\(?:[^\s\\:'""()]+\\?)+")]
    private static partial Regex AbsolutePath();
}
