namespace Hopjack.Desktop.Editor;

/// <summary>
/// Edits of a scene file's text in place: each one changes the few characters of the values it
/// touches and leaves the rest of the file (comments, spacing, order, unknown members) alone.
/// </summary>
internal static class TextSurgery
{
    /// <summary>Replaces the value <paramref name="node"/> with <paramref name="valueText"/>.</summary>
    public static string Replace(string text, JsonNode node, string valueText) =>
        string.Concat(text.AsSpan(0, node.Start), valueText, text.AsSpan(node.End));

    /// <summary>
    /// Sets the member at <paramref name="path"/> below <paramref name="obj"/> to <paramref name="valueText"/>,
    /// making the objects on the way when they are missing. A new member goes after the last of
    /// <paramref name="after"/> the object has (the members a reader looks for first), else at its end.
    /// </summary>
    public static string SetMember(string text, JsonNode obj, IReadOnlyList<string> path, string valueText, params string[] after)
    {
        JsonNode at = obj;
        for (int i = 0; i < path.Count; i++)
        {
            JsonNode? next = at[path[i]];
            if (next is null || (i < path.Count - 1 && next.Kind != JsonKind.Object))
            {
                string made = valueText;
                for (int j = path.Count - 1; j > i; j--)
                {
                    made = $"{{ {JsonText.Quote(path[j])}: {made} }}";
                }
                string member = $"{JsonText.Quote(path[i])}: {made}";
                return next is null
                    ? InsertMember(text, at, member, i == 0 ? after : [])
                    : Replace(text, next, made);
            }
            at = next;
        }
        return Replace(text, at, valueText);
    }

    private static string InsertMember(string text, JsonNode obj, string member, string[] after)
    {
        if (obj.Members.Count == 0)
        {
            return Replace(text, obj, $"{{ {member} }}");
        }
        JsonMember? anchor = null;
        foreach (string name in after)
        {
            if (obj.Member(name) is { } m && (anchor is null || m.NameStart > anchor.NameStart))
            {
                anchor = m;
            }
        }
        anchor ??= obj.Members[^1];
        return text.Insert(anchor.Value.End, ", " + member);
    }

    /// <summary>
    /// Puts <paramref name="itemText"/> into <paramref name="array"/> after its item <paramref name="after"/>
    /// (or as its last item when -1 or out of range), on a line of its own with the same indentation, or beside
    /// it when the array is written on one line.
    /// </summary>
    public static string InsertItem(string text, JsonNode array, int after, string itemText)
    {
        string newLine = NewLineOf(text);
        if (array.Items.Count == 0)
        {
            string indent = IndentOf(text, array.Start) + "  ";
            return text.Insert(array.Start + 1, newLine + indent + itemText + newLine + IndentOf(text, array.Start));
        }
        JsonNode previous = after >= 0 && after < array.Items.Count ? array.Items[after] : array.Items[^1];
        // An array written on one line (a list of names) stays on one line.
        bool oneLine = text.IndexOf('\n', array.Start, previous.End - array.Start) < 0;
        return text.Insert(previous.End, oneLine ? ", " + itemText : "," + newLine + IndentOf(text, previous.Start) + itemText);
    }

    /// <summary>The file's own line ending: a file written on Windows keeps its CR LF.</summary>
    public static string NewLineOf(string text) => text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";

    /// <summary>Removes the item <paramref name="index"/> of <paramref name="array"/>, its comma and, when it had it alone, its line.</summary>
    public static string RemoveItem(string text, JsonNode array, int index)
    {
        JsonNode item = array.Items[index];
        int start = item.Start, end = item.End;
        int comma = SkipSpace(text, end);
        bool commaAfter = comma < text.Length && text[comma] == ',';
        if (commaAfter)
        {
            end = comma + 1;
        }
        // The item's whole line when nothing else shares it.
        int lineStart = start;
        while (lineStart > 0 && text[lineStart - 1] is ' ' or '\t')
        {
            lineStart--;
        }
        int lineEnd = end;
        while (lineEnd < text.Length && text[lineEnd] is ' ' or '\t')
        {
            lineEnd++;
        }
        bool ownLine = (lineStart == 0 || text[lineStart - 1] == '\n') && (lineEnd >= text.Length || text[lineEnd] is '\n' or '\r');
        if (ownLine)
        {
            start = lineStart;
            end = lineEnd;
            if (end < text.Length && text[end] == '\r')
            {
                end++;
            }
            if (end < text.Length && text[end] == '\n')
            {
                end++;
            }
        }
        else if (commaAfter)
        {
            // Sharing a line: the space after its comma goes with it.
            while (end < text.Length && text[end] is ' ' or '\t')
            {
                end++;
            }
        }
        if (!commaAfter && index > 0)
        {
            // The last item: the comma before it goes instead.
            int before = array.Items[index - 1].End;
            int previousComma = SkipSpace(text, before);
            if (previousComma < start && text[previousComma] == ',')
            {
                string cut = Cut(text, start, end);
                return cut.Remove(previousComma, 1);
            }
        }
        return Cut(text, start, end);
    }

    /// <summary>The whitespace that starts the line holding <paramref name="at"/>.</summary>
    public static string IndentOf(string text, int at)
    {
        int lineStart = at;
        while (lineStart > 0 && text[lineStart - 1] != '\n')
        {
            lineStart--;
        }
        int end = lineStart;
        while (end < text.Length && text[end] is ' ' or '\t')
        {
            end++;
        }
        return text[lineStart..end];
    }

    private static string Cut(string text, int start, int end) => string.Concat(text.AsSpan(0, start), text.AsSpan(end));

    // Past spaces and comments, not past anything else.
    private static int SkipSpace(string text, int at)
    {
        while (at < text.Length)
        {
            if (char.IsWhiteSpace(text[at]))
            {
                at++;
            }
            else if (text[at] == '/' && at + 1 < text.Length && text[at + 1] == '/')
            {
                while (at < text.Length && text[at] != '\n')
                {
                    at++;
                }
            }
            else if (text[at] == '/' && at + 1 < text.Length && text[at + 1] == '*')
            {
                int end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                at = end < 0 ? text.Length : end + 2;
            }
            else
            {
                break;
            }
        }
        return at;
    }
}
