using System.Text;
using System.Text.RegularExpressions;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Makes text from files safe to show on one line: control characters are escaped and text quoted
/// from a file is shortened, so that a broken file can never split or flood an error message.
/// </summary>
internal static partial class SceneText
{
    /// <summary>The longest piece of quoted file text kept in a message.</summary>
    public const int MaxQuoted = 80;

    /// <summary>The longest whole message.</summary>
    public const int MaxMessageLength = 400;

    /// <summary><paramref name="s"/> cut to <paramref name="max"/> characters, an ellipsis marking the cut.</summary>
    public static string Shorten(string s, int max = MaxQuoted) => s.Length <= max ? s : string.Concat(s.AsSpan(0, max - 1), "…");

    /// <summary>
    /// <paramref name="s"/> with control characters written as escapes (\n, \0, \u001b ...) and every
    /// quoted span ('...' or "...") longer than <see cref="MaxQuoted"/> shortened.
    /// </summary>
    public static string OneLine(string s)
    {
        string escaped = EscapeControls(s);
        return escaped.Length <= MaxQuoted ? escaped : LongQuote().Replace(escaped, static m => m.Value[0] + Shorten(m.Value[1..^1]) + m.Value[^1]);
    }

    private static string EscapeControls(string s)
    {
        int first = -1;
        for (int i = 0; i < s.Length; i++)
        {
            if (IsControl(s[i]))
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            return s;
        }

        var b = new StringBuilder(s.Length + 16);
        b.Append(s, 0, first);
        for (int i = first; i < s.Length; i++)
        {
            char c = s[i];
            if (!IsControl(c))
            {
                b.Append(c);
                continue;
            }

            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ => $"\\u{(int)c:x4}",
            });
        }

        return b.ToString();
    }

    // Line and paragraph separators split a line on some terminals too.
    private static bool IsControl(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    [GeneratedRegex("'[^']{81,}'|\"[^\"]{81,}\"")]
    private static partial Regex LongQuote();
}
