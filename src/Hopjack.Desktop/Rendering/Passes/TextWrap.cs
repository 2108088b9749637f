namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>Breaks a text into lines: at line breaks, and at spaces where a line would grow wider than the box.</summary>
internal static class TextWrap
{
    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first). <paramref name="measure"/> gives a string's width in
    /// the same unit as <paramref name="maxWidth"/>. A single word wider than the box stays whole on its line.
    /// </summary>
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            string[] words = paragraph.Split(' ');
            string line = words[0];
            for (int i = 1; i < words.Length; i++)
            {
                string candidate = line + " " + words[i];
                if (measure(candidate) <= maxWidth || line.Length == 0)
                {
                    line = candidate;
                }
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }

            lines.Add(line);
        }
    }
}
